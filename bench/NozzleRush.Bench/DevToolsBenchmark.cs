/*
 * Writes a small replay file, plays it in a scene that also holds the debug menu, the debug
 * overlay and the frame-rate label, and measures the frames. Run owns the temporary file and
 * Measure owns the runtime. The scene factory fills Measure's replay and fpsText variables while
 * the scene loads, so loading has to come before the first frame. Each measured frame also reads
 * keys back from the replay, as game code would, and that reading is counted in the time.
 */
using System.Diagnostics;
using NozzleRush.Engine;

namespace NozzleRush.Bench;

/// <summary>
/// The developer tools in steady state: an InputReplay playing a file whose lines are seconds apart (read through its
/// slots every frame), a debug menu with its four switches and the debug overlay. Reports time and managed bytes
/// allocated per frame; the only allocations expected are the few line advances and the overlay's twice-a-second text.
/// </summary>
public sealed class DevToolsBenchmark : IBenchmark
{
    private const int WarmupFrames = 300;
    private const int MeasuredFrames = 3_000;
    /// <summary>
    /// Ten lines at this spacing carry times from 0 to 90 s, while all 3,300 frames last 55 s, so
    /// the run ends before the last line's time. A longer run or a shorter spacing could use the
    /// file up.
    /// </summary>
    private const float SecondsBetweenLines = 10f;

    public string Name => "devtools";

    public void Run(BenchReport report)
    {
        // The random part of the name keeps runs at the same time from sharing a file.
        var file = Path.Combine(Path.GetTempPath(), "devtools-bench-" + Guid.NewGuid().ToString("N") + ".json");
        var lines = new List<string>();
        for (var i = 0; i < 10; i++)
        {
            var s = InputSequence.Cleared();
            s.t = i * SecondsBetweenLines;
            // One key per line, counting up from A; the third line, at 20 s, holds C, the key that
            // Measure looks for.
            s.gK.Add((int)KeyCode.A + i);
            lines.Add(InputSequenceFormat.Write(s));
        }
        File.WriteAllLines(file, lines);
        try
        {
            // Measure disposes its runtime before it returns, so the file is deleted only after
            // the replay's runtime is gone, and also when the run throws.
            Measure(report, file);
        }
        finally
        {
            File.Delete(file);
        }
    }

    private static void Measure(BenchReport report, string file)
    {
        using var runtime = new Runtime(new RuntimeOptions { logToConsole = false });
        // Stays null until LoadSceneNow has run the scene factory below; the same holds for
        // fpsText.
        InputReplay replay = null!;
        Text fpsText = null!;
        using (runtime.Enter())
        {
            runtime.RegisterScene("bench", () =>
            {
                new GameObject("GameManager").AddComponent<GameManager>();
                replay = new GameObject("Replay").AddComponent<InputReplay>();
                replay.active = true;
                replay.mode = InputReplay.Mode.PlayBack;
                replay.FilePath = file;
                var root = new GameObject("DebugMenu");
                var menu = root.AddComponent<DebugMenu>();
                menu.levelText = new GameObject("Level", root.transform).AddComponent<TextMesh>();
                menu.ThemeName = new GameObject("ThemeName", root.transform).AddComponent<TextMesh>();
                menu.ThemeSelect = new GameObject("ThemeSelect", root.transform);
                var theme = new GameObject("Theme").AddComponent<LevelEnvironment>();
                menu.Themes = [theme];
                menu.settingUi = Switch(root, "UI");
                menu.settingDebugInfo = Switch(root, "DEBUG INFO");
                menu.settingOverrideTheme = Switch(root, "OVERRIDE THEME");
                menu.settingLowRes = Switch(root, "LOW RES");
                var overlay = new GameObject("DebugUI");
                overlay.AddComponent<DebugInfo>().debugText = overlay.AddComponent<TextMesh>();
                var fps = new GameObject("Fps");
                // The label is assigned by field name, so renaming _fpsText makes GetField return
                // null and the scene build throw.
                fpsText = fps.AddComponent<Text>();
                // Its label is a scene reference, private to it.
                typeof(FpsCounter).GetField("_fpsText", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
                    .SetValue(fps.AddComponent<FpsCounter>(), fpsText);
            });
            runtime.LoadSceneNow("bench");
        }

        // Counts over warm-up and measured frames alike, so it can exceed what the measured part
        // alone would give.
        var held = 0;
        void Frame()
        {
            runtime.Frame(1.0 / 60.0);
            // The keys are read after the frame, inside the runtime's scope.
            using (runtime.Enter())
            {
                if (replay.GetKey!(KeyCode.C) || replay.anyKeyDown)
                    held++;
            }
        }

        for (var i = 0; i < WarmupFrames; i++)
            Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        // One clock spans the whole loop, so the time is a mean, not a median. The Stopwatch
        // object falls inside the byte count, but spread over 3,000 frames it hardly shows.
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < MeasuredFrames; i++)
            Frame();
        clock.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        report.Figure("us_per_frame", clock.Elapsed.TotalMicroseconds / MeasuredFrames, "0.0");
        report.Figure("bytes_per_frame", bytes / (double)MeasuredFrames, "0.0");
        // Shows that the tools really ran: an inactive replay, no held frames or an empty label
        // would mean the figures measured idle objects.
        report.Note($"replay still playing: {replay.active}; frames with key C held: {held}; frame rate shown: {fpsText.text}");
    }

    private static SettingsButton Switch(GameObject root, string label)
    {
        var go = new GameObject(label, root.transform);
        go.AddComponent<TextMesh>();
        var button = go.AddComponent<SettingsButton>();
        button.selectable = true;
        button.Label = label;
        return button;
    }
}
