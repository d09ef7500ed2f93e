using System.Numerics;
using NozzleRush.Engine;
using NozzleRush.Engine.Testing;

namespace NozzleRush.Tests.Acceptance;

/// <summary>
/// The walk never stops for good: on every shipped level, whatever the player does, the body never stands still for
/// more than a second while the level is being played, except inside a walk zone that makes it stand.
/// </summary>
public sealed class NoStallTests
{
    /// <summary>Enough for the longest level's walk with all its standing zones, and then some.</summary>
    private const float MaxRunSeconds = 100f;

    public static TheoryData<int> ShippedLevels()
    {
        using var game = Autopilot.StartGame();
        var data = new TheoryData<int>();
        for (var n = 1; n <= GameManager.Instance!.Levels.Length; n++)
            data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_player_who_never_touches_the_screen_never_stands_still_outside_a_standing_zone(int level) =>
        PlayAndWatch(level, holdAfterSeconds: null);

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_player_who_waits_three_seconds_then_holds_never_stands_still_outside_a_standing_zone(int level) =>
        PlayAndWatch(level, holdAfterSeconds: 3f);

    private static void PlayAndWatch(int level, float? holdAfterSeconds)
    {
        using var game = Autopilot.StartGame(level: level);
        var gm = GameManager.Instance!;
        new Autopilot(game).Press("UI/MainUI/StartButton");
        Assert.Equal(GameManager.State.Playing, gm.currentState);
        var player = gm.player!;
        var centre = new Vector2(Screen.width / 2f, Screen.height / 2f);
        var holding = false;
        var watch = new StallWatch(player);
        var frames = (int)(MaxRunSeconds / HeadlessHost.FrameTime);
        for (var frame = 0; frame < frames && gm.currentState == GameManager.State.Playing; frame++)
        {
            if (!holding && holdAfterSeconds is { } wait && frame * HeadlessHost.FrameTime >= wait)
            {
                game.PointerDown(centre);
                holding = true;
            }
            game.Step();
            if (gm.currentState != GameManager.State.Playing)
                break;
            Assert.True(watch.Observe(Time.deltaTime, (float)(frame * HeadlessHost.FrameTime)), $"level {level}: the player {watch.stall}");
        }
        Assert.True(gm.currentState != GameManager.State.Playing, $"level {level} still playing after {MaxRunSeconds} s, player at {player.transform.position}");
    }
}
