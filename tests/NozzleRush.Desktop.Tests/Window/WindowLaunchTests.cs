/*
 * Starts the real game with various options through GameProcess and checks its exit code, messages
 * and JSON summary. Exit code 3 stands for a missing display and 2 for a usage error, so scripts
 * can tell them apart.
 */
namespace NozzleRush.Desktop.Tests;

/// <summary>How the window host starts and refuses to start.</summary>
public sealed class WindowLaunchTests
{
    [Fact]
    public void Without_a_display_it_exits_with_advice_instead_of_crashing()
    {
        // Naming DISPLAY here also turns off GameProcess.Run's retries, which would otherwise
        // repeat this expected refusal four times.
        var run = GameProcess.Run(["--scene", "render-axes", "--frames", "2"], new Dictionary<string, string?> { ["DISPLAY"] = ":987" });
        Assert.Equal(3, run.exitCode);
        Assert.Contains("xvfb-run", run.stderr, StringComparison.Ordinal);
        Assert.Contains("--headless", run.stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// 4294967456 is 2^32 + 160: cut to 32 bits it would become the allowed 160, so it must be
    /// refused with its full value shown. The height of twenty nines doesn't fit 64 bits either.
    /// </summary>
    [Theory]
    [InlineData("--screenshot out.png --frames", "--screenshot needs --frames")]
    [InlineData("--render-scale 5", "--render-scale must be from")]
    [InlineData("--render-scale fast", "--render-scale needs a number")]
    [InlineData("--width 10", "--width must be from 160 to 16384, got 10")]
    [InlineData("--width 4294967456", "--width must be from 160 to 16384, got 4294967456")]
    [InlineData("--height 99999999999999999999", "--height must be from 160 to 16384")]
    [InlineData("--headless --screenshot x.png --frames 2", "need the window")]
    public void Bad_window_options_are_usage_errors(string args, string message)
    {
        var list = args.Split(' ').ToList();
        // Drops a trailing "--frames", so the first case really runs with a screenshot and no
        // frame count.
        if (list[^1] == "--frames")
            list.RemoveAt(list.Count - 1);
        var run = GameProcess.Run(list);
        Assert.Equal(2, run.exitCode);
        Assert.Contains(message, run.stderr, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null, 1f)]
    [InlineData("0.75", 0.75f)]
    [InlineData("0.5", 0.5f)]
    public void The_game_draws_at_full_size_unless_the_render_scale_option_says_otherwise(string? option, float expected)
    {
        var data = Directory.CreateTempSubdirectory("nozzlerush-scale-");
        try
        {
            List<string> args = ["--frames", "3", "--data-dir", data.FullName];
            if (option is not null)
                args.AddRange(["--render-scale", option]);
            var run = GameProcess.Run(args);
            Assert.True(run.exitCode == 0, $"exit code {run.exitCode}\n{run.stdout}\n{run.stderr}");
            var summary = run.Summary();
            Assert.Equal(expected, summary.GetProperty("renderScale").GetSingle());
            // The scene is 540, 405 or 270 pixels wide for the scales 1, 0.75 and 0.5.
            Assert.Equal((int)MathF.Round(540 * expected), summary.GetProperty("sceneWidth").GetInt32());
            // A machine without a sound device (as here, with no /dev/snd) plays on silent and says so once.
            var silent = run.stderr.Split('\n').Count(l => l.StartsWith("[warning] audio: no sound device", StringComparison.Ordinal));
            // Without /dev/snd exactly one warning is required. With it the folder doesn't prove a
            // working device, so none or one passes and two fail.
            Assert.Equal(Directory.Exists("/dev/snd") ? Math.Min(silent, 1) : 1, silent);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }
}
