using System.Diagnostics;
using System.Numerics;
using NozzleRush.Engine;
using NozzleRush.Engine.Raylib;

namespace NozzleRush.Bench;

/// <summary>
/// Where 60 FPS stops in the window: the busiest level at the game's settings with more and more extra props, brick walls or
/// enemies placed ahead of the player (doubling each round), until the 95th-percentile frame passes 16.7 ms. Needs a
/// display (xvfb-run). Prints the last count that stayed within the frame and the first that did not.
/// </summary>
public sealed class ScalingBenchmark : IBenchmark
{
    private const double Budget = 1000.0 / 60.0;
    private const int SettleFrames = 60;
    private const int MeasuredFrames = 120;

    public string Name => "scaling";

    public void Run(BenchReport report)
    {
        if (WindowHost.WhyNoWindow() is { } problem)
        {
            report.Note($"skipped: {problem}; run it under xvfb-run -a");
            return;
        }
        // One window for all three (opening many in a row now and then meets a refused display under load);
        // the level is reloaded between them, which clears what was placed.
        using var game = new ShippedGame(ShippedGame.BusiestLevel, window: true);
        Line(report, game, "props", "prefabs/props/crate", 1, 100, 3200, Grid(5, 1f, 1f, 1f));
        Line(report, game, "bricks", "prefabs/objects/brick-wall", 22, 22 * 8, 22 * 256, i => new Vector3(0f, 0f, 8f + i * 1.2f));
        Line(report, game, "enemies", "prefabs/enemies/enemy", 1, 20, 1280, Grid(5, 1.2f, 1.5f, 3f));
        report.Note($"level {ShippedGame.BusiestLevel} in a {ShippedGame.WindowWidth} × {ShippedGame.WindowHeight} window at the game's settings, menu up (the player stands); " +
            $"95th percentile of {MeasuredFrames} frames, {SettleFrames} frames after each round was placed");
    }

    /// <summary>Places in rows of <paramref name="columns"/> across the corridor, then further along, then a layer up.</summary>
    private static Func<int, Vector3> Grid(int columns, float spacing, float layerHeight, float rowSpacing) => i =>
    {
        const int Rows = 40;
        var column = i % columns;
        var row = i / columns % Rows;
        var layer = i / (columns * Rows);
        return new Vector3((column - (columns - 1) / 2f) * spacing, 0.6f + layer * layerHeight, 6f + row * rowSpacing);
    };

    private static void Line(BenchReport report, ShippedGame game, string kind, string prefab, int unit, int first, int cap, Func<int, Vector3> place)
    {
        var runtime = game.runtime;
        GameObject template;
        using (runtime.Enter())
            GameManager.Instance!.reloadMain();
        game.Frame();
        using (runtime.Enter())
        {
            Application.targetFrameRate = -1;
            Time.captureFramerate = 60;
            template = AssetDatabase.Of(runtime)!.Load<GameObject>(prefab)!;
        }
        for (var i = 0; i < 120; i++)
            game.Frame();
        var placed = 0;
        var within = 0;
        var count = first;
        var p95 = 0.0;
        var samples = new double[MeasuredFrames];
        for (; count <= cap; count *= 2)
        {
            using (runtime.Enter())
            {
                for (; placed * unit < count; placed++)
                    EngineObject.Instantiate(template, place(placed), Quaternion.Identity);
            }
            for (var i = 0; i < SettleFrames; i++)
                game.Frame();
            for (var i = 0; i < MeasuredFrames; i++)
            {
                var start = Stopwatch.GetTimestamp();
                game.Frame();
                samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            Array.Sort(samples);
            p95 = samples[(int)(0.95 * (samples.Length - 1))];
            if (p95 > Budget)
                break;
            within = count;
        }
        report.Figure($"{kind}_within_60fps", within, "0");
        if (count <= cap)
            report.Figure($"{kind}_over_60fps", count, "0");
        report.Note(count <= cap
            ? $"{kind}: 95th percentile {p95:0.0} ms with {count} extra"
            : $"{kind}: still within 60 FPS at {within} extra (95th percentile {p95:0.0} ms); the round stops there");
    }
}
