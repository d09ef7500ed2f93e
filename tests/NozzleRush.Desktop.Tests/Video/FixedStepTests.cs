/*
 * Plays one recorded run in two child processes, headless and in a fixed-step window, and requires
 * the same outcome from both. Each process gets its own data folder, so nothing saved by the
 * first, such as a gem balance, can reach the second.
 */
namespace NozzleRush.Desktop.Tests;

public sealed class FixedStepTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("nozzlerush-fixed-step-");

    public void Dispose() => folder.Delete(recursive: true);

    [Fact]
    public void The_level_one_replay_ends_alike_headless_and_in_the_fixed_step_window()
    {
        var replay = Path.Combine(AppContext.BaseDirectory, "Replays", "level1-win.jsonl");
        var headless = GameProcess.Run(["--headless", "--level", "1", "--replay", replay, "--data-dir", Path.Combine(folder.FullName, "a")]);
        // Fast-forward draws as fast as it can: frames of every length, none of which may change the game.
        var window = GameProcess.Run(["--fixed-step", "--fast-forward", "--level", "1", "--replay", replay, "--data-dir", Path.Combine(folder.FullName, "b")]);
        Assert.True(headless.exitCode == 0, headless.stderr);
        Assert.True(window.exitCode == 0, window.stderr);
        var (h, w) = (headless.Summary(), window.Summary());
        Assert.Equal("Win", h.GetProperty("state").GetString());
        // The window must stop because the recording ran out, not for some other reason.
        Assert.Equal("inputended", w.GetProperty("exitReason").GetString());
        // Comparing as text lets one loop handle numbers and strings; since the headless state is
        // Win, the window's must be too.
        foreach (var key in new[] { "frames", "state", "level", "levelGems", "gemBalance", "physicsHash" })
            Assert.Equal(h.GetProperty(key).ToString(), w.GetProperty(key).ToString());
    }
}
