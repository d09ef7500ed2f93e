/*
 * Times a headless frame loop over a scene of objects whose Update does almost nothing, so the
 * figures mostly show the engine's per-object cost. Run builds the scene inside the runtime's
 * scope, plays unmeasured frames, then times each measured frame separately. The report gets the
 * median time and the mean allocation per frame.
 */
using System.Diagnostics;
using NozzleRush.Engine;

namespace NozzleRush.Bench;

/// <summary>Frame loop cost with 10 000 objects that each override Update, and managed bytes allocated per frame.</summary>
public sealed class FrameLoopBenchmark : IBenchmark
{
    private const int Objects = 10_000;
    private const int WarmupFrames = 300;
    private const int MeasuredFrames = 1_000;

    public string Name => "frame-loop";

    private sealed class Spinner : Behaviour
    {
        public float speed = 90f;
        private float angle;

        protected override void Update()
        {
            angle += speed * Time.deltaTime;
            // One subtraction is enough while a frame adds no more than 360 degrees: 361.5 becomes
            // 1.5.
            if (angle > 360f)
                angle -= 360f;
        }
    }

    public void Run(BenchReport report)
    {
        using var runtime = new Runtime(new RuntimeOptions { logToConsole = false });
        using (runtime.Enter())
        {
            runtime.RegisterScene("bench", () =>
            {
                for (var i = 0; i < Objects; i++)
                    new GameObject("o" + i).AddComponent<Spinner>();
            });
            runtime.LoadSceneNow("bench");
        }
        for (var i = 0; i < WarmupFrames; i++)
            runtime.Frame(HeadlessHost.FrameTime);

        var samples = new double[MeasuredFrames];
        // Counts this thread only, and starts after the samples array exists so that array is left
        // out.
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            runtime.Frame(HeadlessHost.FrameTime);
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;

        report.Figure("ms_per_frame", BenchReport.Median(samples), "0.0000");
        // The cast keeps fractions: 500 bytes over 1,000 frames gives 0.5, not 0.
        report.Figure("alloc_bytes_per_frame", allocated / (double)MeasuredFrames, "0.##");
        report.Note($"{Objects} objects with Update, median of {MeasuredFrames} frames after {WarmupFrames} warm-up frames");
    }
}
