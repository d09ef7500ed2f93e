/*
 * Plays whole levels through the real executable with the autoplayer and checks the outcome from
 * the JSON summary, the log output and a screenshot. The first class compares headless, windowed
 * and replayed runs, then lets the autoplayer carry on into level two. The second breaks a level
 * file while the game is watching it and expects an error notice over a level that keeps running.
 * Each test keeps its files in a temporary folder that is deleted afterwards.
 */
namespace NozzleRush.Desktop.Tests;

public sealed class AutoplayWindowTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("nozzlerush-autoplay-");

    public void Dispose() => folder.Delete(recursive: true);

    private string In(string name) => Path.Combine(folder.FullName, name);

    [Fact]
    public void The_autoplayer_wins_level_one_alike_headless_and_in_the_fixed_step_window_and_its_recording_replays_to_the_same_end()
    {
        // The three runs use separate data folders, so no saved progress passes from one to the
        // next.
        var headless = GameProcess.Run(["--headless", "--autoplay", "--one-level", "--level", "1", "--record", In("run.jsonl"), "--data-dir", In("a")]);
        var window = GameProcess.Run(["--autoplay", "--one-level", "--fixed-step", "--fast-forward", "--level", "1", "--data-dir", In("b")]);
        // Started without --autoplay, so the play has to come from the recording alone.
        var replay = GameProcess.Run(["--headless", "--level", "1", "--replay", In("run.jsonl"), "--data-dir", In("c")]);
        Assert.True(headless.exitCode == 0, headless.stderr);
        Assert.True(window.exitCode == 0, window.stderr);
        Assert.True(replay.exitCode == 0, replay.stderr);
        var (h, w, r) = (headless.Summary(), window.Summary(), replay.Summary());
        Assert.Equal("Win", h.GetProperty("state").GetString());
        // The run began at level 1, so 2 shows that the win moved the level on.
        Assert.Equal(2, h.GetProperty("level").GetInt32());
        Assert.Equal("inputended", h.GetProperty("exitReason").GetString());
        Assert.Equal("inputended", w.GetProperty("exitReason").GetString());
        // Equal frame counts and physics hashes ask for the same simulation in each run, not
        // merely the same result. ToString lets text and number fields be compared alike.
        foreach (var key in new[] { "frames", "state", "level", "levelGems", "physicsHash" })
        {
            Assert.Equal(h.GetProperty(key).ToString(), w.GetProperty(key).ToString());
            Assert.Equal(h.GetProperty(key).ToString(), r.GetProperty(key).ToString());
        }
    }

    [Fact]
    public void Left_to_itself_the_autoplayer_presses_next_and_plays_level_two()
    {
        var shot = In("level2.png");
        // The frame limit ends this run, and it must be long enough to finish level one and still
        // be inside level two. A change to the autoplayer's pace may require a new number.
        var r = GameProcess.Run(["--autoplay", "--fixed-step", "--fast-forward", "--level", "1", "--frames", "1100", "--screenshot", shot, "--data-dir", In("d")]);
        Assert.True(r.exitCode == 0, r.stderr);
        var summary = r.Summary();
        Assert.Equal("Playing", summary.GetProperty("state").GetString());
        Assert.Equal(2, summary.GetProperty("level").GetInt32());
        // Level one's gems were credited by NEXT on the way.
        Assert.True(summary.GetProperty("gemBalance").GetInt32() > 0, summary.ToString());
        // The level is drawn and played: sky above, the pale floor below, and no orange PLAY button over it.
        var image = PngImage.Load(shot);
        Assert.True(image.Share(0, 150, 540, 350, c => c.b > 200 && c.b > c.r + 40) > 0.8f, "sky");
        // Bright red and green with clearly less blue: (220, 215, 190) passes, because 190 + 20 is
        // below 220, while pure white does not.
        Assert.True(image.Share(0, 640, 200, 760, c => c.r > 200 && c.g > 200 && c.b < 210 && c.b + 20 < c.r) > 0.5f, "floor");
        // An upper limit this time: a few orange pixels are tolerated, a button filling the area
        // is not.
        Assert.True(image.Share(200, 700, 340, 770, c => c.r > 220 && c.g is > 100 and < 170 && c.b < 80) < 0.05f, "no PLAY button");
    }
}

[Collection(ExclusiveWindowInput.Name)]
public sealed class WatchWindowTests : IDisposable
{
    /// <summary>
    /// Applies to each wait separately, not to the whole test.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("nozzlerush-watch-window-");

    public void Dispose() => folder.Delete(recursive: true);

    [Fact]
    public void A_broken_edit_under_watch_shows_its_error_in_red_over_the_level_that_plays_on()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        var copy = Path.Combine(folder.FullName, "content");
        // The test works on a copy, so breaking a level does not touch the content that other
        // tests use.
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var shot = Path.Combine(folder.FullName, "broken.png");
        // Starts in level 2 because that is the file edited below. The 300 frames must leave time
        // for the edit to be noticed and drawn before the screenshot.
        using var game = new UI.UIGameProcess("--watch", "--autoplay", "--content", copy, "--level", "2", "--frames", "300", "--screenshot", shot);
        // The edit has to come after the level has loaded; made earlier, it would test starting
        // with broken content instead.
        game.WaitForOutput("window: first frame presented", Limit);
        var level = Path.Combine(copy, "levels", "level2.yaml");
        // The added bracket opens a YAML list that is never closed, so the file no longer parses.
        File.WriteAllText(level, File.ReadAllText(level).Replace("components:", "components: [", StringComparison.Ordinal));
        game.WaitForOutput("[error] watch: levels/level2.yaml:", Limit);
        // The error is reported, yet the run still has to end with exit code 0.
        Assert.Equal(0, game.WaitForExit(Limit));
        Assert.Contains("\"state\":\"Playing\"", game.Output);

        var image = PngImage.Load(shot);
        // The notice under the counters is the error red; below it the level is still drawn.
        Assert.True(image.Share(20, 100, 520, 190, c => c.r > 110 && c.g < 60 && c.b < 60) > 0.6f, "the red error notice");
        // The same floor test as for a healthy level two, showing that the notice did not replace
        // the scene.
        Assert.True(image.Share(0, 640, 200, 760, c => c.r > 200 && c.g > 200 && c.b < 210 && c.b + 20 < c.r) > 0.5f, "the floor");
    }
}
