using NozzleRush.Engine;

namespace NozzleRush.Tests.Acceptance;

public sealed class FirstPlayableTests
{
    [Fact]
    public void Level_one_is_played_from_the_menu_to_the_win_and_the_free_triple_opens_level_two_with_the_gems_credited()
    {
        using var game = Autopilot.StartGame();
        var gm = GameManager.Instance!;
        Assert.Equal(GameManager.State.Start, gm.currentState);
        Assert.Equal("LEVEL 1", Autopilot.Find("UI/MainUI/Level")!.GetComponent<Text>()!.text);
        var pilot = new Autopilot(game);

        pilot.Press("UI/MainUI/StartButton");
        Assert.Equal(GameManager.State.Playing, gm.currentState);
        Assert.False(Autopilot.Find("UI/MainUI")!.activeSelf);
        Assert.Equal(("level_1", NozzleRush.Services.GAProgressionStatus.Start), NozzleRush.Services.Analytics.Instance.Events.Select(e => (e.name, e.status)).Single());

        var frames = pilot.HoldAndAim(() => gm.currentState != GameManager.State.Playing, 60 * 60);
        Assert.Equal(GameManager.State.Win, gm.currentState);
        Assert.True(frames < 60 * 60, "won within a minute");
        Assert.True(gm.level!.gems >= 1, "a gem on the way was sucked up");
        var atWin = gm.level.gems;
        game.StepSeconds(0.6f);
        var expected = EngineObject.FindObjectOfType<MainScene>()!.GemsToCollect;
        Assert.True(expected > atWin, $"gems ahead were sent flying ({expected} expected, {atWin} at the win)");

        game.StepUntil(() => Autopilot.Find("UI/WinPanel/Part2/Rewards/Three")!.activeInHierarchy, 60 * 12, "the triple reward");
        var collected = gm.level.gems;
        // The pick-up ends with all but two of the expected gems in, so how many of the flying ones make it is timing.
        Assert.True(collected >= expected - 2 && collected >= atWin, $"gems at the end of the win ({collected}, {expected} expected)");
        pilot.Release();
        game.Step();
        // On the first level the triple reward needs no video; the counter counts up before the next level loads.
        pilot.Press("UI/WinPanel/Part2/Rewards/Three");
        Assert.Equal(3 * collected, gm.level.gems);
        game.StepUntil(() => GameManager.Instance!.level is { IsDestroyed: false } l && l.name.StartsWith("Level2"), 60 * 3, "level 2 built");

        Assert.Same(gm, GameManager.Instance);
        Assert.Equal(1, gm.levelIndex);
        Assert.Equal(GameManager.State.Start, gm.currentState);
        // The first level's win pays its gems three times over, without a video.
        Assert.Equal(3 * collected, gm.GetGenNum());
        // Credited gems are on disk at once: a kill right after NEXT loses nothing.
        Assert.Equal(3 * collected, new PrefsStore(game.runtime.Prefs.path, new Logger { consoleEnabled = false }).GetInt("GenNum"));
        Assert.Equal("LEVEL 2", Autopilot.Find("UI/MainUI/Level")!.GetComponent<Text>()!.text);
        Assert.Equal((3 * collected).ToString(), Autopilot.Find("UI/MainUI/Balance/Count")!.GetComponent<Text>()!.text);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_click_shorter_than_a_frame_on_play_starts_the_level()
    {
        using var game = Autopilot.StartGame();
        game.QuickTap(Autopilot.CentreOf("UI/MainUI/StartButton"));
        game.Step(2);
        Assert.Equal(GameManager.State.Playing, GameManager.Instance!.currentState);
    }
}
