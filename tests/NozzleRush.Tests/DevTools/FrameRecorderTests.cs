/*
 * Tests the developer tools that capture or report on a running game: the frame recorder, the
 * screenshot key, the frame-rate caption and the build date. The capture tests put a FakeCapture
 * in the render state, so capture requests can be queued without a window, and TakeRequests
 * empties that queue for checking. Requests queued while a recorder starts are drained first, so
 * that the frames under test can be matched one to one. The caption and date tests need no capture
 * device and compare text or times directly.
 */
using System.Globalization;
using NozzleRush.Engine;
using NozzleRush.Engine.Testing;

namespace NozzleRush.Tests.DevTools;

public sealed class FrameRecorderTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "frames-" + Guid.NewGuid().ToString("N"), "deep", "shots");

    public void Dispose()
    {
        // The folder lies two levels below the test's own root, which leaves the recorder missing
        // parents to create. Climbing both levels removes the whole tree and not just "shots".
        var root = Path.GetDirectoryName(Path.GetDirectoryName(folder))!;
        if (Directory.Exists(root))
            Directory.Delete(root, true);
    }

    // Stands in for the window's capture, so the requests can be read back headless.
    private sealed class FakeCapture : IScreenCaptureDevice
    {
    }

    /// <summary>
    /// Taking a request removes it, so a call returns what was queued since the last call, in the
    /// order it was taken. Tests also call it just to discard what is waiting.
    /// </summary>
    private static List<(string path, int superSize)> TakeRequests(GameHarness game)
    {
        var taken = new List<(string, int)>();
        while (RenderState.For(game.runtime).TryTakeCaptureRequest(out var path, out var size))
            taken.Add((path, size));
        return taken;
    }

    [Fact]
    public void The_recorder_fixes_the_clock_and_names_each_frame_by_its_count()
    {
        using var game = new GameHarness();
        RenderState.For(game.runtime).captureDevice = new FakeCapture();
        game.LoadScene("s", () => new GameObject("Rec").AddComponent<SimpleRecorder>().folder = folder);
        game.Step();
        Assert.True(Directory.Exists(folder));
        Assert.Contains(game.Logs, l => l.message == "25");
        TakeRequests(game);

        var start = Time.time;
        var paths = new List<string>();
        var expected = new List<string>();
        for (var i = 0; i < 25; i++)
        {
            game.Step();
            expected.Add(Path.Combine(folder, $"image_{Time.frameCount:D4}.png"));
            var taken = TakeRequests(game);
            Assert.Single(taken);
            paths.Add(taken[0].path);
        }
        // At the recorder's rate of 25 a frame lasts 0.04 s, so 25 frames make 1 s. At the
        // harness's usual 1/60 s they would make about 0.42 s.
        Assert.Equal(1f, Time.time - start, 4);
        Assert.Equal(expected, paths);
    }

    [Fact]
    public void A_recorder_for_the_run_keeps_its_rate_and_records_on_through_scene_loads()
    {
        using var game = new GameHarness();
        RenderState.For(game.runtime).captureDevice = new FakeCapture();
        game.LoadScene("a", () => new GameObject("Menu"));
        using (game.runtime.Enter())
            SimpleRecorder.Attach(folder, 30);
        game.Step();
        // Awake saw the rate asked for, not the component's default.
        Assert.Equal(["30"], game.Logs.Where(l => l.message is "25" or "30").Select(l => l.message).ToArray());
        TakeRequests(game);

        var start = Time.time;
        // The recorder was attached while scene "a" was up and must outlive it: after "b" is
        // loaded, each of the 30 frames still yields one request, and at 1/30 s they add up to 1
        // s.
        game.LoadScene("b", () => new GameObject("Level"));
        for (var i = 0; i < 30; i++)
        {
            game.Step();
            var shot = Assert.Single(TakeRequests(game));
            Assert.Equal(SimpleRecorder.FrameFile(folder, Time.frameCount), shot.path);
        }
        Assert.Equal("b", SceneManager.GetActiveScene().name);
        Assert.Equal(1f, Time.time - start, 4);
    }

    /// <summary>
    /// The first row leaves the capture device unset. The second puts a file at the folder's path
    /// and aims the recorder beneath it, so creating the directory has to fail.
    /// </summary>
    [Theory]
    [InlineData(false, true, "SimpleRecorder: no window to capture")]
    [InlineData(true, false, "SimpleRecorder: cannot make the folder")]
    public void A_recorder_that_cannot_write_says_so_once_and_asks_for_nothing(bool window, bool folderCanBeMade, string said)
    {
        var target = folder;
        if (!folderCanBeMade)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(folder)!);
            File.WriteAllText(folder, ""); // a file where the folder would go
            target = Path.Combine(folder, "frames");
        }
        using var game = new GameHarness();
        if (window)
            RenderState.For(game.runtime).captureDevice = new FakeCapture();
        game.LoadScene("s", () => new GameObject("Rec").AddComponent<SimpleRecorder>().folder = target);
        game.Step(10);
        Assert.Empty(TakeRequests(game));
        // Ten frames have run, so a message repeated per frame would fail the single match.
        var line = Assert.Single(game.Logs, l => l.message.StartsWith("SimpleRecorder:", StringComparison.Ordinal));
        Assert.StartsWith(said, line.message, StringComparison.Ordinal);
        Assert.Contains(target, line.message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(5, "out/image_0005.png")]
    [InlineData(987, "out/image_0987.png")]
    [InlineData(12345, "out/image_12345.png")]
    public void Frame_files_are_padded_to_four_digits_and_never_cut(int frame, string expected) =>
        Assert.Equal(expected, SimpleRecorder.FrameFile("out", frame));

    [Fact]
    public void The_screenshot_key_takes_one_shot_at_the_chosen_multiple()
    {
        using var game = new GameHarness();
        RenderState.For(game.runtime).captureDevice = new FakeCapture();
        game.LoadScene("s", () => new GameObject("Shot").AddComponent<ScreenShot>().resolutionMultiplier = 2);
        game.Step(2);
        // KeyDown leaves Space held through the three frames, so a single request shows that the
        // press counts and not the hold.
        game.KeyDown(KeyCode.Space);
        game.Step(3);
        var taken = TakeRequests(game);
        var shot = Assert.Single(taken);
        Assert.Equal(2, shot.superSize);
        Assert.Equal(Path.Combine(Application.persistentDataPath, ScreenShot.Folder), Path.GetDirectoryName(shot.path));
    }

    [Fact]
    public void F12_in_the_play_scene_saves_a_screenshot_into_the_data_folder()
    {
        var data = Path.Combine(Path.GetTempPath(), "shot-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The game is declared inside the try, so it is disposed before the finally block
            // deletes the folder it writes to.
            using var game = NozzleRush.Tests.Acceptance.Autopilot.StartGame(data);
            RenderState.For(game.runtime).captureDevice = new FakeCapture();
            game.PressKey(KeyCode.Space); // the component's default key is not the play scene's
            Assert.Empty(TakeRequests(game));
            game.PressKey(KeyCode.F12);
            var shot = Assert.Single(TakeRequests(game));
            Assert.Equal(Path.Combine(data, ScreenShot.Folder), Path.GetDirectoryName(shot.path));
            Assert.Contains(game.Logs, l => l.message == "screenshot: " + shot.path);
            // Pressed again at once (the name's time stamp has whole seconds): a second file, not the first overwritten.
            game.PressKey(KeyCode.F12);
            game.PressKey(KeyCode.F12);
            var again = TakeRequests(game).Select(r => r.path).ToList();
            Assert.Equal(2, again.Count);
            Assert.Equal(3, again.Append(shot.path).Distinct().Count());
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }
    }

    [Fact]
    public void A_screenshot_name_has_no_slash_space_or_colon()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // The culture is pinned so that the date separators cannot vary with the machine, and
            // put back afterwards because other tests may run on the same thread.
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal("Screenshot_12-23-2026_06-05-09.png", ScreenShot.FileName(new DateTime(2026, 12, 23, 6, 5, 9)));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// The build number counts days from 2000-01-01 and the revision counts units of two seconds:
    /// 1800 is 3600 s, or 01:00, and 21600 is 43200 s, or 12:00.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "2000-01-01 00:00:00")]
    [InlineData(1, 1800, "2000-01-02 01:00:00")]
    [InlineData(9853, 21600, "2026-12-23 12:00:00")]
    public void The_build_date_is_days_and_half_seconds_after_2000(int build, int revision, string expected) =>
        Assert.Equal(expected, BuildDate.Date(new Version(0, 1, build, revision)).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));

    [Fact]
    public void The_rate_caption_refreshes_once_a_real_second_whatever_the_time_scale()
    {
        using var game = new GameHarness();
        Text text = null!;
        game.LoadScene("s", () =>
        {
            var go = new GameObject("Fps");
            text = go.AddComponent<Text>();
            var counter = go.AddComponent<FpsCounter>();
            // The field is private, so reflection does the wiring that a scene would otherwise
            // supply.
            typeof(FpsCounter).GetField("_fpsText", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(counter, text);
        });
        Time.timeScale = 0.25f; // slow motion: the game clock runs at a quarter
        var refreshes = 0;
        // Refreshes fall near 0, 1 and 2 s of real time, which makes three. The scaled clock would
        // reach just 0.525 s and give one. Clearing the caption after each frame lets a refresh be
        // counted once.
        for (var frame = 0; frame < 126; frame++) // 2.1 s of real time
        {
            game.Step();
            if (!string.IsNullOrEmpty(text.text))
                refreshes++;
            text.text = "";
        }
        Assert.Equal(3, refreshes);
    }

    [Fact]
    public void A_rate_shown_again_reuses_its_caption()
    {
        using var game = new GameHarness();
        Text text = null!;
        game.LoadScene("s", () =>
        {
            var go = new GameObject("Fps");
            text = go.AddComponent<Text>();
            typeof(FpsCounter).GetField("_fpsText", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(go.AddComponent<FpsCounter>(), text);
        });
        // The first run ends past the refresh at 1 s and the second, ending at 2.1 s, passes the
        // next. As the caption is cleared in between, a match proves that it was written again.
        game.StepSeconds(1.1f);
        var first = text.text;
        text.text = "";
        game.StepSeconds(1f); // the harness's frames are all 1/60 s: the same rate
        Assert.Equal(first, text.text);
        Assert.Same(first, text.text); // not a new string each refresh
    }

    /// <summary>
    /// 1 / 0.016 is about 62.5 and shows as 62; 1 / 0.25 is exactly 4.
    /// </summary>
    [Theory]
    [InlineData(0.016f, "FPS: 62")]
    [InlineData(0.25f, "FPS: 4")]
    public void The_rate_caption_shows_the_whole_frames_per_second(float smoothDelta, string expected) =>
        Assert.Equal(expected, FpsCounter.Caption(smoothDelta));
}
