/*
 * Plays through the menu, fail screen, exit panel and banner strip, checking which panels and ads
 * are up after each step. Most tests start the shipped game through Autopilot, adjust the
 * publisher bridge's settings, press buttons or keys, step frames, and then read the bridge's
 * recorded calls, visible positions and open sessions. The banner strip and the incomplete exit
 * panel get small scenes of their own in a GameHarness instead. The bridge and managers are static
 * instances, so a test configures them after its game has started and before the action that reads
 * the settings.
 */
using NozzleRush.Engine;
using NozzleRush.Engine.Testing;
using NozzleRush.Tests.Acceptance;
using Zu;

namespace NozzleRush.Tests.Menus;

/// <summary>The play scene's panels on the shipped content: main menu, fail screen and exit panel with their ads.</summary>
public sealed class ScreenTests
{
    private static PublisherBridge Bridge() => PublisherBridge.Instance;

    /// <summary>
    /// Keeps the order of the calls and renders each as text such as "openAd(level_fail)", so an
    /// assertion covers the method, its arguments and the number of calls at once.
    /// </summary>
    private static string[] Calls(params string[] methods) =>
        Bridge().Calls.Where(c => methods.Contains(c.method)).Select(c => c.ToString()).ToArray();

    /// <summary>
    /// Reaches inactive objects too, which the checks for a hidden panel depend on. A wrong path
    /// throws with its name instead of surfacing later as a null reference.
    /// </summary>
    private static GameObject Panel(string path) => Autopilot.Find(path) ?? throw new InvalidOperationException("no " + path);

    /// <summary>Records, at each activation, whether the main native ad area was still up.</summary>
    private sealed class ActivationProbe : Behaviour
    {
        /// <summary>
        /// One entry for each activation, so an empty list means the object was never shown.
        /// </summary>
        public readonly List<bool> mainAdUpAtEnable = [];

        /// <summary>
        /// Runs inside the activation itself, so it catches an order of events that a check after
        /// the click could not see: both panels would already have settled.
        /// </summary>
        protected override void OnEnable() => mainAdUpAtEnable.Add(Panel("UI/MainAd").activeSelf);
    }

    private static GameObject NewPanel(bool active)
    {
        var go = new GameObject("TestPanel", Panel("UI").transform);
        go.AddComponent<RectTransform>();
        go.SetActive(active);
        return go;
    }

    [Fact]
    public void Starting_level_five_sends_level_5_once_and_hides_the_menu()
    {
        using var game = Autopilot.StartGame(level: 5);
        var pilot = new Autopilot(game);
        Assert.Contains("banner", Bridge().VisiblePositions);
        pilot.Press("UI/MainUI/StartButton");
        var gm = GameManager.Instance!;
        Assert.Equal(GameManager.State.Playing, gm.currentState);
        Assert.False(Panel("UI/MainUI").activeSelf);
        Assert.Equal(["level_5"], NozzleRush.Services.Analytics.Instance.Events.Select(e => e.name).ToArray());

        // A second start in another state sends nothing.
        EngineObject.FindObjectOfType<GUIMainUI>(includeInactive: true)!.OnClickGameStart();
        // The log still holds just the first event, so the extra start call added nothing.
        Assert.Single(NozzleRush.Services.Analytics.Instance.Events);
        Assert.Empty(game.Errors);
    }

    public enum Cover { None, Settings, Shop }

    /// <summary>
    /// Columns are the panel opened, whether the menu stays up, and whether the main ad is up once
    /// its delay has passed. Settings lie over the menu, while the shop replaces it.
    /// </summary>
    [Theory]
    [InlineData(Cover.None, true, true)]
    [InlineData(Cover.Settings, true, false)] // the delayed ad finds the settings up
    [InlineData(Cover.Shop, false, false)]
    public void The_main_native_ad_follows_the_menu_unless_a_panel_covers_it(Cover cover, bool menuUp, bool mainAdUp)
    {
        using var game = Autopilot.StartGame();
        var ui = UIManager.instance!;
        var menu = EngineObject.FindObjectOfType<GUIMainUI>()!;
        ui.Setting = NewPanel(false);
        ui.Shop = NewPanel(false);
        // The panel is still inactive here, so adding the probe records nothing until the shop is
        // opened.
        var probe = ui.Shop.AddComponent<ActivationProbe>();
        var hand = NewPanel(false);
        // The menu was already activated when the game started, before this hand was assigned, so
        // it is switched off and on again below.
        menu.hand = hand;
        // Each activation shows the hand and asks for the ad again.
        ui.MainUI!.SetActive(false);
        Assert.False(hand.activeSelf);
        ui.MainUI.SetActive(true);
        Assert.True(hand.activeSelf);
        // Switching the menu off may itself close the ad, so the count is taken here and only
        // later calls are measured against it.
        var closedBefore = Calls("closeAd").Count(c => c == "closeAd(mini_video)");

        if (cover == Cover.Settings)
            menu.OnClickSetting();
        else if (cover == Cover.Shop)
            menu.OnClickShop();
        // Waits just past the delay, so a missing ad means it was held back and not merely
        // pending.
        game.StepSeconds(GUIMainUI.NativeAdDelay + 0.1f);

        Assert.Equal(menuUp, ui.MainUI.activeSelf);
        Assert.Equal(menuUp, hand.activeSelf);
        Assert.Equal(mainAdUp, Panel("UI/MainAd").activeSelf);
        // Closing the menu first takes the main ad down before the shop opens.
        Assert.Equal(cover == Cover.Shop ? [false] : [], probe.mainAdUpAtEnable);
        Assert.Equal(cover == Cover.Shop ? 1 : 0, Calls("closeAd").Count(c => c == "closeAd(mini_video)") - closedBefore);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The last column says when the interstitial opens: with the fail screen, or only on retry. By
    /// the end both kinds of row must show exactly one.
    /// </summary>
    [Theory]
    [InlineData("desktop", 3, false)]
    [InlineData("oppo", 3, true)]
    [InlineData("desktop", 1, false)]
    public void The_fail_screen_reports_the_lost_level_and_retry_replays_it(string channel, int level, bool adOnOpening)
    {
        using var game = Autopilot.StartGame(level: level);
        Bridge().settings.channel = channel;
        // Starting from level 1 makes the rule cover the levels of all the rows, so the
        // differences between them come from the channel and not from the rule.
        Bridge().settings.interstitials.Add(new InterstitialRule { position = "level_fail", fromLevel = 1 });
        var pilot = new Autopilot(game);
        pilot.Press("UI/MainUI/StartButton");
        var gm = GameManager.Instance!;
        gm.SetState(GameManager.State.Fail);
        game.Step();

        Assert.True(Panel("UI/FailPanel").activeSelf);
        // The second argument is empty, hence the trailing comma and space: level 3 gives
        // "failLevel(L_3, )".
        Assert.Equal([$"failLevel(L_{level}, )"], Calls("failLevel"));
        Assert.True(Panel("UI/BottomAd").activeSelf);
        Assert.Contains("load_msg", Bridge().VisiblePositions);
        Assert.Equal(adOnOpening ? ["openAd(level_fail)"] : [], Calls("openAd").Where(c => c.Contains("level_fail")));
        string[] asked = [$"isAdBeOpenInLevel(level_fail, {level})"];
        Assert.Equal(adOnOpening ? asked : [], Calls("isAdBeOpenInLevel").Where(c => c.Contains("level_fail")));
        // Iterates over a copy, since finishing a session may change the collection being walked.
        foreach (var session in Bridge().Sessions.ToArray())
            Bridge().Finish(session, watched: true); // the player closes the interstitial

        pilot.Press("UI/FailPanel/RetryButton");
        pilot.Press("UI/FailPanel/RetryButton"); // a second tap before the reload does nothing more
        // Where the ad came with the screen, retry must not open a second one; in the other rows
        // this is the first, and the double tap must not add to it.
        Assert.Equal(["openAd(level_fail)"], Calls("openAd").Where(c => c.Contains("level_fail")));
        Assert.Equal(asked, Calls("isAdBeOpenInLevel").Where(c => c.Contains("level_fail")));
        game.StepUntil(() => gm.level is { IsDestroyed: false } l && l.name.StartsWith("Level" + level), 10, "the level rebuilt");
        // The same level is replayed, not the next: level 3 is index 2 before and after.
        Assert.Equal(level - 1, gm.levelIndex);
        Assert.Equal(GameManager.State.Start, gm.currentState);
        Assert.False(Panel("UI/FailPanel").activeSelf);
        Assert.Equal("LEVEL " + level, Panel("UI/MainUI/Level").GetComponent<Text>()!.text);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Cancel and Close are lowercased into the button's path, so Cancel presses
    /// "UI/ExitPanel/bg/cancel". Renaming a value here breaks that lookup.
    /// </summary>
    public enum Closing { Cancel, Close, Sure, Escape }

    [Theory]
    [InlineData(Closing.Cancel)]
    [InlineData(Closing.Close)]
    [InlineData(Closing.Sure)]
    [InlineData(Closing.Escape)] // the back key again toggles the dialog shut
    public void The_back_key_pauses_play_behind_the_exit_panel_until_it_closes_or_quits(Closing closing)
    {
        using var game = Autopilot.StartGame(level: 2);
        // The game starts at level 2, the first level this rule covers, so opening the exit panel
        // brings its ad.
        Bridge().settings.interstitials.Add(new InterstitialRule { position = "exit_game", fromLevel = 2 });
        var pilot = new Autopilot(game);
        pilot.Press("UI/MainUI/StartButton");
        game.Step(10);
        var player = GameManager.Instance!.player!;
        var z = player.transform.position.Z;

        game.PressKey(KeyCode.Escape);
        var exit = Panel("UI/ExitPanel");
        Assert.True(exit.activeSelf);
        Assert.Equal(["openAd(exit_game)"], Calls("openAd").Where(c => c.Contains("exit_game")));
        // The ad has to end first: while one runs it owns the back key, and the Escape row could
        // not close the panel.
        foreach (var session in Bridge().Sessions.ToArray())
            Bridge().Finish(session, watched: true);
        // Read again because the player may have moved in the frames around the key press. From
        // here thirty frames must leave it in place.
        z = player.transform.position.Z;
        game.Step(30);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(z, player.transform.position.Z, 1e-4f);

        if (closing == Closing.Sure)
        {
            // Clicked directly: the quit takes effect after the frame, while the player would pause it again.
            exit.transform.Find("bg/sure")!.GetComponent<Button>()!.onClick.Invoke();
            Assert.True(game.runtime.QuitRequested);
            Assert.Equal(1f, Time.timeScale);
            return;
        }
        if (closing == Closing.Escape)
            game.PressKey(KeyCode.Escape);
        else
            pilot.Press("UI/ExitPanel/bg/" + closing.ToString().ToLowerInvariant());
        Assert.False(exit.activeSelf);
        // Still the one ad from opening the panel; closing it asks for no other.
        Assert.Single(Calls("openAd"), c => c.Contains("exit_game"));
        Assert.False(game.runtime.QuitRequested);
        game.Step(30);
        Assert.Equal(1f, Time.timeScale);
        // z is the position held during the pause, so the player must have gained ground since the
        // panel closed.
        Assert.True(player.transform.position.Z > z + 0.1f, "walking again");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_back_key_belongs_to_a_full_screen_ad_while_it_runs()
    {
        using var game = Autopilot.StartGame(level: 2);
        Bridge().settings.interstitials.Add(new InterstitialRule { position = "exit_game", fromLevel = 2 });
        game.PressKey(KeyCode.Escape);
        var exit = Panel("UI/ExitPanel");
        Assert.True(exit.activeSelf);
        Assert.Single(Bridge().Sessions);

        // Pressed again over the ad, the key does not shut the dialog unseen beneath it.
        game.PressKey(KeyCode.Escape);
        Assert.True(exit.activeSelf);
        // The second press neither closed the dialog nor started another ad over the first.
        Assert.Single(Bridge().Sessions);
        foreach (var session in Bridge().Sessions.ToArray())
            Bridge().Finish(session, watched: true);
        game.Step();
        Assert.True(exit.activeSelf, "the question is there when the ad ends");
        game.PressKey(KeyCode.Escape);
        Assert.False(exit.activeSelf);
        Assert.Empty(game.Errors);
    }

    public enum Behind { Win, MenuWithSettings, Menu, NoPlayer }

    /// <summary>
    /// Columns are what lies behind the exit panel, then whether the bottom ad and the main ad are
    /// up right after it closes. Settings over the menu keep both shut, even though the menu is
    /// still active.
    /// </summary>
    [Theory]
    [InlineData(Behind.Win, true, false)]
    [InlineData(Behind.MenuWithSettings, false, false)]
    [InlineData(Behind.Menu, false, true)]
    [InlineData(Behind.NoPlayer, false, true)]
    public void Closing_the_exit_panel_reopens_only_the_ads_of_the_screen_behind_it(Behind behind, bool bottomAdAfter, bool mainAdAfter)
    {
        using var game = Autopilot.StartGame();
        game.StepSeconds(GUIMainUI.NativeAdDelay + 0.1f); // the menu's delayed ad has come and gone
        var ui = UIManager.instance!;
        var gm = GameManager.Instance!;
        // Playing comes first because a win follows from a level being played, and the menu is
        // hidden as it would be in play. One frame then lets the win panel appear.
        if (behind == Behind.Win)
        {
            gm.SetState(GameManager.State.Playing);
            ui.Hide(ui.MainUI);
            gm.SetState(GameManager.State.Win);
            game.Step();
            Assert.True(ui.Win!.activeSelf);
            Bridge().settings.readyPositions.Clear(); // no main ad may show up by waiting
        }
        if (behind == Behind.MenuWithSettings)
            ui.Setting = NewPanel(true);
        if (behind == Behind.NoPlayer)
            EngineObject.Destroy(gm.player!.gameObject);
        // Only these two positions are made ready again, so the main ad still has nothing to show
        // in the Win row.
        if (behind == Behind.Win)
        {
            // The end screens' bottom ad, which takes the banner's place.
            Bridge().settings.readyPositions.AddRange(["banner", FailScreen.BottomAdPosition]);
            HalvoManager.instance!.OnShowMSG(FailScreen.BottomAdPosition);
        }
        // Gives the bottom ad time to take over from the banner, which does not happen in the same
        // frame.
        game.StepSeconds(0.5f);
        Assert.Equal(behind != Behind.Win, Panel("UI/MainAd").activeSelf);
        // What the exit panel must hide is up before it opens.
        Assert.Equal(behind == Behind.Win, Panel("UI/BottomAd").activeSelf);
        Assert.Equal(behind == Behind.Win, Bridge().VisiblePositions.Contains("load_msg"));
        // Taken before the panel opens, as the value that time must return to once it has closed.
        var scale = Time.timeScale;

        game.PressKey(KeyCode.Escape);
        Assert.False(Panel("UI/MainAd").activeSelf);
        Assert.False(Panel("UI/BottomAd").activeSelf);
        Assert.Contains("banner", Bridge().VisiblePositions);
        Assert.DoesNotContain("load_msg", Bridge().VisiblePositions);
        game.Step();
        // The pause acts through the player. With none in the scene the panel must leave the
        // global time scale alone and raise no error.
        if (behind == Behind.NoPlayer)
            Assert.Equal(scale, Time.timeScale);
        else
            Assert.Equal(0f, gm.player!.timeScale);

        // Deactivated directly and not through a button, so the ads and the time scale must be
        // restored by the panel going inactive, whatever closed it.
        Panel("UI/ExitPanel").SetActive(false);
        Assert.Equal(bottomAdAfter, Panel("UI/BottomAd").activeSelf);
        Assert.Equal(mainAdAfter, Panel("UI/MainAd").activeSelf);
        game.StepSeconds(0.3f);
        // The bottom ad takes the banner's place shortly after it opens.
        Assert.Equal(!bottomAdAfter, Bridge().VisiblePositions.Contains("banner"));
        Assert.Equal(bottomAdAfter, Bridge().VisiblePositions.Contains("load_msg"));
        // The player's own scale goes from 0 back to the global value noted before the panel
        // opened.
        if (behind != Behind.NoPlayer)
            Assert.Equal(scale, gm.player!.timeScale);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The rows fit 50 times the density plus 0.5: density 0.6 gives 30 + 0.5 = 30.5.
    /// </summary>
    [Theory]
    [InlineData(3f, 150.5f)]
    [InlineData(1f, 50.5f)]
    [InlineData(0.6f, 30.5f)]
    public void The_banner_strip_is_fifty_units_at_the_display_density(float density, float height) =>
        Assert.Equal(height, BannerItem.BannerHeight(density), 1e-4f);

    [Fact]
    public void The_banner_strip_covers_the_banners_pixels_at_the_screen_width()
    {
        using var game = new GameHarness();
        RectTransform strip = null!;
        game.LoadScene("Banner", () =>
        {
            new GameObject("Canvas").AddComponent<Canvas>();
            strip = new GameObject("Strip", GameObject.Find("Canvas")!.transform).AddComponent<RectTransform>();
            // The sizer sits on an object of its own and gets the strip by reference; it is the
            // strip that is measured below.
            new GameObject("Sizer").AddComponent<BannerItem>().bannerItem = strip.gameObject;
        });
        game.Step();
        // The size is the banner's in screen pixels, whatever the canvas scale.
        Assert.Equal(Screen.width, strip.screenRect.width, 1e-3f);
        Assert.Equal(BannerItem.BannerHeight(Screen.dpi / BannerItem.BaselineDpi), strip.screenRect.height, 1e-3f);
        Assert.Contains(game.Logs, l => l.message.Contains("获取设备像素高度 height = ", StringComparison.Ordinal));

        // The height for scale 0.6 is 30.5 pixels, the starting value that the resizes below leave
        // unchanged.
        Assert.Contains(game.Logs, l => l.message == "获取设备像素高度 scale = 0.6");

        // A resized window, or one moved to a denser monitor, keeps the strip on the banner; the sizing logs once.
        game.runtime.SetScreenSize(1000, Screen.height);
        game.Step();
        Assert.Equal(1000f, strip.screenRect.width, 1e-3f);
        // Only the window's height changes here, and the strip must keep its 30.5 pixels: its
        // height follows the density, not the window.
        game.runtime.SetScreenSize(1000, 600);
        game.Step();
        Assert.Equal(BannerItem.BannerHeight(0.6f), strip.screenRect.height, 1e-3f);
        // 192 dpi is expected to give density 1.2, so the baseline works out at 160 and the strip
        // grows to 60.5 pixels.
        game.runtime.SetScreenDpi(192f);
        game.Step();
        Assert.Equal(BannerItem.BannerHeight(1.2f), strip.screenRect.height, 1e-3f);
        // The strip was resized several times after the first sizing, yet the height line appears
        // once.
        Assert.Single(game.Logs, l => l.message.Contains("获取设备像素高度 height = ", StringComparison.Ordinal));
    }

    [Fact]
    public void An_exit_panel_missing_a_button_names_the_path_and_still_works()
    {
        using var game = new GameHarness();
        GameObject panel = null!;
        Button sure = null!;
        // Builds the panel with "sure" as its only button, leaving out "close" and "cancel".
        game.LoadScene("Exit", () =>
        {
            new GameObject("Canvas").AddComponent<Canvas>();
            panel = new GameObject("ExitPanel", GameObject.Find("Canvas")!.transform);
            panel.AddComponent<RectTransform>();
            var bg = new GameObject("bg", panel.transform);
            bg.AddComponent<RectTransform>();
            var go = new GameObject("sure", bg.transform);
            go.AddComponent<RectTransform>();
            sure = go.AddComponent<Button>();
            sure.onClick.AddListener(() => throw new InvalidOperationException("an old handler"));
            // Added last, when the button and its throwing listener are in place, so the script
            // finds both when it sets itself up.
            panel.AddComponent<ExitPanelScript>();
        });
        game.Step();
        // The comparison is ordered: close is reported before cancel, each with the panel's name
        // in front.
        Assert.Equal(["ExitPanel: the exit panel has no button at 'bg/close'", "ExitPanel: the exit panel has no button at 'bg/cancel'"], game.Errors);
        sure.onClick.Invoke();
        Assert.True(game.runtime.QuitRequested); // the old handler was replaced, not run
        // Still the two missing-button errors, so the click itself reported none.
        Assert.Equal(2, game.Errors.Count());
    }
}
