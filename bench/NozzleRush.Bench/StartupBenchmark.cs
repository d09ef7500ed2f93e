using NozzleRush.Engine;
using NozzleRush.Engine.Raylib;
using NozzleRush.Engine.Raylib.Text;

namespace NozzleRush.Bench;

/// <summary>
/// Process start to the first presented window frame (the game's own log line), median of ten fresh starts of the
/// shipped game at its defaults; needs a display (xvfb-run). Also the managed heap the UI fonts hold once found.
/// </summary>
public sealed class StartupBenchmark : IBenchmark
{
    private const int Runs = 10;

    public string Name => "startup";

    public void Run(BenchReport report)
    {
        FontHeap(report);
        if (WindowHost.WhyNoWindow() is { } problem)
        {
            report.Note($"skipped: {problem}; run it under xvfb-run -a");
            return;
        }
        // One start unmeasured: the disk cache and the X server warm up.
        GameLaunch.Run(["--frames", "1"], "window: first frame presented");
        var samples = new double[Runs];
        for (var i = 0; i < Runs; i++)
            samples[i] = GameLaunch.Run(["--frames", "1"], "window: first frame presented").markerMs;
        report.Figure("first_frame_ms", BenchReport.Median(samples), "0");
        report.Figure("first_frame_min_ms", samples.Min(), "0");
        report.Figure("first_frame_max_ms", samples.Max(), "0");
        report.Note($"{Runs} starts of {GameLaunch.Describe()}; process start to \"window: first frame presented\"");
    }

    private static void FontHeap(BenchReport report)
    {
        using var log = new Logger { consoleEnabled = false };
        var before = GC.GetTotalMemory(forceFullCollection: true);
        var (latin, chinese) = FontLocator.Locate(null, log);
        var after = GC.GetTotalMemory(forceFullCollection: true);
        report.Figure("font_managed_kb", (after - before) / 1024.0, "0");
        report.Note($"fonts: {latin?.ToString() ?? "no Latin face"} ({latin?.Bytes.Length / 1024 ?? 0} KB), {chinese?.ToString() ?? "no Chinese face"} ({chinese?.Bytes.Length / 1024 ?? 0} KB)");
        GC.KeepAlive(latin);
        GC.KeepAlive(chinese);
    }
}
