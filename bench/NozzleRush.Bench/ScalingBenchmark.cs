using System.Diagnostics;
using System.Numerics;
using NozzleRush.Engine;
using NozzleRush.Engine.Raylib;

namespace NozzleRush.Bench;

/// <summary>
/// Where 60 FPS stops in the window: the busiest level in play at the game's settings with more and more extra props,
/// brick walls or enemies placed in view ahead of the player (doubling each round), until the 95th-percentile frame
/// passes 16.7 ms. Each round reloads the level, taps into play and places the whole count afresh; the player is held
/// where it starts (walk speed 0, as a standing zone holds it) so the camera keeps looking at what was placed, while
/// the level's own machinery (the ball chute) runs. Needs a display (xvfb-run). Prints the last count that stayed
/// within the frame and the first that did not, and how many draw items the camera drew in that round.
/// </summary>
public sealed class ScalingBenchmark : IBenchmark
{
    private const double Budget = 1000.0 / 60.0;
    private const int SettleFrames = 60;
    private const int MeasuredFrames = 120;

    /// <summary>Metres ahead of the player where the first row stands: enemies run at 1 m/s and attack from 2.5 m, so
    /// from here none reaches the player before a round is measured.</summary>
    private const float FirstRow = 8f;

    /// <summary>A folder: each round's compared pictures (hidden items left out, everything drawn) are kept there, to see what was measured.</summary>
    public const string ShotsVariable = "NOZZLERUSH_SCALING_SHOTS";

    /// <summary>"props", "bricks" or "enemies", optionally ":COUNT": only that line, or only that one round (for profiling).</summary>
    public const string OnlyVariable = "NOZZLERUSH_SCALING_ONLY";

    public string Name => "scaling";

    private static (string kind, int count)? Only()
    {
        if (Environment.GetEnvironmentVariable(OnlyVariable) is not { Length: > 0 } only)
            return null;
        var colon = only.IndexOf(':');
        if (colon < 0)
            return (only, 0);
        if (!int.TryParse(only.AsSpan(colon + 1), out var count) || count <= 0)
            throw new ArgumentException($"{OnlyVariable}={only}: the count after ':' must be a positive whole number");
        return (only[..colon], count);
    }

    private static readonly string[] Kinds = ["props", "bricks", "enemies"];

    private static void CheckOnly()
    {
        if (Only() is var (kind, _) && Array.IndexOf(Kinds, kind) < 0)
            throw new ArgumentException($"{OnlyVariable}: no line '{kind}'; the lines are {string.Join(", ", Kinds)}");
    }

    public void Run(BenchReport report)
    {
        if (WindowHost.WhyNoWindow() is { } problem)
        {
            report.Note($"skipped: {problem}; run it under xvfb-run -a");
            return;
        }
        CheckOnly();
        // One window for all three (opening many in a row now and then meets a refused display under load).
        using var game = new ShippedGame(ShippedGame.BusiestLevel, window: true);
        Line(report, game, "props", "prefabs/props/crate", 1, 100, 6400, Grid(5, 1f, 1f, 1f));
        Line(report, game, "bricks", "prefabs/objects/brick-wall", 22, 22 * 8, 22 * 512, i => new Vector3(0f, 0f, FirstRow + i * 1.2f));
        Line(report, game, "enemies", "prefabs/enemies/enemy", 1, 20, 2560, Grid(5, 1.2f, 1.5f, 3f));
        report.Note($"level {ShippedGame.BusiestLevel} in play in a {ShippedGame.WindowWidth} × {ShippedGame.WindowHeight} window at the game's settings, the player held at the start, pointer up; " +
            $"95th percentile of {MeasuredFrames} frames, {SettleFrames} frames after each round was placed");
    }

    /// <summary>
    /// Stops game time, then photographs one frame with hidden items left out, one with everything drawn and one
    /// left out again; returns the pixels in which the first two differ (the last two must not, or something still
    /// moves and the comparison says nothing). With <paramref name="keep"/> the pictures stay there (.png suffixes).
    /// </summary>
    private static unsafe int CullingChangedPixels(ShippedGame game, VacuumPlayer player, string? keep)
    {
        var runtime = game.runtime;
        var world = game.host!.world!;
        var folder = Directory.CreateTempSubdirectory("nozzlerush-scaling-");
        try
        {
            using (runtime.Enter())
                player.timeScale = 0f;
            game.Frame();
            game.Frame();
            var paths = new string[3];
            for (var i = 0; i < paths.Length; i++)
            {
                world.occlusionCulling = i != 1;
                paths[i] = keep is null ? Path.Combine(folder.FullName, $"{i}.png") : $"{keep}-{(i == 1 ? "all" : "culled")}{i}.png";
                using (runtime.Enter())
                    ScreenCapture.CaptureScreenshot(paths[i]);
                game.Frame();
            }
            world.occlusionCulling = true;
            using (runtime.Enter())
                player.timeScale = 1f;
            var still = Differing(paths[0], paths[2]);
            if (still != 0)
                throw new InvalidOperationException($"the picture moved by {still} pixels with game time stopped; the culling check needs a still frame");
            return Differing(paths[0], paths[1]);
        }
        finally
        {
            world.occlusionCulling = true;
            folder.Delete(recursive: true);
        }
    }

    private static unsafe int Differing(string a, string b)
    {
        var first = Raylib_cs.Raylib.LoadImage(a);
        var second = Raylib_cs.Raylib.LoadImage(b);
        try
        {
            if (first.Width != second.Width || first.Height != second.Height || first.Width == 0)
                throw new InvalidOperationException($"screenshots {a} and {b} could not be compared");
            var x = Raylib_cs.Raylib.LoadImageColors(first);
            var y = Raylib_cs.Raylib.LoadImageColors(second);
            var differing = 0;
            for (var i = 0; i < first.Width * first.Height; i++)
            {
                if (x[i].R != y[i].R || x[i].G != y[i].G || x[i].B != y[i].B)
                    differing++;
            }
            Raylib_cs.Raylib.UnloadImageColors(x);
            Raylib_cs.Raylib.UnloadImageColors(y);
            return differing;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(first);
            Raylib_cs.Raylib.UnloadImage(second);
        }
    }

    /// <summary>Places in rows of <paramref name="columns"/> across the corridor, then further along, then a layer up.</summary>
    private static Func<int, Vector3> Grid(int columns, float spacing, float layerHeight, float rowSpacing) => i =>
    {
        const int Rows = 40;
        var column = i % columns;
        var row = i / columns % Rows;
        var layer = i / (columns * Rows);
        return new Vector3((column - (columns - 1) / 2f) * spacing, 0.6f + layer * layerHeight, FirstRow + row * rowSpacing);
    };

    private static void Line(BenchReport report, ShippedGame game, string kind, string prefab, int unit, int first, int cap, Func<int, Vector3> place)
    {
        if (Only() is var (onlyKind, onlyCount))
        {
            if (onlyKind != kind)
                return;
            if (onlyCount > 0)
                first = cap = onlyCount;
        }
        var within = 0;
        var count = first;
        var last = default(RoundResult);
        var changed = 0;
        var samples = new double[MeasuredFrames];
        for (; count <= cap; count *= 2)
        {
            last = Round(game, prefab, (count + unit - 1) / unit, place, samples);
            changed = Math.Max(changed, last.changedPixels);
            if (last.p95 > Budget)
                break;
            within = count;
        }
        report.Figure($"{kind}_within_60fps", within, "0");
        if (count <= cap)
            report.Figure($"{kind}_over_60fps", count, "0");
        // Of the last round: how many draw items the cameras drew (what was in view) and what the frame spent drawing.
        report.Figure($"{kind}_drawn_items", last.drawn, "0");
        report.Figure($"{kind}_draw_calls", last.calls, "0");
        report.Figure($"{kind}_frame_ms", last.frameMs, "0.00");
        report.Figure($"{kind}_draw_ms", last.drawMs, "0.00");
        // What the frame cost in CPU time, which a shared machine's load moves far less than the wall time above.
        report.Figure($"{kind}_cpu_ms_per_frame", last.cpuMs, "0.00");
        report.Figure($"{kind}_main_thread_cpu_ms_per_frame", last.mainCpuMs, "0.00");
        // Every round's picture with hidden items left out against the same moment with everything drawn: must be 0.
        report.Figure($"{kind}_culling_changed_pixels", changed, "0");
        report.Note(count <= cap
            ? $"{kind}: 95th percentile {last.p95:0.0} ms with {count} extra"
            : $"{kind}: still within 60 FPS at {within} extra (95th percentile {last.p95:0.0} ms); the round stops there");
    }

    /// <summary>
    /// One round: 95th-percentile and median frame, median drawing time, CPU time a frame of every thread and of the
    /// game's thread (ms), draw items and calls of its last frame, pixels that leaving hidden items out changed.
    /// </summary>
    private readonly record struct RoundResult(double p95, double frameMs, double drawMs, double cpuMs, double mainCpuMs, int drawn, int calls, int changedPixels);

    /// <summary>A fresh level in play with <paramref name="instances"/> of the prefab placed in view.</summary>
    private static RoundResult Round(ShippedGame game, string prefab, int instances, Func<int, Vector3> place, double[] samples)
    {
        var runtime = game.runtime;
        using (runtime.Enter())
            GameManager.Instance!.reloadMain();
        game.Frame();
        // PLAY tapped as a player taps it.
        game.input.MovePointer(new Vector2(ShippedGame.WindowWidth / 2f, 220));
        game.input.SetKey(KeyCode.Mouse0, true);
        game.Frame();
        game.input.SetKey(KeyCode.Mouse0, false);
        game.Frame();
        VacuumPlayer player;
        using (runtime.Enter())
        {
            if (GameManager.Instance!.currentState != GameManager.State.Playing)
                throw new InvalidOperationException($"tapping PLAY left the level in {GameManager.Instance.currentState}");
            // The game paces itself to 60 FPS; the benchmark wants the work, not the wait, while game time still
            // moves 1/60 s a frame, as in play.
            Application.targetFrameRate = -1;
            Time.captureFramerate = 60;
            player = EngineObject.FindObjectOfType<VacuumPlayer>() ?? throw new InvalidOperationException("the level has no player");
            player.WalkSpeed = 0f;
            var origin = new Vector3(0f, 0f, player.transform.position.Z);
            var template = AssetDatabase.Of(runtime)!.Load<GameObject>(prefab)!;
            for (var i = 0; i < instances; i++)
                EngineObject.Instantiate(template, origin + place(i), Quaternion.Identity);
        }
        for (var i = 0; i < SettleFrames; i++)
            game.Frame();
        var draws = new double[samples.Length];
        var processCpu = CpuClock.ProcessMicroseconds;
        var mainCpu = CpuClock.ThreadMicroseconds;
        for (var i = 0; i < samples.Length; i++)
        {
            var start = Stopwatch.GetTimestamp();
            game.Frame();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            draws[i] = game.host!.lastDrawTicks * 1000.0 / Stopwatch.Frequency;
        }
        var cpuMs = (CpuClock.ProcessMicroseconds - processCpu) / 1000.0 / samples.Length;
        var mainCpuMs = (CpuClock.ThreadMicroseconds - mainCpu) / 1000.0 / samples.Length;
        using (runtime.Enter())
        {
            if (GameManager.Instance!.currentState != GameManager.State.Playing)
                throw new InvalidOperationException($"the level left play during a round with {instances} × {prefab} ({GameManager.Instance.currentState})");
        }
        var world = game.host!.world!;
        var drawn = world.drawnInFrame;
        var calls = world.drawCallsInFrame;
        var changed = CullingChangedPixels(game, player, Environment.GetEnvironmentVariable(ShotsVariable) is { Length: > 0 } dir ? Path.Combine(dir, $"{Path.GetFileName(prefab)}-{instances}") : null);
        Array.Sort(samples);
        return new RoundResult(samples[(int)(0.95 * (samples.Length - 1))], BenchReport.Median(samples), BenchReport.Median(draws), cpuMs, mainCpuMs, drawn, calls, changed);
    }
}
