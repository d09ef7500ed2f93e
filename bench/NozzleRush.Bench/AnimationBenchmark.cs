/*
 * Builds one scene of moving figures, tweens, particles, trails and hoses in code, then steps it
 * for a fixed number of frames. Run makes a single controller with FigureController, passes it to
 * Build through the registered scene, lets the warm-up frames go by and then times each further
 * frame on its own. Driver runs inside those frames, so its small cost is part of the result. The
 * clips address bones by path, so the names used in Build and in FigureController must stay in
 * step.
 */
using System.Diagnostics;
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Bench;

/// <summary>
/// Cost of the animation layer in steady play: 40 jointed figures switching clips on triggers, 200 looping tweens,
/// 12 particle effects, 20 trails, 4 hoses with moving bulges; milliseconds and managed bytes per frame.
/// </summary>
public sealed class AnimationBenchmark : IBenchmark
{
    private const int Figures = 40;
    private const int Tweens = 200;
    private const int Effects = 12;
    private const int Trails = 20;
    private const int Hoses = 4;
    private const int WarmupFrames = 300;
    private const int MeasuredFrames = 1_000;

    public string Name => "anim";

    /// <summary>
    /// Keeps the scene from settling. Build sets only animator on a figure and only mover on a
    /// trail object, and the null checks skip whichever is missing.
    /// </summary>
    private sealed class Driver : Behaviour
    {
        public Animator? animator;
        public Transform? mover;
        private int frame;

        protected override void Update()
        {
            // The count starts at 1, so with one Update a frame the triggers fall on frames 45, 90
            // and so on: 6 in the 300 warm-up frames and 22 in the 1,000 measured ones. All
            // figures switch on the same frame.
            frame++;
            if (frame % 45 == 0)
                animator?.SetTrigger("Switch");
            // A circle of radius 3 at height 1, one lap in about 126 frames (2π / 0.05). It
            // depends on the frame count and not on a clock, so each run follows the same path.
            if (mover is not null)
                mover.localPosition = new Vector3(MathF.Sin(frame * 0.05f) * 3f, 1f, MathF.Cos(frame * 0.05f) * 3f);
        }
    }

    public void Run(BenchReport report)
    {
        var controller = FigureController();
        using var runtime = new Runtime(new RuntimeOptions { logToConsole = false });
        using (runtime.Enter())
        {
            runtime.RegisterScene("bench", () => Build(controller));
            runtime.LoadSceneNow("bench");
        }
        // These frames are not sampled, which keeps JIT and other first-use work out of the
        // figures.
        for (var i = 0; i < WarmupFrames; i++)
            runtime.Frame(HeadlessHost.FrameTime);

        // Allocated before the byte counter is read; inside the counted span its 8,000 bytes would
        // add 8 to every frame's figure.
        var samples = new double[MeasuredFrames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            runtime.Frame(HeadlessHost.FrameTime);
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The time is a median, so a few slow frames hardly move it. The bytes are a mean over the
        // whole loop, so a rare large allocation does show.
        report.Figure("ms_per_frame", BenchReport.Median(samples), "0.0000");
        report.Figure("alloc_bytes_per_frame", allocated / (double)MeasuredFrames, "0.##");
        report.Note($"{Figures} animated figures, {Tweens} tweens, {Effects} particle effects, {Trails} trails, {Hoses} hoses; median of {MeasuredFrames} frames");
    }

    private static void Build(AnimatorController controller)
    {
        for (var i = 0; i < Figures; i++)
        {
            var root = new GameObject("Figure" + i);
            var hips = new GameObject("Hips", root.transform);
            // Head gets a bone but no curve in FigureController; the four limb names must match
            // the ones there.
            foreach (var limb in new[] { "ArmL", "ArmR", "LegL", "LegR", "Head" })
                _ = new GameObject(limb, hips.transform);
            var animator = root.AddComponent<Animator>();
            animator.controller = controller;
            root.AddComponent<Driver>().animator = animator;
        }
        for (var i = 0; i < Tweens; i++)
        {
            var t = new GameObject("Tweened" + i).transform;
            // Durations run from 0.70 s to 2.69 s in steps of 0.01 s, which spreads the turning
            // points over many frames.
            t.TweenLocalMove(new Vector3(0, 2, 0), 0.7f + i * 0.01f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
        for (var i = 0; i < Effects; i++)
        {
            var fx = new GameObject("Effect" + i).AddComponent<ParticleEffect>();
            fx.emissionRate = 60f;
            fx.startLifetime = 1.5f;
            fx.gravityModifier = 0.5f;
            fx.bursts.Add(new ParticleBurst { time = 0f, count = 20 });
        }
        for (var i = 0; i < Trails; i++)
        {
            var go = new GameObject("Trail" + i);
            go.AddComponent<TrailRenderer>();
            var driver = go.AddComponent<Driver>();
            driver.mover = go.transform;
        }
        for (var i = 0; i < Hoses; i++)
        {
            var b = new GameObject("Base" + i).transform;
            var n = new GameObject("Nozzle" + i).transform;
            n.position = new Vector3(i, 1, 3);
            var hose = new GameObject("Hose" + i).AddComponent<Hose>();
            hose.start = b;
            hose.end = n;
            hose.SetBulge(-0.5f, 0.5f, true);
        }
    }

    private static AnimatorController FigureController()
    {
        AnimationClip Clip(string name, float swing)
        {
            var clip = new AnimationClip { name = name, length = 1f };
            foreach (var limb in new[] { "ArmL", "ArmR", "LegL", "LegR" })
            {
                var path = "Hips/" + limb;
                // Left and right limbs swing in opposition: with swing 30, ArmL goes 30, -30, 30
                // degrees while ArmR goes -30, 30, -30. The last key equals the first, so a repeat
                // of the clip starts without a jump.
                var sign = limb.EndsWith('L') ? 1f : -1f;
                clip.AddRotation(path, 0f, new Vector3(swing * sign, 0, 0))
                    .AddRotation(path, 0.5f, new Vector3(-swing * sign, 0, 0))
                    .AddRotation(path, 1f, new Vector3(swing * sign, 0, 0));
            }
            clip.AddPosition("Hips", 0f, new Vector3(0, 1, 0)).AddPosition("Hips", 0.5f, new Vector3(0, 1.05f, 0)).AddPosition("Hips", 1f, new Vector3(0, 1, 0));
            return clip;
        }

        var c = new AnimatorController { name = "bench-figure" }.AddParameter("Switch", AnimatorControllerParameterType.Trigger);
        // Both transitions share this condition, so the same trigger leads from Walk to Run and
        // from Run back to Walk.
        var trigger = new AnimatorCondition { parameter = "Switch", mode = AnimatorConditionMode.If };
        c.layers.Add(new AnimatorControllerLayer
        {
            states =
            [
                new AnimatorState { name = "Walk", clip = Clip("walk", 30f), transitions = [new AnimatorStateTransition { destination = "Run", duration = 0.2f, conditions = [trigger] }] },
                new AnimatorState { name = "Run", clip = Clip("run", 60f), speed = 1.6f, transitions = [new AnimatorStateTransition { destination = "Walk", duration = 0.2f, conditions = [trigger] }] },
            ],
        });
        return c;
    }
}
