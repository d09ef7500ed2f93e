using System.Diagnostics;
using NozzleRush.Desktop.Demos;
using NozzleRush.Engine;
using NozzleRush.Engine.Raylib;

namespace NozzleRush.Bench;

/// <summary>
/// The demo scene in a real 540 × 960 window at render scale 0.75 (needs a display: run under xvfb-run): median frame
/// time over 600 frames, beside a bare raylib loop drawing the same meshes with the same shaders, frames alternating
/// between the two; and managed bytes allocated per engine frame.
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    private const int Width = 540;
    private const int Height = 960;
    private const float Scale = 0.75f;
    // The first 100–200 frames on llvmpipe run slower while shaders and the JIT settle.
    private const int WarmupFrames = 300;
    private const int MeasuredFrames = 600;

    public string Name => "render";

    public void Run(BenchReport report)
    {
        if (WindowHost.WhyNoWindow() is { } problem)
        {
            report.Note($"skipped: {problem}; run it under xvfb-run -a");
            return;
        }
        using var runtime = new Runtime(new RuntimeOptions { headless = false, logToConsole = false, screenWidth = Width, screenHeight = Height });
        runtime.RegisterScene("render-demo", new RenderDemoScene().Build);
        runtime.LoadSceneNow("render-demo");
        var host = new WindowHost(runtime, new WindowSettings { width = Width, height = Height, renderScale = Scale });
        host.Open();
        try
        {
            for (var i = 0; i < WarmupFrames; i++)
                host.Step(out _);
            using var bare = new BareRenderLoop(runtime, host.world!.meshes, Width, Height, Scale);
            for (var i = 0; i < WarmupFrames / 3; i++)
                bare.Frame();

            var engine = new double[MeasuredFrames];
            var reference = new double[MeasuredFrames];
            long allocated = 0;
            for (var i = 0; i < MeasuredFrames; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                host.Step(out _);
                engine[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;

                start = Stopwatch.GetTimestamp();
                bare.Frame();
                reference[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            var frameMs = BenchReport.Median(engine);
            var bareMs = BenchReport.Median(reference);
            report.Figure("frame_ms", frameMs, "0.000");
            report.Figure("bare_frame_ms", bareMs, "0.000");
            report.Figure("ratio", frameMs / bareMs, "0.000");
            report.Figure("alloc_bytes_per_frame", allocated / (double)MeasuredFrames, "0.##");
            report.Note($"{RenderRegistry.For(runtime).Renderers.Count} renderers, {host.lastDrawCalls} draw calls in the last camera pass, bare loop {bare.drawCount} draws; " +
                $"{Width} × {Height}, render scale {Scale}, median of {MeasuredFrames} alternating frames after {WarmupFrames} warm-up frames");
        }
        finally
        {
            host.Close();
            runtime.Shutdown();
        }
    }
}
