/*
 * Runs the shipped game through Autopilot and checks what its screens show and where. The layout
 * tests set a screen size, step the game so that the UI follows, and compare screen rectangles,
 * whose y grows upwards from the bottom edge. The other tests press buttons, hold the pointer or
 * end a level, and then look at the hold hint, the gem counters or the ad captions. UI parts are
 * found by their path in the scene, so renaming or moving one there means changing it here too.
 */
using NozzleRush.Engine;
using NozzleRush.Engine.Testing;
using NozzleRush.Tests.Acceptance;

namespace NozzleRush.Tests.Menus;

/// <summary>The shipped play scene's screens around play: the banner's room, the hold hint, the two gem counters.</summary>
public sealed class PlayScreenLayoutTests
{
    /// <summary>
    /// Also used for panels that are not on show, such as the win panel while the menu is up. A
    /// path that is not found throws with its name, so a renamed object is easy to spot.
    /// </summary>
    private static Rect ScreenRectOf(string path) =>
        (Autopilot.Find(path) ?? throw new InvalidOperationException("no " + path)).GetComponent<RectTransform>()!.screenRect;

    /// <summary>
    /// The banner belongs to the ad overlay, not to the game's own UI tree, where UI/BannerSpace
    /// keeps room for it.
    /// </summary>
    private static Rect BannerRect() => AdOverlay.Ensure().banner.GetComponent<RectTransform>()!.screenRect;

    [Theory]
    [InlineData(540, 960, 96f)]
    [InlineData(1000, 600, 96f)]
    [InlineData(400, 700, 144f)]
    [InlineData(1080, 1920, 420f)] // a phone's density
    public void Nothing_of_the_bottom_UI_lies_under_the_banner_or_the_bottom_ad(int width, int height, float dpi)
    {
        using var game = Autopilot.StartGame();
        // Density and size both shape the banner, so both are set before the steps that lay the UI
        // out again.
        game.runtime.SetScreenDpi(dpi);
        game.runtime.SetScreenSize(width, height);
        game.Step(2);

        Assert.True(AdOverlay.Ensure().banner.activeInHierarchy, "the menu opened the banner");
        var banner = BannerRect();
        Assert.Equal(0f, banner.y, 1e-3f);
        Assert.Equal(width, banner.width, 0.5f);
        // The height follows the screen's density, not its width: the dpi is divided by the
        // baseline to get the scale.
        Assert.Equal(BannerItem.BannerHeight(dpi / BannerItem.BaselineDpi), banner.height, 0.5f);
        // The game's own strip matches the publisher's banner, so what rides on it clears the banner.
        Assert.Equal(banner.height, ScreenRectOf("UI/BannerSpace").height, 0.5f);

        Assert.True(ScreenRectOf("UI/BannerSpace/SuckHint/Box").y >= banner.yMax, "the hint clears the banner");
        Assert.True(ScreenRectOf("UI/MainUI/StartButton").y >= banner.yMax, "PLAY clears the banner");
        // The FIRE! hint goes with shooting, so the player is switched to it before the hint is
        // measured.
        GameManager.Instance!.player!.ShootOn();
        game.Step();
        Assert.True(Autopilot.Find("UI/BannerSpace/ShootHint")!.activeInHierarchy);
        Assert.True(ScreenRectOf("UI/BannerSpace/ShootHint").y >= banner.yMax, "FIRE! clears the banner");

        // The main native ad over the menu leaves the menu's own UI alone.
        var mainAd = ScreenRectOf("UI/MainAd");
        // Here a part may lie on any side of the ad, so overlap is tested instead of a lowest y.
        foreach (var path in new[] { "UI/MainUI/Title", "UI/MainUI/Level", "UI/MainUI/Balance", "UI/MainUI/StartButton", "UI/GemCounter", "UI/BannerSpace/SuckHint/Box" })
            Assert.False(ScreenRectOf(path).Overlaps(mainAd), path + " lies under the main native ad");

        // The end screens replace the banner with the bottom native ad.
        var bottomAd = ScreenRectOf("UI/BottomAd");
        // The win and fail panels are measured without being opened; their rectangles follow the
        // screen size all the same.
        foreach (var path in new[] { "UI/WinPanel/Part2/Rewards/One", "UI/WinPanel/Part2/Rewards/Three", "UI/WinPanel/Part2/Claim", "UI/WinPanel/Part2/NoThanks" })
            Assert.True(ScreenRectOf(path).y >= bottomAd.yMax, path + " clears the bottom ad");
        Assert.True(ScreenRectOf("UI/FailPanel/RetryButton").y >= bottomAd.yMax, "TRY AGAIN clears the bottom ad");
        Assert.Empty(game.Errors);
    }

    // Each screen's room for the content error panel, as tall as the panel with one error, and what it must leave clear.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2400)] // a tall phone
    [InlineData(1000, 600)]
    public void The_error_panels_rooms_and_the_win_caption_cover_no_caption_or_button(int width, int height)
    {
        using var game = Autopilot.StartGame();
        game.runtime.SetScreenSize(width, height);
        game.Step();
        // Each room is paired with the parts of its own panel and with shared ones that can be on
        // screen at the same time, such as the gem counter or the exit dialog. A new button or
        // caption on one of these panels needs its path added here to be covered.
        var clear = new (string room, string[] paths)[]
        {
            ("UI/MainUI/ErrorRoom", ["UI/MainUI/Title", "UI/MainUI/Level", "UI/MainUI/Balance", "UI/GemCounter", "UI/SettingPanel/Card", "UI/ExitPanel/bg"]),
            ("UI/InGame/ErrorRoom", ["UI/InGame/Level", "UI/InGame/DevCorner", "UI/GemCounter", "UI/LevelProgress/Bar", "UI/ExitPanel/bg"]),
            ("UI/FailPanel/ErrorRoom", ["UI/FailPanel/Caption", "UI/FailPanel/RetryButton", "UI/GemCounter"]),
            ("UI/ShopPanel/ErrorRoom", ["UI/ShopPanel/Back", "UI/ShopPanel/Title", "UI/ShopPanel/Balance", "UI/ShopPanel/Slots", "UI/ShopPanel/UnlockByGems", "UI/ShopPanel/UnlockByVideo", "UI/ShopPanel/MoreGames", "UI/BannerSpace", "UI/ExitPanel/bg"]),
            ("UI/WinPanel/ErrorRoom", ["UI/WinPanel/Caption", "UI/GemCounter"]),
        };
        foreach (var (room, paths) in clear)
        {
            var rect = ScreenRectOf(room);
            foreach (var path in paths)
                Assert.False(rect.Overlaps(ScreenRectOf(path)), $"{room} covers {path} at {width} × {height}");
        }
        // The loop compares rooms with other parts, never two parts with each other, so this pair
        // needs its own check.
        Assert.False(ScreenRectOf("UI/WinPanel/Caption").Overlaps(ScreenRectOf("UI/GemCounter")), "the win caption under the gem counter");
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData(SystemLanguage.English, "Banner ad", "Native ad · mini_video", "Close")]
    [InlineData(SystemLanguage.ChineseSimplified, "横幅广告", "原生广告 · mini_video", "关闭")]
    [InlineData(SystemLanguage.ChineseTraditional, "橫幅廣告", "原生廣告 · mini_video", "關閉")]
    public void The_ad_captions_are_in_the_games_language_only(SystemLanguage language, string banner, string native, string close)
    {
        using var game = Autopilot.StartGame(language: language);
        game.StepSeconds(0.5f); // the menu's native ad opens 0.2 s after the menu
        Assert.Equal(banner, AdOverlay.Ensure().bannerCaption.text);
        Assert.Equal(close, AdOverlay.Ensure().closeCaption.text); // the full-screen ad's button
        // The overlay names a native ad's object after its slot, mini_video; finding it also shows
        // that the ad has opened by now.
        var slot = AdOverlay.Ensure().transform.Find("Natives/mini_video/Caption");
        Assert.NotNull(slot);
        Assert.Equal(native, slot.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// Looks at the whole hierarchy, so the hint also counts as hidden when a parent is switched
    /// off.
    /// </summary>
    private static bool HintShown() => Autopilot.Find("UI/BannerSpace/SuckHint/Box")!.activeInHierarchy;

    [Fact]
    public void The_hold_hint_shows_on_the_menu_and_in_play_until_the_first_hold_of_the_level()
    {
        using var game = Autopilot.StartGame();
        var pilot = new Autopilot(game);
        Assert.True(HintShown(), "on the menu");
        // A long press on the menu, off its buttons, is not a hold in play.
        var middle = new System.Numerics.Vector2(Screen.width / 2f, Screen.height / 2f);
        game.PointerDown(middle);
        game.StepSeconds(0.5f);
        game.PointerUp();
        game.Step();
        Assert.True(HintShown(), "still on the menu");
        pilot.Press("UI/MainUI/StartButton");
        game.StepSeconds(1f);
        Assert.True(HintShown(), "in play");
        game.Tap(middle);
        game.Step(20);
        Assert.True(HintShown(), "a tap is not a hold: the hint still helps");

        game.PointerDown(middle);
        // PressDelay is how long the pointer must be down before a press counts as a hold; the
        // extra 0.05 s carries the test safely over that edge.
        game.StepSeconds(VacuumNozzle.PressDelay + 0.05f);
        Assert.False(HintShown(), "held long enough to suck");
        game.PointerUp();
        // Letting go must not bring the hint back: it is used up for the level, not for the single
        // press.
        game.StepSeconds(2f);
        Assert.False(HintShown(), "gone for the rest of the level");

        // A new play of the level starts with the hint again.
        GameManager.Instance!.player!.HitPlayer(0f);
        game.StepUntil(() => Autopilot.Find("UI/FailPanel")!.activeSelf, 60, "the fail screen");
        pilot.Press("UI/FailPanel/RetryButton");
        game.Step(3);
        // GameManager.Instance is read again here instead of being kept from before the retry,
        // which starts the level over.
        Assert.Equal(GameManager.State.Start, GameManager.Instance!.currentState);
        Assert.True(HintShown());
    }

    /// <summary>
    /// Tells whether the counter is active, not whether it can be seen: on the menu it is active
    /// with graphics switched off. GemCounterDrawn checks both.
    /// </summary>
    private static bool GemCounterShown() => Autopilot.Find("UI/GemCounter")!.activeInHierarchy;

    [Theory]
    [InlineData("UI/MainUI/ShopButton", "UI/ShopPanel/Back")]
    [InlineData("UI/MainUI/SettingButton", "UI/SettingPanel/Card/Close")]
    [InlineData("escape", "UI/ExitPanel/bg/cancel")]
    public void A_panel_over_the_menu_hides_the_hint_and_the_levels_gem_counter_until_it_closes(string open, string close)
    {
        using var game = Autopilot.StartGame();
        var pilot = new Autopilot(game);
        Assert.True(HintShown());
        Assert.True(GemCounterShown());
        // "escape" is not a path: the exit panel is opened by the Escape key, the other two by a
        // button.
        if (open == "escape")
            game.PressKey(KeyCode.Escape);
        else
            pilot.Press(open);
        game.Step(2);
        Assert.False(HintShown());
        Assert.False(GemCounterShown());
        pilot.Press(close);
        game.Step(2);
        Assert.True(HintShown());
        Assert.True(GemCounterShown());
    }

    [Theory]
    [InlineData(GameManager.State.Win)]
    [InlineData(GameManager.State.Fail)]
    public void The_end_screens_show_no_hint(GameManager.State end)
    {
        using var game = Autopilot.StartGame();
        new Autopilot(game).Press("UI/MainUI/StartButton");
        // Nothing has been held yet, so the hint is still up, and its absence below is the end
        // screen's doing.
        Assert.True(HintShown());
        EndLevel(game, end);
        Assert.False(HintShown());
    }

    [Fact]
    public void The_level_gems_read_apart_from_the_saved_balance()
    {
        using var game = Autopilot.StartGame();
        var level = GameManager.Instance!.level!;
        level.gems = 4;
        // Four gems take four frames; the fifth is to spare.
        game.Step(5); // the counter steps one gem a frame
        Assert.Equal("+4", Autopilot.Find("UI/GemCounter/Count")!.GetComponent<Text>()!.text);
        // The level's four gems have not been added to the saved balance, which is still 0 in this
        // new game.
        Assert.Equal("0", Autopilot.Find("UI/MainUI/Balance/Count")!.GetComponent<Text>()!.text);
        var levelIcon = Autopilot.Find("UI/GemCounter/Icon")!.GetComponent<Image>()!.color;
        var balanceIcon = Autopilot.Find("UI/MainUI/Balance/Icon")!.GetComponent<Image>()!.color;
        // The colour is what sets the two icons apart, so giving both the same tint would fail
        // here.
        Assert.NotEqual(levelIcon, balanceIcon);
        // The shop shows the same balance beside the level's count: the same coin, not the level's gem.
        var shopIcon = Autopilot.Find("UI/ShopPanel/Balance/Icon")!.GetComponent<Image>()!.color;
        Assert.Equal(balanceIcon, shopIcon);
    }

    /// <summary>Ends the level being played as a win (the nozzle empties) or a loss (the player is hit).</summary>
    private static void EndLevel(GameHarness game, GameManager.State end)
    {
        // The win relies on an empty nozzle: blowing with objects in store would have to fire them
        // first, so call this before anything has been sucked in.
        var player = GameManager.Instance!.player!;
        if (end == GameManager.State.Win)
            player.Nozzle!.isBlowing = true;
        else
            player.HitPlayer(0f);
        game.Step(2);
        // Checked here so that a level that did not end fails at this point, not in the caller's
        // check of the UI.
        Assert.Equal(end, GameManager.Instance!.currentState);
    }

    /// <summary>
    /// Being active is not enough, since the counter can be active with its graphics disabled.
    /// Every graphic below it, icon and text alike, must be enabled.
    /// </summary>
    private static bool GemCounterDrawn() =>
        GemCounterShown() && Autopilot.Find("UI/GemCounter")!.GetComponentsInChildren<Graphic>().All(g => g.enabled);

    // The level's "+N" counts what this play of the level has taken: nothing yet on the menu (the saved balance is
    // there), and nothing kept on the fail screen.
    [Theory]
    [InlineData(GameManager.State.Win, true)]
    [InlineData(GameManager.State.Fail, false)]
    public void The_levels_gem_counter_is_drawn_from_play_to_the_win_only(GameManager.State end, bool drawnAtTheEnd)
    {
        using var game = Autopilot.StartGame();
        game.Step(2);
        Assert.False(GemCounterDrawn(), "on the menu");
        new Autopilot(game).Press("UI/MainUI/StartButton");
        game.Step(2);
        Assert.True(GemCounterDrawn(), "in play");
        EndLevel(game, end);
        // The two ends differ: the win screen keeps the count on view, the fail screen drops it.
        Assert.Equal(drawnAtTheEnd, GemCounterDrawn());
        Assert.Empty(game.Errors);
    }
}
