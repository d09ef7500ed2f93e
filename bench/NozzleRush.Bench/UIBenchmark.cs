/*
 * Steps one runtime with a scripted pointer and, after each step, does the CPU work that drawing
 * its UI would ask for. Run registers and loads the scene, puts PointerSweep in as the input
 * source, then calls the local Frame first unmeasured and then under the clock and the allocation
 * counter. Frame steps the runtime, changes the status label and hands each canvas to Walk, which
 * goes down the object tree passing layouts from parent to child. One mesh builder and one mesh
 * serve all frames, so their creation stays out of the figures.
 */
using System.Diagnostics;
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Bench;

/// <summary>
/// The CPU side of the UI for a menu of 60 buttons with captions and a status label that changes every frame:
/// pointer hit testing and events, layout, image meshes and text layouts as the window's UI pass asks for them.
/// Reports time and managed bytes allocated per frame.
/// </summary>
public sealed class UIBenchmark : IBenchmark
{
    private const int Buttons = 60;
    private const int WarmupFrames = 300;
    private const int MeasuredFrames = 2_000;

    public string Name => "ui";

    private sealed class PointerSweep : IInputSource
    {
        /// <summary>
        /// The pointer stays within x 140 to 940 and y 160 to 1760, inside the 1080 × 1920 screen.
        /// One sweep takes about 126 frames across and 203 down, so the warm-up covers a full cycle
        /// of both.
        /// </summary>
        public void Poll(RawInput raw, int frame)
        {
            // Sweeps over the buttons, pressing every 20th frame, so hover, press and click all happen.
            raw.pointer = new Vector2(540f + 400f * MathF.Sin(frame * 0.05f), 960f + 800f * MathF.Cos(frame * 0.031f));
            // Down for frames 0, 1 and 2 of each twenty and up from frame 3, so a press and its
            // release fall in different frames.
            raw.Set(KeyCode.Mouse0, frame % 20 < 3);
        }
    }

    public void Run(BenchReport report)
    {
        using var runtime = new Runtime(new RuntimeOptions { logToConsole = false, screenWidth = 1080, screenHeight = 1920 });
        Text? status = null;
        var clicks = 0;
        using (runtime.Enter())
        {
            runtime.RegisterScene("bench", () =>
            {
                var canvas = new GameObject("Canvas").AddComponent<Canvas>();
                for (var i = 0; i < Buttons; i++)
                {
                    var rt = new GameObject("Button" + i, canvas.transform).AddComponent<RectTransform>();
                    // Four columns and, by integer division, fifteen rows, centred on the anchor:
                    // button 0 lies at (-375, -840) and button 59 at (375, 840). The size below
                    // leaves gaps of 20 units both ways.
                    rt.anchoredPosition = new Vector2((i % 4 - 1.5f) * 250f, (i / 4 - 7f) * 120f);
                    rt.sizeDelta = new Vector2(230, 100);
                    var image = rt.gameObject.AddComponent<Image>();
                    image.cornerRadius = 30f;
                    image.outlineWidth = 4f;
                    rt.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
                    var caption = new GameObject("Caption", rt.transform).AddComponent<Text>();
                    caption.rectTransform.SetFill();
                    caption.text = i % 2 == 0 ? "PLAY " + i : "开始游戏 " + i;
                    caption.alignment = TextAnchor.MiddleCenter;
                }
                status = new GameObject("Status", canvas.transform).AddComponent<Text>();
                status.rectTransform.sizeDelta = new Vector2(900, 100);
            });
            // The scene has to be built before the first Frame, which uses status without a null
            // check.
            runtime.LoadSceneNow("bench");
        }
        runtime.Input.source = new PointerSweep();
        var ui = UISystem.Of(runtime);
        var builder = new UIMeshBuilder();
        var mesh = new UIMesh();
        var labels = new[] { "GEMS 10", "GEMS 11", "GEMS 12" }; // changing text, made once like a cached HUD string

        void Frame(int n)
        {
            runtime.Frame(1.0 / 60.0);
            using (runtime.Enter())
            {
                // The text is set after the runtime's step, so the walk below lays out a caption
                // that differs from the last frame's.
                status!.text = labels[n % labels.Length];
                var canvases = ui.OrderedCanvases();
                for (var c = 0; c < canvases.Length; c++)
                    Walk(canvases[c].gameObject, UILayout.ForCanvas(canvases[c], 1080, 1920), true, ui.fontMetrics, builder, mesh);
            }
        }

        for (var i = 0; i < WarmupFrames; i++)
            Frame(i);
        // Counts this thread's allocations only; work on other threads does not show in the
        // figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        // Numbering goes on from the warm-up, so the label sequence runs through without a break.
        for (var i = 0; i < MeasuredFrames; i++)
            Frame(WarmupFrames + i);
        clock.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        report.Figure("us_per_frame", clock.Elapsed.TotalMicroseconds / MeasuredFrames, "0.0");
        report.Figure("bytes_per_frame", bytes / (double)MeasuredFrames, "0.0");
        report.Note($"{Buttons} buttons with captions, {clicks} clicks in {WarmupFrames + MeasuredFrames} frames");
    }

    /// <summary>
    /// Visits an object before its children, depth first. An inactive object ends its whole branch.
    /// </summary>
    private static void Walk(GameObject go, in RectLayout parent, bool root, IFontMetrics metrics, UIMeshBuilder builder, UIMesh mesh)
    {
        if (!go.activeInHierarchy)
            return;
        var layout = parent;
        // The canvas keeps the layout it was given, and an object without a RectTransform hands
        // its parent's layout on unchanged.
        if (!root && go.GetComponent<RectTransform>() is { } rt)
            layout = UILayout.Child(parent, rt);
        var comps = go.GetAllComponents();
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Image image)
            {
                // The mesh is shared by all images, so it is emptied first; otherwise each image's
                // geometry would pile up on the last one's.
                mesh.Clear();
                builder.Build(image, layout.screenRect, layout.frame.scale.Y, mesh);
            }
            else if (comps[i] is Text text)
            {
                // The result is dropped: the call is here for its cost.
                text.GetLayout(layout.rect.size, metrics);
            }
        }
        var kids = go.transform.children;
        for (var i = 0; i < kids.Count; i++)
            Walk(kids[i].gameObject, layout, false, metrics, builder, mesh);
    }
}
