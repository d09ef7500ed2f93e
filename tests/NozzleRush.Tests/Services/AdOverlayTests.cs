/*
 * Checks the ad overlay on a small scene built in code: a button over the whole canvas, a tip text
 * and a HalvoManager. Start installs the bridge, loads the scene and returns the pieces. The tests
 * then ask the manager for a video or a banner, step the game and look at the overlay, the
 * bridge's sessions and calls, and the presses that reach the button underneath.
 */
using System.Numerics;
using NozzleRush.Engine;
using NozzleRush.Engine.Testing;
using Zu;

namespace NozzleRush.Tests.Services;

public sealed class AdOverlayTests
{
    private static (GameHarness game, HalvoManager halvo, PublisherBridge bridge, Button under) Start()
    {
        var game = new GameHarness();
        // Installed before the scene loads, so it is in place when the manager is created. The
        // three-second video sets the countdown values and waits below.
        var bridge = PublisherBridge.Install(game.runtime, new PublisherSettings { videoSeconds = 3f });
        // Filled in by the scene callback, which has to have run before these are returned.
        HalvoManager halvo = null!;
        Button under = null!;
        game.LoadScene("Main", () =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var rt = new GameObject("GameButton", canvas.transform).AddComponent<RectTransform>();
            // The button fills the canvas, so a tap anywhere reaches it unless something lies on
            // top. That is what makes the press count a test of covering.
            rt.SetFill();
            rt.gameObject.AddComponent<Image>();
            under = rt.gameObject.AddComponent<Button>();
            var tip = new GameObject("Tip", canvas.transform).AddComponent<Text>();
            // Keeps the tip from catching taps meant for the button when it is shown after a
            // failed video.
            tip.raycastTarget = false;
            tip.gameObject.SetActive(false);
            halvo = new GameObject("HalvoManager").AddComponent<HalvoManager>();
            halvo.Tip = tip;
        });
        game.Step();
        return (game, halvo, bridge, under);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_video_shows_its_position_and_countdown_and_closing_it_early_reports_failure(bool closeEarly)
    {
        var (game, halvo, bridge, under) = Start();
        using (game)
        {
            var gamePresses = 0;
            under.onClick.AddListener(() => gamePresses++);
            var rewards = 0;
            halvo.OnShowAd("pass_mfzs", () => rewards++);
            game.Step();
            var overlay = EngineObject.FindObjectsOfType<AdOverlay>().Single();
            Assert.True(overlay.screen.activeInHierarchy);
            Assert.Equal("pass_mfzs", overlay.positionLabel.text);
            Assert.Equal("3", overlay.countdownLabel.text);
            // Leaves 1.9 seconds, which the label rounds up to 2.
            game.StepSeconds(1.1f);
            Assert.Equal("2", overlay.countdownLabel.text);

            // The game beneath gets no presses while the ad covers it.
            game.Tap(new Vector2(Screen.width / 2f, Screen.height / 4f));
            Assert.Equal(0, gamePresses);
            // The tap must not have ended the video either.
            Assert.Single(bridge.Sessions);

            // Either the close button is tapped with time still left, or another 2 seconds bring
            // the total to 3.1, past the end of the video.
            if (closeEarly)
                game.Tap(overlay.closeButton.GetComponent<RectTransform>()!.screenRect.center);
            else
                game.StepSeconds(2f);
            game.Step();
            Assert.Empty(bridge.Sessions);
            Assert.False(overlay.screen.activeInHierarchy);
            Assert.Equal(closeEarly ? 0 : 1, rewards);
            // The tip must show the failure text after an early close and must not after a full
            // video.
            Assert.Equal(closeEarly, halvo.Tip!.gameObject.activeSelf && halvo.Tip.text == "打开视频失败");
            // The ad event is sent only for a video watched to its end.
            Assert.Equal(closeEarly ? 0 : 1, bridge.Calls.Count(c => c.method == "TJCustomEvent"));
            // Also covers the tap on the close button, which must not fall through to the game.
            Assert.Equal(0, gamePresses);

            // Nothing covers the game once the ad is gone.
            game.Tap(new Vector2(Screen.width / 2f, Screen.height / 4f));
            Assert.Equal(1, gamePresses);
        }
    }

    [Fact]
    public void The_banner_strip_shows_while_the_banner_is_open_and_the_overlay_is_one_object_kept_across_loads()
    {
        var (game, halvo, _, _) = Start();
        using (game)
        {
            halvo.ShowAdBanner();
            game.Step();
            var overlay = AdOverlay.Ensure();
            Assert.True(overlay.banner.activeInHierarchy);
            Assert.False(overlay.screen.activeInHierarchy);
            var strip = overlay.banner.GetComponent<RectTransform>()!.screenRect;
            Assert.Equal(0f, strip.y, 1e-3f);
            // Together with the check above, the strip starts at y 0 and spans the screen's width.
            Assert.Equal(Screen.width, strip.width, 1e-3f);

            // Loads the scene again while the banner is open, so the checks below cover both the
            // overlay object and its state.
            SceneManager.LoadScene("Main");
            game.Step();
            Assert.Same(overlay, AdOverlay.Ensure());
            // Ensure must find the kept overlay and not leave a second one behind.
            Assert.Single(EngineObject.FindObjectsOfType<AdOverlay>());
            Assert.True(overlay.banner.activeInHierarchy);

            // Taken through instance, because the manager returned by Start dates from before the
            // reload.
            HalvoManager.instance!.HideAdBanner();
            game.Step();
            Assert.False(overlay.banner.activeInHierarchy);
        }
    }
}
