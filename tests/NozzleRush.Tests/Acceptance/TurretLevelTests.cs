/*
 * Plays level five of the shipped game to both of its endings, to show that its turrets can be
 * beaten and can kill. The winning run lets the autopilot hold and aim until play ends, noting
 * caught missiles on the way; the losing run only presses start and waits. Both read the outcome
 * from the game manager's state and the player's isDead flag.
 */
using NozzleRush.Engine;

namespace NozzleRush.Tests.Acceptance;

public sealed class TurretLevelTests
{
    [Fact]
    public void Level_five_is_won_by_sucking_the_missiles_out_of_the_air_and_firing_them_back()
    {
        using var game = Autopilot.StartGame(level: 5);
        var gm = GameManager.Instance!;
        Assert.StartsWith("Level5", gm.level!.name);
        var turrets = EngineObject.FindObjectsOfType<Turret>();
        Assert.Equal(4, turrets.Count);
        var swallowed = new HashSet<Missile>();
        var pilot = new Autopilot(game);
        pilot.Press("UI/MainUI/StartButton");

        // The stop condition also does the recording. suckedObjects holds a missile only until it
        // is fired, so the set is filled on each poll, before the state is tested; the set also
        // keeps a missile seen on many polls from counting twice. The run gives up after 5400
        // frames.
        var frames = pilot.HoldAndAim(() =>
        {
            foreach (var s in gm.player!.Nozzle!.suckedObjects)
                if (s is Missile m)
                    swallowed.Add(m);
            return gm.currentState != GameManager.State.Playing;
        }, 60 * 90);
        var player = gm.player!;
        Assert.True(gm.currentState == GameManager.State.Win,
            $"state {gm.currentState} after {frames} frames, player at {player.transform.position}, fired {string.Join(",", turrets.Select(t => t.count))}, swallowed {swallowed.Count}");
        Assert.False(player.isDead);
        // Every turret fired its whole amount, and every missile the nozzle caught went back out, no longer homing.
        foreach (var turret in turrets)
            Assert.Equal(turret.amount, turret.count);
        Assert.True(swallowed.Count >= 6, $"{swallowed.Count} missiles caught");
        Assert.All(swallowed, m => Assert.False(m.targetingPlayer));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Standing_still_in_front_of_the_first_turret_loses_level_five()
    {
        using var game = Autopilot.StartGame(level: 5);
        var gm = GameManager.Instance!;
        var pilot = new Autopilot(game);
        pilot.Press("UI/MainUI/StartButton");

        // No pointer input follows the button press, so nothing is sucked in or fired back;
        // running out of frames is not accepted as a loss.
        game.StepUntil(() => gm.currentState != GameManager.State.Playing, 60 * 20, "the end of play");
        Assert.Equal(GameManager.State.Fail, gm.currentState);
        var player = gm.player!;
        Assert.True(player.isDead);
        // Still in the first stand, short of the turrets' blind spot.
        Assert.InRange(player.transform.position.Z, 5f, 15f);
        Assert.Empty(game.Errors);
    }
}
