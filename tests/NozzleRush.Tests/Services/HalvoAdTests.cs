/*
 * Tests HalvoManager against a PublisherBridge in a small scene built by code. Start installs the
 * bridge, builds the scene and hands back the harness, the scene's parts and the bridge; the
 * caller disposes the harness. A test then calls the manager, advances the harness clock and
 * compares the bridge's recorded calls, open sessions and visible positions with the state of the
 * scene's objects. Some tests change the bridge's settings midway to make a position ready.
 */
using System.Numerics;
using NozzleRush.Engine;
using NozzleRush.Engine.Testing;
using Zu;

namespace NozzleRush.Tests.Services;

public sealed class HalvoAdTests
{
    /// <summary>
    /// Filled in by the scene builder, so the fields are null until LoadScene has run. The parts
    /// are recorded even when the manager is left unwired, which lets a test check that they stayed
    /// untouched.
    /// </summary>
    private sealed class Scene
    {
        public HalvoManager halvo = null!;
        public Text tip = null!;
        public RectTransform mainArea = null!;
        public RectTransform bottomArea = null!;
        public GameObject exitPanel = null!;
    }

    /// <summary>A play scene whose manager has its five fields set (or, with <paramref name="wired"/> false, none).</summary>
    private static (GameHarness game, Scene scene, PublisherBridge bridge) Start(PublisherSettings? settings = null, bool wired = true)
    {
        var game = new GameHarness();
        // The bridge is in place before the scene loads, so the manager does not wake without it.
        var bridge = PublisherBridge.Install(game.runtime, settings ?? new PublisherSettings());
        var s = new Scene();
        game.LoadScene("Main", () =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            s.tip = Element(canvas.transform, "Tip").gameObject.AddComponent<Text>();
            s.mainArea = Element(canvas.transform, "MainArea");
            s.bottomArea = Element(canvas.transform, "BottomArea");
            s.exitPanel = Element(canvas.transform, "ExitPanel").gameObject;
            // All four parts start switched off, so one found active later was switched on by the
            // manager.
            s.tip.gameObject.SetActive(false);
            s.mainArea.gameObject.SetActive(false);
            s.bottomArea.gameObject.SetActive(false);
            s.exitPanel.SetActive(false);
            s.halvo = new GameObject("HalvoManager").AddComponent<HalvoManager>();
            if (!wired)
                return;
            // The fields are set inside the builder, before the first frame is stepped.
            s.halvo.Tip = s.tip;
            s.halvo.m_mainHT = s.mainArea;
            s.halvo.m_bottomHT = s.bottomArea;
            s.halvo.ExitPanel = s.exitPanel;
        });
        game.Step();
        return (game, s, bridge);
    }

    private static RectTransform Element(Transform parent, string name)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        // The expected ad width depends on this size: 400 units at half scale make 200 pixels.
        rt.sizeDelta = new Vector2(400, 200);
        return rt;
    }

    /// <summary>
    /// Keeps the recorded order and gives each call as text, such as "openAd(level_win)", so name
    /// and arguments are compared together.
    /// </summary>
    private static string[] Calls(PublisherBridge bridge, params string[] methods) =>
        bridge.Calls.Where(c => methods.Contains(c.method)).Select(c => c.ToString()).ToArray();

    /// <summary>
    /// Watched lets the video run to its end by the clock; ClosedEarly ends its session by hand
    /// first.
    /// </summary>
    public enum Video { Watched, ClosedEarly }

    [Theory]
    // Free channels pay at once: no ad, no event, no tip, even with nothing ready.
    [InlineData("sucai", false, Video.Watched, true, false, null)]
    [InlineData("common", true, Video.Watched, true, false, null)]
    [InlineData("desktop", false, Video.Watched, false, false, "沒有视频广告")]
    [InlineData("desktop", true, Video.Watched, true, true, null)]
    [InlineData("desktop", true, Video.ClosedEarly, false, false, "打开视频失败")]
    public void A_rewarded_video_pays_only_when_watched_or_free(string channel, bool ready, Video video, bool paid, bool adOpened, string? tip)
    {
        // The video lasts half a second, so the 0.7 s step below outlasts it while a tip, which
        // shows for a second, is still up.
        var settings = new PublisherSettings { channel = channel, readyPositions = ready ? ["box_mfzs"] : [], videoSeconds = 0.5f };
        var (game, s, bridge) = Start(settings);
        using (game)
        {
            var rewards = 0;
            // Stays at -1 unless the reward callback runs, which then stores how many events had
            // been sent by that moment.
            var eventsBeforeReward = -1;
            s.halvo.OnShowAd("box_mfzs", () =>
            {
                rewards++;
                eventsBeforeReward = Calls(bridge, "TJCustomEvent").Length;
            });
            // On a free channel or with nothing ready there is no session to end.
            if (video == Video.ClosedEarly && bridge.Sessions.Count > 0)
                bridge.Finish(bridge.Sessions[0], watched: false);
            game.StepSeconds(0.7f); // past the video, within the tip's second

            Assert.Equal(paid ? 1 : 0, rewards);
            // Worked out from the inputs and not from adOpened, because a video closed early does
            // open an ad yet sends no ready event.
            Assert.Equal(ready && channel == "desktop", bridge.Calls.Any(c => c.method == "openAd"));
            Assert.Equal(adOpened ? ["TJCustomEvent(ad_video_ready, ad_pos=box_mfzs)"] : [], Calls(bridge, "TJCustomEvent"));
            if (adOpened)
                Assert.Equal(0, eventsBeforeReward); // the reward first, then the event
            if (tip is null)
                Assert.False(s.tip.gameObject.activeSelf);
            else
            {
                Assert.True(s.tip.gameObject.activeSelf);
                Assert.Equal(tip, s.tip.text);
            }
            Assert.Empty(game.Errors);
        }
    }

    [Fact]
    public void A_tip_floats_from_300_to_600_in_a_second_then_hides_and_is_dropped_without_a_label()
    {
        var (game, s, _) = Start();
        using (game)
        {
            var rect = s.tip.rectTransform;
            s.halvo.ShowTip("first");
            Assert.True(s.tip.gameObject.activeSelf);
            Assert.Equal("first", s.tip.text);
            Assert.Equal(300f, rect.localPosition.Y, 1e-3f);
            game.StepSeconds(0.5f);
            var y = rect.localPosition.Y;
            // Steady motion would stand at 450 after half a second; the wide range only requires
            // that the tip is under way, whatever its easing.
            Assert.InRange(y, 310f, 590f);
            Assert.True(s.tip.gameObject.activeSelf);

            // A new tip starts over and keeps its whole second.
            s.halvo.ShowTip("second");
            Assert.Equal(300f, rect.localPosition.Y, 1e-3f);
            // This is 1.3 s after the first tip but 0.8 s after the second. A hide still pending
            // from the first would have switched the label off by now.
            game.StepSeconds(0.8f);
            Assert.True(s.tip.gameObject.activeSelf);
            // Now 1.1 s after the second tip, just past its whole second.
            game.StepSeconds(0.3f);
            Assert.False(s.tip.gameObject.activeSelf);
            Assert.Equal(600f, rect.localPosition.Y, 1e-3f);
            Assert.Equal("second", s.tip.text);
        }

        // The label exists in this scene too, but the manager has no reference to it, so the tip
        // must vanish without an error.
        var (bare, unwired, _) = Start(wired: false);
        using (bare)
        {
            unwired.halvo.ShowTip("dropped");
            bare.StepSeconds(0.2f);
            Assert.False(unwired.tip.gameObject.activeSelf);
            Assert.Empty(bare.Errors);
        }
    }

    /// <summary>
    /// In both rows the button starts in the opposite state, so the expected result can only come
    /// from a change.
    /// </summary>
    [Theory]
    [InlineData(true, false, "box_mfzs:::True")]
    [InlineData(false, true, "box_mfzs:::False")]
    public void CheckAdReady_logs_the_readiness_and_shows_the_button_only_when_ready(bool ready, bool buttonWasActive, string line)
    {
        var (game, _, bridge) = Start(new PublisherSettings { readyPositions = ready ? ["box_mfzs"] : [] });
        using (game)
        {
            var button = new GameObject("VideoButton");
            button.SetActive(buttonWasActive);
            HalvoManager.instance!.CheckAdReady("box_mfzs", button);
            Assert.Contains((line, LogType.Log), game.Logs);
            Assert.Empty(game.Errors);
            Assert.Equal(ready, button.activeSelf);
            // The overload with a button asks the bridge twice. The count is taken before the next
            // line, which asks again.
            Assert.Equal(2, bridge.Calls.Count(c => c.method == "isAdReady"));
            Assert.Equal(ready, HalvoManager.instance.CheckAdReady("box_mfzs"));
        }
    }

    /// <summary>
    /// A negative hideAfter means the bottom ad is never hidden.
    /// </summary>
    [Theory]
    [InlineData(-1f, false)] // the bottom ad stays: the banner goes after 0.2 s
    [InlineData(0.1f, false)] // hidden again by the delayed step still pending
    [InlineData(0.4f, true)]
    public void The_banner_and_the_bottom_ad_take_turns(float hideAfter, bool bannerAtEnd)
    {
        var (game, s, bridge) = Start();
        using (game)
        {
            s.halvo.ShowAdBanner();
            s.halvo.OnShowMSG("load_msg");
            Assert.True(s.bottomArea.gameObject.activeSelf);
            Assert.Contains("load_msg", bridge.VisiblePositions);
            Assert.Contains("banner", bridge.VisiblePositions); // not yet
            if (hideAfter >= 0f)
            {
                game.StepSeconds(hideAfter);
                s.halvo.OnHideMSG("load_msg");
                Assert.False(s.bottomArea.gameObject.activeSelf);
                Assert.DoesNotContain("load_msg", bridge.VisiblePositions);
                // After 0.1 s the banner has not gone yet; after 0.4 s it had gone at 0.2 s and
                // the hide has brought it back.
                Assert.Contains("banner", bridge.VisiblePositions);
            }
            // Long enough for the 0.2 s step to have run in each row. With 0.1 it fires after the
            // hide and takes the banner down; with 0.4 it has already fired and the banner stays.
            game.StepSeconds(0.5f);
            Assert.Equal(bannerAtEnd, bridge.VisiblePositions.Contains("banner"));
            Assert.Equal(hideAfter < 0f, s.bottomArea.gameObject.activeSelf);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Native_ads_go_out_with_or_without_their_areas(bool wired)
    {
        var (game, s, bridge) = Start(new PublisherSettings { readyPositions = ["load_msg"] }, wired);
        using (game)
        {
            // The bottom ad opens at once under its fixed position, whatever title the screen passes.
            s.halvo.OnShowMSG("anything");
            var open = Assert.Single(bridge.Calls, c => c.method == "openYsAd");
            Assert.Equal("load_msg", open.args[0]);
            // Without an area the ad is still requested, with a width of zero.
            Assert.Equal(wired ? "200" : "0", open.args[1]); // 400 canvas units on a half-scale screen
            Assert.Equal(wired, s.bottomArea.gameObject.activeSelf);

            // The main ad waits for readiness; hiding it ends the wait.
            s.halvo.OnShowZu();
            Assert.Equal(wired, s.mainArea.gameObject.activeSelf);
            // The position is not ready during this wait, so the later count also covers this
            // time.
            game.StepSeconds(1.5f);
            s.halvo.OnHideZu();
            Assert.False(s.mainArea.gameObject.activeSelf);
            // Readiness arrives after the hide. A wait that had survived would open the ad in the
            // next 1.5 s and make a second openYsAd call.
            bridge.settings.readyPositions.Add("mini_video");
            game.StepSeconds(1.5f);
            Assert.Single(bridge.Calls, c => c.method == "openYsAd");
            Assert.Contains(bridge.Calls, c => c.ToString() == "closeAd(mini_video)");

            // The position is ready now, so one frame is enough for the ad to open.
            s.halvo.OnShowZu();
            game.Step();
            Assert.Equal("mini_video", bridge.Calls.Last(c => c.method == "openYsAd").args[0]);
            // Showing the ad again after hiding it must not count as a repeated request.
            Assert.Empty(game.Warnings);
        }
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(7, true)]
    public void Interstitials_open_only_where_the_publisher_allows_and_never_call_back(int level, bool opens)
    {
        // The rule includes its own level: 2 stays shut, 3 and 7 open.
        var settings = new PublisherSettings { interstitials = [new InterstitialRule { position = "level_win", fromLevel = 3 }], videoSeconds = 0.5f };
        var (game, s, bridge) = Start(settings);
        using (game)
        {
            var called = 0;
            s.halvo.OnShowAdPlaque("level_win", level, () => called++);
            Assert.Equal(opens ? ["openAd(level_win)"] : [], Calls(bridge, "openAd"));
            Assert.Equal(opens ? 1 : 0, bridge.Sessions.Count);
            // Twice the video's length, so the session has ended by itself and a callback would
            // have had its chance to run.
            game.StepSeconds(1f);
            Assert.Empty(bridge.Sessions);
            Assert.Equal(0, called);
        }
    }

    /// <summary>
    /// In the last row there is neither a channel dialog nor a wired panel, and the key must do
    /// nothing without raising an error.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, false)]
    [InlineData(false, true, false, true)]
    [InlineData(false, false, false, false)]
    public void The_back_key_opens_the_channel_dialog_or_the_exit_panel_once_per_press(bool supportsExit, bool wired, bool dialog, bool panel)
    {
        var (game, s, bridge) = Start(new PublisherSettings { supportsExit = supportsExit }, wired);
        using (game)
        {
            game.KeyDown(KeyCode.Escape);
            game.Step();
            Assert.Equal(panel, s.exitPanel.activeSelf);
            // Closed by hand while the key is still down; a panel reopened by the held key would
            // show up in the check after the release.
            s.exitPanel.SetActive(false);
            game.Step(5); // held: nothing more
            game.KeyUp(KeyCode.Escape);
            game.Step();
            Assert.Equal(dialog ? 1 : 0, bridge.Calls.Count(c => c.method == "openExitGame"));
            Assert.False(s.exitPanel.activeSelf);

            // A fresh press after the release must work again, taking the dialog count from 1 to
            // 2.
            game.PressKey(KeyCode.Escape);
            Assert.Equal(dialog ? 2 : 0, bridge.Calls.Count(c => c.method == "openExitGame"));
            Assert.Equal(panel, s.exitPanel.activeSelf);
            Assert.Empty(game.Errors);
        }
    }
}
