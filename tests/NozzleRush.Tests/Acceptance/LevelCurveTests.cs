using NozzleRush.Engine;

namespace NozzleRush.Tests.Acceptance;

/// <summary>The levels after the first five: each one is won by a newcomer who holds and aims at what comes.</summary>
public sealed class LevelCurveTests
{
    /// <summary>The first level of the later part of the curve; the ones before it have their own tests.</summary>
    private const int FirstLaterLevel = 6;

    public static TheoryData<int> LaterLevels()
    {
        using var game = Autopilot.StartGame();
        var data = new TheoryData<int>();
        for (var n = FirstLaterLevel; n <= GameManager.Instance!.Levels.Length; n++)
            data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(LaterLevels))]
    public void The_autopilot_wins_the_level(int level)
    {
        using var game = Autopilot.StartGame(level: level);
        var gm = GameManager.Instance!;
        Assert.StartsWith("Level" + level, gm.level!.name);
        var pilot = new Autopilot(game);
        pilot.Press("UI/MainUI/StartButton");

        var frames = pilot.HoldAndAim(() => gm.currentState != GameManager.State.Playing, 60 * 100);
        var player = gm.player!;
        Assert.True(gm.currentState == GameManager.State.Win,
            $"level {level}: state {gm.currentState} after {frames / 60f:0.0} s, player at {player.transform.position}");
        Assert.False(player.isDead);
        Assert.Empty(game.Errors);
    }
}
