/*
 * Plays the kept winning replays through the game process and compares the summary each run
 * reports. The replay files themselves supply the test cases, and a separate test checks that
 * their level numbers run on from 1. Another plays one replay both headless and in the window and
 * expects equal figures, and the last checks how bad level numbers are refused.
 */
using System.Text.Json;

namespace NozzleRush.Desktop.Tests;

public sealed class ReplayRunTests
{
    /// <summary>
    /// Every kept replay (Replays/levelN-win.jsonl, recorded by the autoplayer with --check-levels --record-replays),
    /// so a level is covered as soon as its replay is recorded.
    /// </summary>
    public static TheoryData<int, string> KeptReplays()
    {
        var data = new TheoryData<int, string>();
        // Ordinal order is by name, so level10 comes before level2; it only keeps the case order
        // stable.
        foreach (var path in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Replays"), "level*-win.jsonl").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(path);
            // For level12-win.jsonl the dash is at index 7, so the slice from 5 to 7 gives 12.
            data.Add(int.Parse(name["level".Length..name.IndexOf('-')], System.Globalization.CultureInfo.InvariantCulture), name);
        }
        return data;
    }

    [Fact]
    public void The_kept_replays_start_from_level_one_without_gaps()
    {
        var levels = KeptReplays().Select(row => (int)row[0]).Order().ToList();
        // A gap or a duplicate breaks the match: 1, 2, 4 is compared with 1, 2, 3. An empty list
        // would pass, which is why a minimum count follows.
        Assert.Equal(Enumerable.Range(1, levels.Count), levels);
        Assert.True(levels.Count >= 5, $"{levels.Count} replays kept");
    }

    [Theory]
    [MemberData(nameof(KeptReplays))]
    public void A_recorded_run_replays_headless_to_the_win(int level, string file)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "nozzlerush-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            var replay = Path.Combine(AppContext.BaseDirectory, "Replays", file);
            var r = GameProcess.Run(["--headless", "--level", level.ToString(), "--replay", replay, "--data-dir", dataDir]);
            Assert.True(r.exitCode == 0, r.stderr);
            var summary = r.Summary();
            Assert.Equal("Win", summary.GetProperty("state").GetString());
            // After a win the summary already names the next level, so the replay of level 3 must
            // report 4.
            Assert.Equal(level + 1, summary.GetProperty("level").GetInt32());
            Assert.Equal("inputended", summary.GetProperty("exitReason").GetString());
        }
        finally
        {
            if (Directory.Exists(dataDir))
                Directory.Delete(dataDir, true);
        }
    }

    [Fact]
    public void With_fixed_steps_the_window_plays_a_replay_exactly_as_headless_does()
    {
        var root = Directory.CreateTempSubdirectory("nozzlerush-fixed-step-").FullName;
        try
        {
            var replay = Path.Combine(AppContext.BaseDirectory, "Replays", "level1-win.jsonl");
            // Frame 840 falls inside the final zone, where the level's count and the physics have had time to differ.
            string[] common = ["--level", "1", "--replay", replay, "--frames", "840"];
            // Each run gets its own data folder, so nothing one run stores can affect the other.
            var headless = GameProcess.Run(["--headless", .. common, "--data-dir", Path.Combine(root, "h")]);
            // With a screenshot to take, the window runs unpaced, so the test need not wait the run's 14 s.
            var window = GameProcess.Run(["--fixed-step", .. common, "--screenshot", Path.Combine(root, "last.png"), "--data-dir", Path.Combine(root, "w")]);
            Assert.True(headless.exitCode == 0, headless.stderr);
            Assert.True(window.exitCode == 0, window.stderr);
            // The figures are compared as text with no tolerance, so even gameTime must agree to
            // the last digit.
            foreach (var figure in new[] { "state", "level", "levelGems", "gameTime" })
                Assert.Equal(headless.Summary().GetProperty(figure).ToString(), window.Summary().GetProperty(figure).ToString());
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// The large values probe overflow: 2147483648 is one past the int maximum, 4294967297 would
    /// wrap to a valid 1 if cut to 32 bits, and the last exceeds 64 bits. Each must be echoed back
    /// as typed.
    /// </summary>
    [Theory]
    [InlineData("0", "--level must be from 1 to 1000000, got 0")]
    [InlineData("two", "--level needs a whole number, got 'two'")]
    [InlineData("2147483648", "--level must be from 1 to 1000000, got 2147483648")]
    [InlineData("4294967297", "--level must be from 1 to 1000000, got 4294967297")]
    [InlineData("99999999999999999999", "--level must be from 1 to 1000000, got 99999999999999999999")]
    public void A_bad_level_is_a_usage_error(string value, string message)
    {
        var r = GameProcess.Run(["--headless", "--level", value]);
        Assert.Equal(2, r.exitCode);
        Assert.Contains(message, r.stderr);
    }
}
