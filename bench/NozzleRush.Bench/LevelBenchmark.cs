using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Numerics;
using NozzleRush.Engine;
using NozzleRush.Engine.Raylib;

namespace NozzleRush.Bench;

/// <summary>
/// The busiest shipped level (<see cref="ShippedGame.BusiestLevel"/>) with the pointer held from the start. Headless: game update and
/// physics per frame, bytes allocated per frame while walking and sucking, the speed against real time, and the
/// cost of reloading the play scene. In a window (when there is a display): the frame at the game's own settings,
/// median and worst.
/// </summary>
public sealed class LevelBenchmark : IBenchmark
{
    private const int Level = ShippedGame.BusiestLevel;

    /// <summary>The level of the first round of this work, whose allocation is also reported.</summary>
    private const int SecondLevel = 3;
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 600;
    // llvmpipe compiles shaders and the JIT settles during the first few hundred window frames.
    private const int WindowWarmupFrames = 300;
    private const int WindowFrames = 900;

    public string Name => "level";

    public void Run(BenchReport report)
    {
        Headless(report);
        Fresh(report);
        Window(report);
    }

    /// <summary>
    /// The level's replay (PLAY tapped, then the pointer held until the level ends, recorded in this process) played by
    /// fresh headless processes: game time over wall time, start-up included; three runs, the median reported.
    /// </summary>
    private static void Fresh(BenchReport report)
    {
        var replay = Path.Combine(Path.GetTempPath(), $"nozzlerush-level{Level}-{Guid.NewGuid():N}.jsonl");
        try
        {
            string outcome;
            using (var game = new ShippedGame(Level))
            {
                var runtime = game.runtime;
                using (var recorder = new InputRecorder(runtime, replay))
                {
                    game.input.MovePointer(new Vector2(270, 220));
                    game.input.SetKey(KeyCode.Mouse0, true);
                    game.Frame();
                    game.input.SetKey(KeyCode.Mouse0, false);
                    game.Frame();
                    game.input.MovePointer(new Vector2(270, 400));
                    game.input.SetKey(KeyCode.Mouse0, true);
                    for (var i = 0; i < 60 * 120 && State(runtime) == GameManager.State.Playing; i++)
                        game.Frame();
                    game.input.SetKey(KeyCode.Mouse0, false);
                    game.Frame();
                }
                outcome = State(runtime).ToString();
            }
            var ratios = new double[3];
            for (var i = 0; i < ratios.Length; i++)
            {
                var run = GameLaunch.Run(["--headless", "--level", Level.ToString(CultureInfo.InvariantCulture), "--replay", replay], null);
                using var summary = JsonDocument.Parse(run.stdout.Trim().Split('\n')[^1]);
                ratios[i] = summary.RootElement.GetProperty("gameTime").GetDouble() / (run.exitMs / 1000.0);
            }
            report.Figure("fresh_realtime_ratio", BenchReport.Median(ratios), "0.0");
            report.Note($"fresh: {GameLaunch.Describe()}, level {Level} replay to the {outcome.ToLowerInvariant()}; runs {string.Join(", ", ratios.Select(r => r.ToString("0.0", CultureInfo.InvariantCulture)))}");
        }
        finally
        {
            File.Delete(replay);
        }
    }

    private static GameManager.State State(Runtime runtime)
    {
        using (runtime.Enter())
            return GameManager.Instance!.currentState;
    }

    private static void Headless(BenchReport report)
    {
        using var game = new ShippedGame(Level);
        var runtime = game.runtime;
        StartPlaying(game);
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
        var steady = PlayToTheEnd(runtime, MeasuredFrames, allocBefore);
        var outcome = State(runtime);
        var again = PlayAgain(game, Level);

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
        report.Figure("alloc_bytes_per_frame", steady.bytes / (double)steady.frames, "0.#");
        report.Figure("alloc_bytes_per_frame_with_warmup", steady.withWarmup / (double)steady.allFrames, "0.#");
        report.Figure("pool_copies_made_in_steady_play", steady.copiesMade, "0");
        report.Figure("alloc_bytes_per_frame_second_play", again.bytes / (double)again.frames, "0.#");
        report.Figure("realtime_ratio", MeasuredFrames * HeadlessHost.FrameTime / seconds, "0.0");
        report.Figure("reload_ms", BenchReport.Median(reloads), "0.0");
        report.Note($"level {Level}, pointer held; median of {MeasuredFrames} frames after {WarmupFrames} warm-up frames; reload median of {reloads.Length}; " +
            $"allocation in steady play over the {steady.frames} frames after those to the last before the {outcome.ToString().ToLowerInvariant()} " +
            $"(the pools fill in the first {(WarmupFrames + MeasuredFrames) / 60} s: {steady.copiesBefore} pooled copies made by then), with the warm-up from {WarmupFrames / 60} s in over {steady.allFrames} frames; " +
            $"second play: the level reloaded and played again in the same process, the same window ({again.frames} frames, {again.copiesMade} pooled copies made in it)");
        SecondLevelAllocation(report);
    }

    /// <summary>Allocation on <see cref="SecondLevel"/>, headless, in the same windows as the busiest level's.</summary>
    private static void SecondLevelAllocation(BenchReport report)
    {
        using var game = new ShippedGame(SecondLevel);
        var runtime = game.runtime;
        StartPlaying(game);
        for (var i = 0; i < WarmupFrames; i++)
            runtime.Frame(HeadlessHost.FrameTime);
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++)
            runtime.Frame(HeadlessHost.FrameTime);
        var steady = PlayToTheEnd(runtime, MeasuredFrames, allocBefore);
        var outcome = State(runtime);
        var again = PlayAgain(game, SecondLevel);
        report.Figure($"alloc_bytes_per_frame_level{SecondLevel}", steady.bytes / (double)steady.frames, "0.#");
        report.Figure($"alloc_bytes_per_frame_second_play_level{SecondLevel}", again.bytes / (double)again.frames, "0.#");
        report.Figure($"alloc_bytes_per_frame_with_warmup_level{SecondLevel}", steady.withWarmup / (double)steady.allFrames, "0.#");
        report.Note($"level {SecondLevel}: steady play over {steady.frames} frames to the last before the {outcome.ToString().ToLowerInvariant()}, {steady.copiesMade} pooled copies made in it; second play {again.frames} frames, {again.copiesMade} copies");
    }

    /// <summary>
    /// The same level once more in the same process (as a player who plays it again): whatever the process does only
    /// once (type loading, the JIT's tiering, first lookups) is behind it, while the scene and its copies are made anew.
    /// Measured over the same window as the first play's steady figure.
    /// </summary>
    private static (long bytes, int frames, int copiesMade) PlayAgain(ShippedGame game, int level)
    {
        var runtime = game.runtime;
        game.input.SetKey(KeyCode.Mouse0, false);
        using (runtime.Enter())
        {
            // The win moved the game on to the next level.
            GameManager.Instance!.levelIndex = level - 1;
            GameManager.Instance!.reloadMain();
        }
        runtime.Frame(HeadlessHost.FrameTime);
        runtime.Frame(HeadlessHost.FrameTime);
        StartPlaying(game);
        for (var i = 0; i < WarmupFrames + MeasuredFrames; i++)
            runtime.Frame(HeadlessHost.FrameTime);
        var steady = PlayToTheEnd(runtime, 0, GC.GetAllocatedBytesForCurrentThread());
        return (steady.bytes, steady.frames, steady.copiesMade);
    }

    /// <summary>
    /// Plays on to the end of the level. Steady play is every frame from here to the last one still in play: the
    /// frame that ends the level (saving, the end screen's first layout) is not play. <paramref name="allocBefore"/>
    /// is where the count with the warm-up began, <paramref name="framesSoFar"/> frames ago.
    /// </summary>
    private static (long bytes, int frames, long withWarmup, int allFrames, int copiesBefore, int copiesMade) PlayToTheEnd(Runtime runtime, int framesSoFar, long allocBefore)
    {
        var copiesBefore = runtime.pool.made;
        var start = GC.GetAllocatedBytesForCurrentThread();
        var beforeFrame = start;
        var frames = 0;
        for (; frames < 60 * 120 && State(runtime) == GameManager.State.Playing; frames++)
        {
            beforeFrame = GC.GetAllocatedBytesForCurrentThread();
            runtime.Frame(HeadlessHost.FrameTime);
        }
        var played = frames > 0 ? frames - 1 : 0;
        return (beforeFrame - start, Math.Max(1, played), beforeFrame - allocBefore, framesSoFar + played, copiesBefore, runtime.pool.made - copiesBefore);
    }

    private static void Window(BenchReport report)
    {
        if (WindowHost.WhyNoWindow() is { } problem)
        {
            report.Note($"window figures skipped: {problem}; run it under xvfb-run -a");
            return;
        }
        using var game = new ShippedGame(Level, window: true);
        var runtime = game.runtime;
        StartPlaying(game);
        var samples = new double[WindowFrames / 2];
        var full = new double[WindowFrames / 2];
        float scale;
        using (runtime.Enter())
        {
            // The game paces itself to 60 FPS; the benchmark wants the work, not the wait, while game time still
            // moves 1/60 s a frame, as in play.
            Application.targetFrameRate = -1;
            Time.captureFramerate = 60;
            scale = RenderSettings.renderScale;
        }
        var physics = PhysicsWorld.For(runtime);
        for (var i = 0; i < WindowWarmupFrames; i++)
            game.Frame();
        // The draw list of this moment, drawn by plain raylib calls between the game's frames.
        using var bareDraw = new BareRenderLoop(runtime, game.host!.world!.meshes, ShippedGame.WindowWidth, ShippedGame.WindowHeight, scale);
        for (var i = 0; i < WindowWarmupFrames / 3; i++)
            bareDraw.Frame();
        var bare = new double[WindowFrames / 2];
        var bareTriggers = new BareTriggerPass(physics);
        // Runs after the world's own handler, so once after every step.
        runtime.AddPhaseHandler(FramePhase.FixedStep, bareTriggers.AfterStep);
        long stepTicks = physics.stepTicks, jitterTicks = physics.jitterTicks, poseTicks = physics.poseTicks, bareTicks = bareTriggers.ticks;
        // Frames alternate between the game's scale and another (full size, or three quarters when the game draws at
        // full size), so both see the same stretch of the level.
        var other = scale == 1f ? 0.75f : 1f;
        for (var i = 0; i < WindowFrames; i++)
        {
            var atScale = (i & 1) == 0;
            using (runtime.Enter())
                RenderSettings.renderScale = atScale ? scale : other;
            var aside = bareTriggers.totalTicks;
            var start = Stopwatch.GetTimestamp();
            game.Frame();
            var ticks = Stopwatch.GetTimestamp() - start - (bareTriggers.totalTicks - aside);
            (atScale ? samples : full)[i / 2] = ticks * 1000.0 / Stopwatch.Frequency;
            if (atScale)
            {
                start = Stopwatch.GetTimestamp();
                bareDraw.Frame();
                bare[i / 2] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        }
        report.Figure("window_physics_ms", (physics.stepTicks - stepTicks) * 1000.0 / Stopwatch.Frequency / WindowFrames, "0.000");
        // The engine's whole step (sync, Jitter2, contacts, triggers) against what plain Jitter2 code does for the same
        // play: Jitter2's own step of the same bodies, its pose updates of the bodies the game moved, and the bare
        // trigger pass beside it.
        var engineTicks = physics.stepTicks - stepTicks;
        var bareSide = physics.jitterTicks - jitterTicks + physics.poseTicks - poseTicks + bareTriggers.ticks - bareTicks;
        report.Figure("physics_ratio", engineTicks / (double)bareSide, "0.00");
        report.Figure("physics_over_jitter", engineTicks / (double)(physics.jitterTicks - jitterTicks), "0.00");
        report.Figure("window_frame_ms", BenchReport.Median(samples), "0.00");
        report.Figure("window_worst_ms", samples.Max(), "0.00");
        report.Figure(other == 1f ? "window_full_scale_ms" : "window_three_quarter_scale_ms", BenchReport.Median(full), "0.00");
        report.Figure("bare_frame_ms", BenchReport.Median(bare), "0.00");
        report.Figure("bare_ratio", BenchReport.Median(samples) / BenchReport.Median(bare), "0.00");
        report.Note($"window {ShippedGame.WindowWidth} × {ShippedGame.WindowHeight}, render scale {scale}, level {Level}, pointer held; median and worst of {samples.Length} frames alternating with as many at render scale {other} after {WindowWarmupFrames}; " +
            $"bare loop: {bareDraw.drawCount} draws of the 3D scene as it was when measuring began, one after each frame at the game's scale");
    }

    private static void StartPlaying(ShippedGame game)
    {
        using (game.runtime.Enter())
            GameManager.Instance!.SetState(GameManager.State.Playing);
        game.input.MovePointer(new Vector2(270, 400));
        game.input.SetKey(KeyCode.Mouse0, true);
    }
}
