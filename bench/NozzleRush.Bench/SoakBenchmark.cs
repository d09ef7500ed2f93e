using System.Diagnostics;
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Bench;

/// <summary>
/// 200 reloads of the play scene in one process, going round every shipped level with a little play in each (the
/// pointer held, so the nozzle sucks): managed heap and resident memory after a warm-up round against the end.
/// Anything a reload leaves behind (listeners, caches, publisher records) shows as growth. Target: under 5 %.
/// </summary>
public sealed class SoakBenchmark : IBenchmark
{
    private const int Reloads = 200;
    // Visits of each level before measuring: enough for the runtime's tiered compiler to recompile what building a
    // level runs (after 30 calls), since that code is resident memory that stays, not growth per reload.
    private const int WarmupVisitsPerLevel = 40;
    private const int FramesPerLevel = 30;

    public string Name => "soak";

    public void Run(BenchReport report)
    {
        using var game = new ShippedGame(1);
        var runtime = game.runtime;
        int levels;
        using (runtime.Enter())
            levels = GameManager.Instance!.Levels.Length;
        var warmupReloads = WarmupVisitsPerLevel * levels;
        game.input.MovePointer(new Vector2(270, 400));

        var times = new double[Reloads];
        (long heap, long rss) start = default;
        for (var i = 0; i < warmupReloads + Reloads; i++)
        {
            if (i == warmupReloads)
                start = Measure();
            else if (i > warmupReloads && (i - warmupReloads) % 50 == 0)
            {
                var m = Measure();
                report.Note($"after {i - warmupReloads} reloads: heap {m.heap / 1048576.0:0.00} MB, rss {m.rss / 1048576.0:0.0} MB");
            }
            var begin = Stopwatch.GetTimestamp();
            using (runtime.Enter())
            {
                var gm = GameManager.Instance!;
                gm.levelIndex = i % levels;
                gm.reloadMain();
            }
            runtime.Frame(HeadlessHost.FrameTime);
            if (i >= warmupReloads)
                times[i - warmupReloads] = Stopwatch.GetElapsedTime(begin).TotalMilliseconds;
            using (runtime.Enter())
                GameManager.Instance!.SetState(GameManager.State.Playing);
            game.input.SetKey(KeyCode.Mouse0, true);
            for (var f = 0; f < FramesPerLevel; f++)
                runtime.Frame(HeadlessHost.FrameTime);
            game.input.SetKey(KeyCode.Mouse0, false);
            runtime.Frame(HeadlessHost.FrameTime);
        }
        var end = Measure();

        report.Figure("heap_start_mb", start.heap / 1048576.0, "0.00");
        report.Figure("heap_end_mb", end.heap / 1048576.0, "0.00");
        report.Figure("heap_growth_pct", Growth(start.heap, end.heap), "0.00");
        report.Figure("rss_start_mb", start.rss / 1048576.0, "0.0");
        report.Figure("rss_end_mb", end.rss / 1048576.0, "0.0");
        report.Figure("rss_growth_pct", Growth(start.rss, end.rss), "0.00");
        report.Figure("reload_ms", BenchReport.Median(times), "0.0");
        report.Note($"{Reloads} reloads round {levels} levels after {warmupReloads} warm-up reloads, {FramesPerLevel} frames of play each; target: growth under 5 %");
    }

    private static double Growth(long start, long end) => (end - start) * 100.0 / start;

    /// <summary>Managed heap after a full, compacting collection, and the process's resident set.</summary>
    private static (long heap, long rss) Measure()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        var heap = GC.GetTotalMemory(false);
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return (heap, self.WorkingSet64);
    }
}
