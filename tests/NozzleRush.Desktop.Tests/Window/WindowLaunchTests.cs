namespace NozzleRush.Desktop.Tests;

/// <summary>How the window host starts and refuses to start.</summary>
public sealed class WindowLaunchTests
{
    [Fact]
    public void Without_a_display_it_exits_with_advice_instead_of_crashing()
    {
        var run = GameProcess.Run(["--scene", "render-axes", "--frames", "2"], new Dictionary<string, string?> { ["DISPLAY"] = ":987" });
        Assert.Equal(3, run.exitCode);
        Assert.Contains("xvfb-run", run.stderr, StringComparison.Ordinal);
        Assert.Contains("--headless", run.stderr, StringComparison.Ordinal);
    }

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
        if (list[^1] == "--frames")
            list.RemoveAt(list.Count - 1);
        var run = GameProcess.Run(list);
        Assert.Equal(2, run.exitCode);
        Assert.Contains(message, run.stderr, StringComparison.Ordinal);
    }
}
