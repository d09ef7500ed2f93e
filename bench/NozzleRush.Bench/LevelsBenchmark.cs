using System.Diagnostics;
using NozzleRush.Engine;
using NozzleRush.Engine.Raylib;

namespace NozzleRush.Bench;

/// <summary>
/// Which shipped level is the busiest in real play: every level played by the autoplayer from PLAY to its end screen,
/// headless (median and 95th-percentile frame, awake bodies) and, when there is a display, in the window at the game's
/// settings (median and 95th-percentile frame). The busiest is the one the <c>level</c> and <c>scaling</c> benchmarks
/// play (<see cref="ShippedGame.BusiestLevel"/>). Headless it also counts the bytes the game allocates a frame in steady
/// play, from <see cref="SteadyFrom"/> frames of play in to the last frame of play (levels shorter than that report
/// none), from the end of the input phase on: the autoplayer decides while the input is read, and its own lists are
/// not the game's.
/// </summary>
public sealed class LevelsBenchmark : IBenchmark
{
    private const int MaxFrames = 60 * 150;

    /// <summary>As the <c>level</c> benchmark counts: the pools have filled 12 s into play.</summary>
    private const int SteadyFrom = 720;

    public string Name => "levels";

    public void Run(BenchReport report)
    {
        var levels = Directory.GetFiles(Path.Combine(ShippedGame.ContentFolder(), "levels"), "level*.yaml").Length;
        var window = WindowHost.WhyNoWindow() is null;
        // The first level played would otherwise pay the JIT's first compilations.
        Play(1, window: false);
        for (var level = 1; level <= levels; level++)
        {
            var headless = Play(level, window: false);
            report.Figure($"level{level}.headless_ms", headless.median, "0.000");
            report.Figure($"level{level}.headless_mean_ms", headless.mean, "0.000");
            report.Figure($"level{level}.headless_p95_ms", headless.p95, "0.000");
            report.Figure($"level{level}.awake_bodies_mean", headless.awakeMean, "0.0");
            report.Figure($"level{level}.awake_bodies_max", headless.awakeMax, "0");
            if (headless.steadyFrames > 0)
                report.Figure($"level{level}.alloc_bytes_per_frame", headless.steadyBytes / (double)headless.steadyFrames, "0.#");
            if (window)
            {
                var shown = Play(level, window: true);
                report.Figure($"level{level}.window_ms", shown.median, "0.00");
                report.Figure($"level{level}.window_mean_ms", shown.mean, "0.00");
                report.Figure($"level{level}.window_p95_ms", shown.p95, "0.00");
            }
            report.Note($"level {level}: {headless.frames} frames to the {headless.outcome}");
        }
        if (!window)
            report.Note("window figures skipped: no display; run it under xvfb-run -a");
        report.Note("each level played by the autoplayer from PLAY to its end screen; frames of play only");
    }

    private readonly record struct Played(double median, double mean, double p95, double awakeMean, int awakeMax, int frames, string outcome, long steadyBytes, int steadyFrames);

    private static Played Play(int level, bool window)
    {
        using var game = new ShippedGame(level, window);
        var runtime = game.runtime;
        var player = new Autoplayer { pressOnFromEndScreens = false };
        runtime.Input.overrideSource = player;
        if (window)
        {
            using (runtime.Enter())
            {
                // The work, not the wait; game time still moves 1/60 s a frame.
                Application.targetFrameRate = -1;
                Time.captureFramerate = 60;
            }
        }
        var physics = PhysicsWorld.For(runtime);
        var samples = new List<double>(MaxFrames);
        long awakeSum = 0;
        var awakeMax = 0;
        var state = GameManager.State.Start;
        long steadyBytes = 0;
        var steadyFrames = 0;
        long afterInput = 0;
        runtime.AddPhaseHandler(FramePhase.AfterInput, () => afterInput = GC.GetAllocatedBytesForCurrentThread());
        for (var i = 0; i < MaxFrames && !player.atEndScreen; i++)
        {
            var start = Stopwatch.GetTimestamp();
            game.Frame();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - afterInput;
            var wasPlaying = state == GameManager.State.Playing;
            using (runtime.Enter())
                state = GameManager.Instance!.currentState;
            if (state != GameManager.State.Playing)
                continue;
            // A frame of play from start to end: the one that starts play (the menu's) and the one that ends it are not.
            if (wasPlaying && samples.Count >= SteadyFrom && !window)
            {
                steadyBytes += allocated;
                steadyFrames++;
            }
            samples.Add(ms);
            var awake = physics.AwakeBodyCount;
            awakeSum += awake;
            awakeMax = Math.Max(awakeMax, awake);
        }
        var sorted = samples.Order().ToArray();
        return new Played(BenchReport.Median(sorted), sorted.Length == 0 ? 0 : sorted.Average(), sorted.Length == 0 ? 0 : sorted[(int)(0.95 * (sorted.Length - 1))],
            samples.Count == 0 ? 0 : awakeSum / (double)samples.Count, awakeMax, samples.Count, state.ToString().ToLowerInvariant(), steadyBytes, steadyFrames);
    }
}
