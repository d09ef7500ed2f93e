/*
 * Tests the managers that carry ads, channel and statistics between the game and PublisherBridge.
 * Start installs a bridge with the given settings, loads a scene holding a HalvoManager and
 * returns the harness for the caller to dispose. Calls go through a manager to the bridge, which
 * records them; a rewarded video's result comes back as text split by "#" and is passed to the
 * callback kept by ADManager. Waiting and playing videos advance only as a test steps the clock.
 */
using NozzleRush.Engine;
using NozzleRush.Engine.Testing;
using NozzleRush.Services;
using Zu;

namespace NozzleRush.Tests.Services;

public sealed class PublisherTests
{
    private static (GameHarness game, HalvoManager halvo, PublisherBridge bridge) Start(PublisherSettings? settings = null)
    {
        var game = new GameHarness();
        var bridge = PublisherBridge.Install(game.runtime, settings ?? new PublisherSettings());
        HalvoManager halvo = null!;
        // The builder has run when LoadScene returns, so halvo is set; no frame has been stepped
        // yet.
        game.LoadScene("Main", () => halvo = new GameObject("HalvoManager").AddComponent<HalvoManager>());
        return (game, halvo, bridge);
    }

    /// <summary>
    /// Case matters: "common" is free and "Common" is not, and an empty channel is not free either.
    /// </summary>
    [Theory]
    [InlineData("sucai", true)]
    [InlineData("common", true)]
    [InlineData("Common", false)]
    [InlineData("oppo", false)]
    [InlineData("", false)]
    public void Free_channels_are_matched_exactly(string channel, bool free)
    {
        var (game, halvo, _) = Start(new PublisherSettings { channel = channel });
        using (game)
        {
            Assert.Equal(free, halvo.GetChannel());
            // The overload with an argument compares it with the configured channel, again by
            // exact case.
            Assert.Equal(channel == "oppo", halvo.GetChannel("oppo"));
            Assert.False(halvo.GetChannel("OPPO"));
        }
    }

    [Fact]
    public void The_kept_calls_are_bounded_and_hold_the_latest()
    {
        var (game, _, bridge) = Start();
        using (game)
        {
            // Five times the limit forces the list to be trimmed, and numbered names show which
            // calls were kept.
            for (var i = 0; i < 5 * PublisherBridge.MaxKeptCalls; i++)
                bridge.isAdReady("p" + i);
            // The count may fall to three quarters of the limit because old calls are dropped
            // several at a time.
            Assert.InRange(bridge.Calls.Count, PublisherBridge.MaxKeptCalls * 3 / 4, PublisherBridge.MaxKeptCalls);
            Assert.Equal("p" + (5 * PublisherBridge.MaxKeptCalls - 1), bridge.Calls[^1].args[0]);
            // The first kept number must equal the total minus the count, so the kept calls have
            // no gap. With a limit of 100 and 80 kept out of 500, the list would run from p420 to
            // p499.
            Assert.Equal("p" + (5 * PublisherBridge.MaxKeptCalls - bridge.Calls.Count), bridge.Calls[0].args[0]);
        }
    }

    [Fact]
    public void Level_and_custom_statistics_reach_the_bridge_and_the_statistics_file()
    {
        var (game, halvo, bridge) = Start();
        using (game)
        {
            halvo.OnTjStartLevel(3);
            halvo.OnTjStartWin(3);
            halvo.OnTjLevelFail(3);
            halvo.OnTjCustom("ad_video_ready", "ad_pos", "box_mfzs");
            // The level number becomes "L_3", and a win or a loss is sent with an empty second
            // argument.
            Assert.Equal(
                ["startLevel(L_3)", "finishLevel(L_3, )", "failLevel(L_3, )", "TJCustomEvent(ad_video_ready, ad_pos=box_mfzs)"],
                bridge.Calls.Select(c => c.ToString()));

            // The file holds one JSON object for each call, in the order of the calls, so the
            // lines can be picked by index.
            var lines = JsonLinesFile.Read(Path.Combine(Application.persistentDataPath, "statistics.jsonl"));
            Assert.Equal(4, lines.Count);
            Assert.Equal("L_3", lines[0].GetProperty("level").GetString());
            Assert.Equal("", lines[1].GetProperty("score").GetString());
            Assert.Equal("box_mfzs", lines[3].GetProperty("attributes").GetProperty("ad_pos").GetString());
        }
    }

    [Fact]
    public void Managers_are_persistent_objects_made_once_and_kept_across_loads()
    {
        var (game, _, _) = Start();
        using (game)
        {
            // The scene builder adds only a HalvoManager; the TjManager object is made by code and
            // named after its type.
            var tj = TjManager.Instance;
            Assert.Equal("TjManager", tj.gameObject.name);
            Assert.Same(tj, TjManager.Instance);
            SceneManager.LoadScene("Main");
            game.Step();
            // Asks the engine whether the object survived, since a C# reference stays non-null
            // even after its object is destroyed.
            Assert.True(EngineObject.IsAlive(tj));
            Assert.Same(tj, TjManager.Instance);
            // The reload must not leave a second manager beside the kept one.
            Assert.Single(EngineObject.FindObjectsOfType<TjManager>());
        }
    }

    [Fact]
    public void A_rewarded_video_reports_through_the_callback_text_to_the_kept_callback()
    {
        var (game, _, bridge) = Start(new PublisherSettings { readyPositions = ["pass_mfzs"], videoSeconds = 0.5f });
        using (game)
        {
            var results = new List<(ADResult result, string[] fields)>();
            // This position is not in the ready list, so the callback gets NotReady at once and
            // the bridge is not asked to open anything.
            ADManager.Instance.OpenAd("gift_mfzs", (r, f) => results.Add((r, f)));
            Assert.Equal([ADResult.NotReady], results.Select(r => r.result));
            Assert.DoesNotContain(bridge.Calls, c => c.method == "openAd");

            ADManager.Instance.OpenAd("pass_mfzs", (r, f) => results.Add((r, f)));
            Assert.Single(bridge.Sessions);
            Assert.True(AudioListener.pause); // silent while the video plays
            // At 0.4 s the half-second video is still running, so NotReady is the only result so
            // far; the next step takes it to 0.6 s.
            game.StepSeconds(0.4f);
            Assert.Single(results);
            game.StepSeconds(0.2f);
            Assert.Equal(ADResult.Success, results[1].result);
            Assert.False(AudioListener.pause); // the game's own (unpaused) state is back
            // The fields handed to the callback begin with the position.
            Assert.Equal("pass_mfzs", results[1].fields[0]);
            Assert.Empty(bridge.Sessions);

            // The callback is dropped after use; a late or repeated report reaches no one.
            ADManager.Instance.VideoCallBack("pass_mfzs#true#0#x#y#video");
            Assert.Equal(2, results.Count);
        }
    }

    /// <summary>
    /// The second field decides: "true" in any of the tested cases succeeds, while "false", an
    /// empty field or a missing one fails. Text without a separator must give Failed and not throw.
    /// </summary>
    [Theory]
    [InlineData("pos#true#1#s#a#v", ADResult.Success)]
    [InlineData("pos#TRUE#1#s#a#v", ADResult.Success)]
    [InlineData("pos#false#1#s#a#v", ADResult.Failed)]
    [InlineData("pos##1#s#a#v", ADResult.Failed)]
    [InlineData("pos", ADResult.Failed)]
    public void Callback_text_results(string text, ADResult expected)
    {
        var (game, _, _) = Start(new PublisherSettings { positions = [new AdPosition { name = "pos", kind = AdKind.Rewarded }] });
        using (game)
        {
            // Nullable, so a callback that never ran cannot pass for a result.
            ADResult? got = null;
            // Opening comes first because it stores the callback that the text is reported to.
            ADManager.Instance.OpenAd("pos", (r, _) => got = r);
            ADManager.Instance.VideoCallBack(text);
            Assert.Equal(expected, got);
        }
    }

    [Fact]
    public void A_native_ad_waits_for_readiness_once_per_position_and_opens_over_its_area_in_pixels()
    {
        var (game, _, bridge) = Start(new PublisherSettings { readyPositions = [] });
        using (game)
        {
            RectTransform area = null!;
            game.runtime.RegisterScene("ui", () =>
            {
                var canvas = new GameObject("Canvas");
                canvas.AddComponent<Canvas>();
                canvas.AddComponent<RectTransform>();
                var slot = new GameObject("slot", canvas.transform);
                area = slot.AddComponent<RectTransform>();
                // Anchor and pivot are both at the top centre, so the offset of -100 puts the
                // area's top edge 100 units below the canvas top.
                area.anchorMin = area.anchorMax = new System.Numerics.Vector2(0.5f, 1f);
                area.pivot = new System.Numerics.Vector2(0.5f, 1f);
                area.sizeDelta = new System.Numerics.Vector2(540, 400); // canvas units: half the screen's scale
                area.anchoredPosition = new System.Numerics.Vector2(0, -100);
            });
            game.LoadScene("ui");
            ADManager.Instance.OpenYsAdWhenReady(area, "mini_video");
            // The second request is refused with a warning while the first is still waiting.
            ADManager.Instance.OpenYsAdWhenReady(area, "mini_video");
            Assert.Single(game.Warnings, w => w == "Don't open same positionName repeated!");
            game.StepSeconds(2.5f);
            Assert.DoesNotContain(bridge.Calls, c => c.method == "openYsAd");

            bridge.settings.readyPositions.Add("mini_video");
            // The wait must notice the new readiness within 1.1 s and then open the ad just once.
            game.StepSeconds(1.1f);
            // Worked through at half scale: width 540 gives 270 and height 400 gives 200; the left
            // edge at (1080 - 540) / 2 = 270 units gives 135, and the top at 100 units gives 50.
            var open = Assert.Single(bridge.Calls, c => c.method == "openYsAd");
            // 540 × 960 window, canvas 1080 × 1920: half a pixel per unit; x from the left, y from the top.
            Assert.Equal(["mini_video", "270", "200", "135", "50", "1"], open.args);

            // Closing ends a pending wait: nothing opens when the position becomes ready later.
            bridge.settings.readyPositions.Clear();
            // Nothing is ready at this point, so the request waits and CloseAd has something to
            // cancel.
            ADManager.Instance.OpenYsAdWhenReady(area, "load_msg");
            ADManager.Instance.CloseAd("load_msg");
            bridge.settings.readyPositions.Add("load_msg");
            game.StepSeconds(2f);
            // The one call is still the earlier mini_video; a surviving wait would have added
            // load_msg.
            Assert.Single(bridge.Calls, c => c.method == "openYsAd");
        }
    }

    [Fact]
    public void Managers_used_while_a_scene_builds_work_and_wake_with_it()
    {
        using var game = new GameHarness();
        var bridge = PublisherBridge.Install(game.runtime, new PublisherSettings { channel = "vivo" });
        string? channel = null;
        // The manager is first asked for inside the builder, while the scene is still being put
        // together, and must already answer with the configured channel.
        game.LoadScene("Main", () => channel = CoreManager.Instance.GetChannel());
        Assert.Equal("vivo", channel);
        ADManager.Instance.OpenAd("pass_mfzs", (_, _) => { });
        game.StepSeconds(bridge.settings.videoSeconds + 0.5f); // the ad manager's Update runs the ad clock
        Assert.Empty(bridge.Sessions);
    }

    [Fact]
    public void Interstitials_open_only_from_their_level()
    {
        // Only level_win has a rule, and it holds from level 3 on.
        var settings = new PublisherSettings { interstitials = [new InterstitialRule { position = "level_win", fromLevel = 3 }] };
        var (game, _, _) = Start(settings);
        using (game)
        {
            Assert.False(ADManager.Instance.IsAdBeOpenInLevel("level_win", 2));
            Assert.True(ADManager.Instance.IsAdBeOpenInLevel("level_win", 3));
            // A position without a rule stays shut however high the level is.
            Assert.False(ADManager.Instance.IsAdBeOpenInLevel("level_fail", 9));
        }
    }
}
