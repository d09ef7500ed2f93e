using NozzleRush.Engine;

namespace NozzleRush.Tests.Acceptance;

public sealed class LevelFourTests
{
    [Fact]
    public void Level_four_is_won_through_its_brick_wall_and_locked_door()
    {
        using var game = Autopilot.StartGame(level: 4);
        var gm = GameManager.Instance!;
        Assert.Equal("LEVEL 4", Autopilot.Find("UI/MainUI/Level")!.GetComponent<Text>()!.text);
        var wall = EngineObject.FindObjectOfType<BrickWall>()!;
        var lk = EngineObject.FindObjectOfType<Lock>()!;
        var pipe = EngineObject.FindObjectOfType<DropPipe>()!;
        var cannon = EngineObject.FindObjectOfType<ObjectSpawner>()!;
        var pilot = new Autopilot(game);

        pilot.Press("UI/MainUI/StartButton");
        var frames = pilot.HoldAndAim(() => gm.currentState != GameManager.State.Playing, 90 * 60);
        var player = gm.player!;
        Assert.True(gm.currentState == GameManager.State.Win,
            $"state {gm.currentState} after {frames} frames, player at {player.transform.position}, wall collapsed {wall.isCollapsed}, lock locked {lk.isLocked}");
        Assert.True(wall.isCollapsed);
        Assert.False(lk.isLocked);
        Assert.True(pipe.shown);
        Assert.Equal(4, cannon.count);
        Assert.Empty(game.Errors);
    }
}
