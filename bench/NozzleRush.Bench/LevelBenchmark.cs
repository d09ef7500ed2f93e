using System.Diagnostics;
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Bench;

/// <summary>
/// Level 3 (the busiest) of the shipped content, headless, with the pointer held from the start: game update and
/// physics per frame, bytes allocated per frame while walking and sucking, the speed against real time, and the
/// cost of reloading the play scene.
/// </summary>
public sealed class LevelBenchmark : IBenchmark
{
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 600;

    public string Name => "level";

    public void Run(BenchReport report)
    {
        using var game = new ShippedGame(3);
        var runtime = game.runtime;
        var input = game.input;
        using (runtime.Enter())
            GameManager.Instance!.SetState(GameManager.State.Playing);
        input.MovePointer(new Vector2(270, 400));
        input.SetKey(KeyCode.Mouse0, true);
        for (var i = 0; i < WarmupFrames; i++)
            runtime.Frame(HeadlessHost.FrameTime);

        var samples = new double[MeasuredFrames];
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var total = Stopwatch.GetTimestamp();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            runtime.Frame(HeadlessHost.FrameTime);
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var seconds = Stopwatch.GetElapsedTime(total).TotalSeconds;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;

        var reloads = new double[10];
        for (var i = 0; i < reloads.Length; i++)
        {
            var start = Stopwatch.GetTimestamp();
            using (runtime.Enter())
                GameManager.Instance!.reloadMain();
            runtime.Frame(HeadlessHost.FrameTime);
            reloads[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        report.Figure("ms_per_frame", BenchReport.Median(samples), "0.000");
        report.Figure("alloc_bytes_per_frame", allocated / (double)MeasuredFrames, "0.#");
        report.Figure("realtime_ratio", MeasuredFrames * HeadlessHost.FrameTime / seconds, "0.0");
        report.Figure("reload_ms", BenchReport.Median(reloads), "0.0");
        report.Note($"level 3, pointer held; median of {MeasuredFrames} frames after {WarmupFrames} warm-up frames; reload median of {reloads.Length}");
    }

}
