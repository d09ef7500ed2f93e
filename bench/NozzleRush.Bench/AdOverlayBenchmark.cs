using System.Diagnostics;
using NozzleRush.Engine;
using Zu;

namespace NozzleRush.Bench;

/// <summary>
/// The publisher's per-frame work while an ad plays: the ad clock, the overlay's countdown and banner checks and
/// the back-key check, with a long video on screen and the banner open. Reports time and managed bytes per frame.
/// </summary>
public sealed class AdOverlayBenchmark : IBenchmark
{
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 4_800;

    public string Name => "ad-overlay";

    public void Run(BenchReport report)
    {
        using var runtime = new Runtime(new RuntimeOptions { logToConsole = false, dataFolder = Path.Combine(Path.GetTempPath(), "nozzlerush-bench-ads") });
        using (runtime.Enter())
        {
            PublisherBridge.Install(runtime, new PublisherSettings { videoSeconds = 90f });
            runtime.RegisterScene("bench", () => new GameObject("HalvoManager").AddComponent<HalvoManager>());
            runtime.LoadSceneNow("bench");
            HalvoManager.instance!.ShowAdBanner();
            ADManager.Instance.OpenAd("box_mfzs", static (_, _) => { });
        }

        for (var i = 0; i < WarmupFrames; i++)
            runtime.Frame(1.0 / 60.0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < MeasuredFrames; i++)
            runtime.Frame(1.0 / 60.0);
        clock.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        report.Figure("us_per_frame", clock.Elapsed.TotalMicroseconds / MeasuredFrames, "0.0");
        report.Figure("bytes_per_frame", bytes / (double)MeasuredFrames, "0.0");
        report.Note($"{MeasuredFrames} frames ({MeasuredFrames / 60} s of countdown) with a video and the banner showing");
    }
}
