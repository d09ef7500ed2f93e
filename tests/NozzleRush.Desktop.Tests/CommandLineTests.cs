/*
 * Checks the command line's contract by running the game headless: what goes to stdout and stderr,
 * which exit code follows, and which files appear. Good runs exit with 0 and print one JSON
 * summary, while bad option values exit with 2 and print none. One test chains two runs, feeding
 * the first one's recording to the second.
 */
using System.Text.Json;

namespace NozzleRush.Desktop.Tests;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// Only a path is made up here; the folder does not exist until a run or a test creates it, so
    /// Dispose checks first.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "nozzlerush-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, true);
    }

    [Fact]
    public void Headless_run_prints_one_json_summary_line()
    {
        var r = GameProcess.Run(["--headless", "--frames", "120", "--data-dir", dataDir]);
        Assert.True(r.exitCode == 0, r.stderr);
        var lines = r.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Assert.Single both demands exactly one line and returns it for parsing.
        var summary = JsonDocument.Parse(Assert.Single(lines)).RootElement;
        Assert.Equal(120, summary.GetProperty("frames").GetInt32());
        // 120 frames at 1/60 s each make 2.0 s, compared to three decimals.
        Assert.Equal(2.0, summary.GetProperty("gameTime").GetDouble(), 3);
        Assert.Equal("frames", summary.GetProperty("exitReason").GetString());
        Assert.True(summary.TryGetProperty("scene", out _));
        Assert.True(File.Exists(Path.Combine(dataDir, "logs", "game.log")));
    }

    [Theory]
    [InlineData("--frames", "abc")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-5")]
    [InlineData("--content", "/no/such/folder")]
    [InlineData("--no-such-option", "1")]
    [InlineData("--scene", "no-such-scene")]
    [InlineData("--scene", "../levels/level1")]
    [InlineData("--replay", "/no/such/replay.json")]
    [InlineData("--lang", "klingon")]
    [InlineData("--capture-fps", "0")]
    [InlineData("--capture-fps", "30")] // without --capture-frames
    public void Bad_option_values_are_named_and_exit_with_2(string option, string value)
    {
        var r = GameProcess.Run(["--headless", "--data-dir", dataDir, option, value]);
        Assert.Equal(2, r.exitCode);
        // Only the option's first word is looked for: "--capture-fps" is cut to "capture" and
        // "--no-such-option" to "no".
        Assert.Contains(option.TrimStart('-').Split('-')[0], r.stderr);
        Assert.Equal("", r.stdout);
    }

    [Fact]
    public void A_recorded_run_replays_for_as_long_as_it_was_recorded()
    {
        Directory.CreateDirectory(dataDir);
        var file = Path.Combine(dataDir, "input.json");
        var first = GameProcess.Run(["--headless", "--frames", "45", "--data-dir", dataDir, "--record", file]);
        Assert.True(first.exitCode == 0, first.stderr);
        Assert.True(File.ReadAllLines(file).Length >= 1);

        // No --frames is given, so the end of the recording is what stops this run.
        var second = GameProcess.Run(["--headless", "--data-dir", dataDir, "--replay", file]);
        Assert.True(second.exitCode == 0, second.stderr);
        var summary = JsonDocument.Parse(second.stdout).RootElement;
        Assert.Equal("inputended", summary.GetProperty("exitReason").GetString());
        // Allows one frame either way around the 45 recorded.
        Assert.InRange(summary.GetProperty("frames").GetInt32(), 44, 46);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var r = GameProcess.Run(["--help"]);
        Assert.Equal(0, r.exitCode);
        // The list is kept by hand: a new option is covered only once it is added here.
        foreach (var option in new[] { "--headless", "--frames", "--data-dir", "--content", "--scene", "--record", "--replay", "--lang", "--level", "--channel", "--dev", "--capture-frames", "--capture-fps", "--autoplay", "--one-level", "--check-levels", "--record-replays", "--watch" })
            Assert.Contains(option, r.stdout);
    }
}
