/*
 * Plays the assembled game through RewardRig, pressing buttons by their hierarchy path, and checks
 * which ad positions open, what reaches statistics.jsonl and where native placeholders are drawn.
 * Each test builds its own rig and disposes it on leaving. Steps depend on their order: a press
 * that starts a video is followed by FinishAds before the next screen is used. Time is mostly
 * advanced by the screens' own delay constants, so that delayed ads and buttons are there when
 * they are looked for.
 */
using NozzleRush.Engine;
using NozzleRush.Services;
using NozzleRush.Tests.Rewards;
using Zu;

namespace NozzleRush.Tests.Services;

/// <summary>The ad positions of the shipped game: configured, opened by the screens, drawn where nothing is pressed.</summary>
public sealed class AdPositionTests
{
    /// <summary>
    /// Reads activeInHierarchy, so an object whose own flag is on still counts as down while a
    /// parent is off.
    /// </summary>
    private static bool Up(string path) => RewardRig.Find(path).activeInHierarchy;

    /// <summary>
    /// The walk has to visit enough screens to open the whole configured set. The comparison works
    /// both ways, so a position that is configured but not opened fails, and so does one opened
    /// under a different kind.
    /// </summary>
    [Fact]
    public void Every_configured_position_is_opened_by_the_screens_and_written_to_the_event_file()
    {
        // Starting at 0.668 lets the first win complete the skin and offer the claim; the win
        // after it is an ordinary one with the triple.
        using var rig = new RewardRig(new Dictionary<string, object> { ["levelIndex"] = 4, ["unlockLevel"] = 0.668f });
        // The menu: banner and main native ad; the shop's video.
        rig.game.StepSeconds(GUIMainUI.NativeAdDelay + 0.1f);
        rig.Press("UI/MainUI/ShopButton");
        rig.Press("UI/ShopPanel/UnlockByVideo");
        rig.FinishAds(watched: true);
        rig.Press("UI/ShopPanel/Back");

        // A win that completes a skin: the claim's video.
        rig.StartAndWin(5);
        // The win screen's choices are pressed only after the fill animation has had its full
        // time.
        rig.game.StepSeconds(ProgressionSkinUI.FillSeconds);
        rig.Press("UI/WinPanel/Part2/Claim");
        rig.FinishAds(watched: true);
        rig.StepToNextLevel();

        // An ordinary win: the triple's video, closed early, then the plain reward with its interstitial.
        rig.StartAndWin(5);
        rig.game.StepSeconds(ProgressionSkinUI.FillSeconds);
        rig.Press("UI/WinPanel/Part2/Rewards/Three");
        // An unwatched video does not pay the triple, so the screen goes on to offer the plain
        // reward after SecondChoiceDelay.
        rig.FinishAds(watched: false);
        rig.game.StepSeconds(ProgressionSkinUI.SecondChoiceDelay);
        rig.Press("UI/WinPanel/Part2/Rewards/One");
        rig.FinishAds(watched: true);
        rig.StepToNextLevel(0.5f);

        // A lost level and its retry; the back key's exit panel; the in-game next-level button.
        rig.Press("UI/MainUI/StartButton");
        // Setting the state directly reaches the fail screen without playing a losing run.
        rig.gm.SetState(GameManager.State.Fail);
        rig.game.Step();
        rig.Press("UI/FailPanel/RetryButton");
        rig.FinishAds(watched: true);
        rig.StepToNextLevel(0.5f);
        rig.game.PressKey(KeyCode.Escape);
        rig.FinishAds(watched: true);
        // The panel is switched off by hand so that it is not left open over the menu for the next
        // presses.
        RewardRig.Find("UI/ExitPanel").SetActive(false);
        // The in-game next-level button is a developer's: it shows with the developer keys.
        rig.gm.developerKeys = true;
        rig.Press("UI/MainUI/StartButton");
        rig.Press("UI/InGame/DevCorner/NextLevel");
        rig.FinishAds(watched: true);

        // Two event names count as an opening. Each is reduced to "position:kind", and the set
        // drops repeats such as a position opened again after a reload.
        var opened = JsonLinesFile.Read(Path.Combine(rig.DataFolder, "statistics.jsonl"))
            .Where(e => e.GetProperty("event").GetString() is "openAd" or "openYsAd")
            .Select(e => e.GetProperty("position").GetString() + ":" + e.GetProperty("kind").GetString())
            .ToHashSet();
        var configured = RewardRig.Bridge.settings.positions.Select(p => p.name + ":" + p.kind).ToHashSet();
        // Without a fixed count, two empty sets would also compare as equal.
        Assert.Equal(10, configured.Count);
        // Both sides are sorted because sets promise no order.
        Assert.Equal(configured.Order(), opened.Order());
        // Closing is written too: the main native ad went with the menu, the bottom one with the win screen.
        var closed = JsonLinesFile.Read(Path.Combine(rig.DataFolder, "statistics.jsonl"))
            .Where(e => e.GetProperty("event").GetString() == "closeAd")
            .Select(e => e.GetProperty("position").GetString())
            .ToHashSet();
        // The first argument is the required part, so other positions may have closed as well.
        Assert.Superset(new HashSet<string?> { "mini_video", "load_msg" }, closed);
        Assert.DoesNotContain(rig.game.Warnings, w => w.Contains("not in publisher.yaml"));
    }

    [Fact]
    public void A_position_missing_from_the_settings_shows_nothing_and_says_so_once()
    {
        using var rig = new RewardRig();
        ADManager.Instance.OpenAd("bonus_video");
        ADManager.Instance.OpenAd("bonus_video");
        // A session would mean that a video had been started for the unknown position.
        Assert.Empty(RewardRig.Bridge.Sessions);
        Assert.False(ADManager.Instance.IsAdReady("bonus_video"));
        // The readiness query above comes before this check, so two openings and one query
        // together may leave only one warning.
        Assert.Single(rig.game.Warnings, w => w.Contains("\"bonus_video\"") && w.Contains("not in publisher.yaml"));
    }

    /// <summary>
    /// PlayAtOnce taps in a freshly started menu; DoubleTapOnRetry first loses a level and taps
    /// again after the retry.
    /// </summary>
    public enum EarlyTap { PlayAtOnce, DoubleTapOnRetry }

    [Theory]
    [InlineData(EarlyTap.PlayAtOnce)]
    [InlineData(EarlyTap.DoubleTapOnRetry)]
    public void A_tap_that_closes_the_menu_before_its_native_ad_is_due_leaves_the_ad_shut(EarlyTap tap)
    {
        using var rig = new RewardRig(level: 3);
        if (tap == EarlyTap.DoubleTapOnRetry)
        {
            rig.Press("UI/MainUI/StartButton");
            rig.gm.SetState(GameManager.State.Fail);
            rig.game.StepSeconds(0.5f);
            rig.Press("UI/FailPanel/RetryButton");
            // Either outcome is accepted, but state and menu must agree: Start when the menu
            // object is on, Fail when it is off.
            rig.FinishAds(watched: true);
            // The retry and PLAY sit on the same spot: the second tap of a double tap starts the reloaded level.
            Assert.Equal(RewardRig.Find("UI/MainUI").activeSelf ? GameManager.State.Start : GameManager.State.Fail, rig.gm.currentState);
        }
        rig.Press("UI/MainUI/StartButton");
        Assert.Equal(GameManager.State.Playing, rig.gm.currentState);
        // An ad still pending from the closed menu gets time to appear, so its absence is not
        // merely a matter of checking too early.
        rig.game.StepSeconds(1.5f);
        Assert.DoesNotContain("mini_video", RewardRig.Bridge.VisiblePositions);
        Assert.False(Up("UI/MainAd"));
    }

    /// <summary>
    /// Inside this class the name hides the engine's Screen, which is why the height below is read
    /// as Engine.Screen.height.
    /// </summary>
    public enum Screen { Menu, OrdinaryWin, ClaimWin, Fail }

    [Theory]
    [InlineData(Screen.Menu)]
    [InlineData(Screen.OrdinaryWin)]
    [InlineData(Screen.ClaimWin)]
    [InlineData(Screen.Fail)]
    public void Native_ads_are_drawn_as_labelled_placeholders_over_their_areas_and_never_over_a_button(Screen screen)
    {
        // The stored skin progress picks the win screen: 0.668 is completed by one win and leads
        // to the claim, 0 is not and leads to the ordinary rewards.
        using var rig = new RewardRig(new Dictionary<string, object> { ["levelIndex"] = 4, ["unlockLevel"] = screen == Screen.ClaimWin ? 0.668f : 0f });
        switch (screen)
        {
            case Screen.Menu:
                rig.game.StepSeconds(GUIMainUI.NativeAdDelay + 0.1f);
                break;
            case Screen.OrdinaryWin or Screen.ClaimWin:
                rig.StartAndWin(5);
                // Every button of the screen is up by now: the plain reward, or the claim and no thanks.
                rig.game.StepSeconds(ProgressionSkinUI.FillSeconds + ProgressionSkinUI.SecondChoiceDelay + 0.1f);
                // Proves that the late button is showing; otherwise the overlap check would skip
                // it as inactive and pass without testing it.
                Assert.True(Up(screen == Screen.ClaimWin ? "UI/WinPanel/Part2/NoThanks" : "UI/WinPanel/Part2/Rewards/One"));
                break;
            case Screen.Fail:
                rig.Press("UI/MainUI/StartButton");
                rig.gm.SetState(GameManager.State.Fail);
                rig.game.StepSeconds(0.5f);
                break;
        }
        rig.game.Step();
        var areas = RewardRig.Bridge.NativeAreas;
        // Each of the four screens shows exactly one native ad, which also lets the end of the
        // test take the single key.
        Assert.Single(areas);
        var overlay = RewardRig.Find("AdOverlay");
        foreach (var (position, area) in areas)
        {
            // The overlay keeps one child under Natives for a position, named after it.
            var slot = overlay.transform.Find("Natives/" + position)!;
            Assert.True(slot.gameObject.activeInHierarchy);
            var kind = GameManager.Instance!.localeManager.getText(AdOverlay.NativeCaptionId, false);
            Assert.Equal(kind + " · " + position, slot.Find("Caption")!.GetComponent<Text>()!.text);
            var drawn = slot.GetComponent<RectTransform>()!.screenRect;
            // The bridge measures y from the top, screenRect from the bottom, so y is flipped. On
            // a screen 960 high, an area at y 50 with height 200 has its lower edge at 960 - 50 -
            // 200 = 710.
            var asked = new Rect(area.x, Engine.Screen.height - area.y - area.height, area.width, area.height);
            // The four differences are added up, so 4 pixels is the allowance for the whole
            // rectangle and not for each side.
            Assert.InRange(MathF.Abs(drawn.x - asked.x) + MathF.Abs(drawn.y - asked.y) + MathF.Abs(drawn.width - asked.width) + MathF.Abs(drawn.height - asked.height), 0f, 4f);
            // Looks at the buttons of the whole scene, leaving out inactive ones and those under
            // the AdOverlay root itself.
            foreach (var button in EngineObject.FindObjectsOfType<Button>())
            {
                if (button.gameObject.activeInHierarchy && button.transform.root.gameObject.name != "AdOverlay")
                    Assert.False(drawn.Overlaps(button.GetComponent<RectTransform>()!.screenRect), $"{position} covers {button.gameObject.name}");
            }
        }

        // Leaving the screen takes its placeholder away.
        var shown = areas.Keys.Single();
        // The menu is left by starting play; the other screens are closed through the UI manager.
        if (screen == Screen.Menu)
            rig.Press("UI/MainUI/StartButton");
        else
            UIManager.instance!.ShowAndCloseAll(null);
        // The overlay gets a frame to follow the change before its placeholder is read.
        rig.game.Step();
        Assert.False(overlay.transform.Find("Natives/" + shown)!.gameObject.activeInHierarchy);
    }
}
