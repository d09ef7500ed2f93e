using System.Text.Json;

namespace NozzleRush.Desktop.Tests;

public sealed class ReplayRunTests
{
    /// <summary>Level 5 is the turrets' level: the replay catches every missile and fires it back.</summary>
    [Theory]
    [InlineData(1, "level1-win.jsonl")]
    [InlineData(5, "level5-win.jsonl")]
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
            Assert.Equal(level + 1, summary.GetProperty("level").GetInt32());
            Assert.Equal("inputended", summary.GetProperty("exitReason").GetString());
        }
        finally
        {
            if (Directory.Exists(dataDir))
                Directory.Delete(dataDir, true);
        }
    }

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
