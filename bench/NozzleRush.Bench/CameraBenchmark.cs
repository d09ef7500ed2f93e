/*
 * Steps a scene of camera scripts and camera-dependent objects through the test harness and
 * measures each step. Run fixes the screen size, has the harness load what Build creates, presses
 * the pointer and never releases it, so warm-up and measured frames all run under the same input.
 * The main camera carries both the leaning and the following script, aimed at one target.
 */
using System.Diagnostics;
using System.Numerics;
using NozzleRush.Engine;
using NozzleRush.Engine.Testing;

namespace NozzleRush.Bench;

/// <summary>
/// A leaning play camera with the pointer held, a follow camera and a crowd of screen anchors and constant-size
/// objects: time and bytes allocated per frame in steady state.
/// </summary>
public sealed class CameraBenchmark : IBenchmark
{
    private const int Crowd = 200;
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 600;

    public string Name => "camera";

    public void Run(BenchReport report)
    {
        using var game = new GameHarness();
        // A fixed portrait size, so screen-dependent work does not vary with the machine the
        // benchmark runs on.
        game.runtime.SetScreenSize(1080, 1920);
        game.LoadScene("CameraBench", Build);
        // Far from the screen's centre at (540, 960), by 460 and 840 pixels, so the held pointer
        // is well off-centre.
        game.PointerDown(new Vector2(1000, 1800));
        for (var i = 0; i < WarmupFrames; i++)
            game.Step();

        // Created before the byte counter is read, so the array is not charged to the frames.
        var samples = new double[MeasuredFrames];
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            game.Step();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;

        report.Figure("ms_per_frame", BenchReport.Median(samples), "0.000");
        report.Figure("alloc_bytes_per_frame", allocated / (double)MeasuredFrames, "0.#");
        report.Note($"{Crowd} anchors, {Crowd} constant-size objects, a leaning camera and a follower; median of {MeasuredFrames} frames after {WarmupFrames} warm-up frames");
    }

    private static void Build()
    {
        var target = new GameObject("LookTarget").transform;
        // Ten units ahead of the camera at the same height.
        target.position = new Vector3(0, 1, 10);
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 1, 0);
        cam.AddComponent<Camera>();
        cam.AddComponent<SlightlyLookCamera>().Target = target;
        cam.AddComponent<SimpleCameraFollow>().target = target;
        var ui = new GameObject("UICamera") { tag = ScreenAnchor.UICameraTag };
        ui.AddComponent<Camera>().orthographic = true;
        for (var i = 0; i < Crowd; i++)
        {
            var anchor = new GameObject("Anchor").AddComponent<ScreenAnchor>();
            // The top value runs from 0 to 1.99, so the anchors do not all share one position;
            // every second one, 100 in all, also has lookAtCamera set.
            anchor.top = i * 0.01f;
            anchor.right = 0.5f;
            anchor.lookAtCamera = i % 2 == 0;
            var item = new GameObject("Item");
            item.transform.position = new Vector3(i, 0, 5);
            item.AddComponent<NoScalePerspective>();
        }
    }
}
