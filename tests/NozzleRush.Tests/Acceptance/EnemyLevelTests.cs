/*
 * Plays level two from the menu to its end with the autopilot holding and aiming, then checks that
 * the level was won and that the enemies noted before the start all ended as ragdolls.
 */
using NozzleRush.Engine;

namespace NozzleRush.Tests.Acceptance;

public sealed class EnemyLevelTests
{
    [Fact]
    public void Level_two_with_its_enemies_is_won_by_sucking_the_enemies_in_and_shooting_them_out()
    {
        using var game = Autopilot.StartGame(level: 2);
        var gm = GameManager.Instance!;
        Assert.StartsWith("Level2", gm.level!.name);
        var enemies = EngineObject.FindObjectsOfType<Enemy>();
        Assert.Equal(3, enemies.Count);
        var pilot = new Autopilot(game);
        pilot.Press("UI/MainUI/StartButton");

        // The hold ends on a loss as well as a win, or after 4500 frames, so the state is checked
        // next.
        var frames = pilot.HoldAndAim(() => gm.currentState != GameManager.State.Playing, 60 * 75);
        Assert.Equal(GameManager.State.Win, gm.currentState);
        Assert.True(frames < 60 * 75, "won within 75 seconds");
        Assert.False(gm.player!.isDead);
        // Each was sucked in, shot back out and went limp.
        foreach (var enemy in enemies)
            Assert.True(enemy.isRagdoll, $"{enemy.gameObject.name} is no ragdoll at {enemy.transform.position}");
        Assert.Empty(game.Errors);
    }
}
