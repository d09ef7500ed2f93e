/*
 * Measures what the engine's physics step costs over plain Jitter2 on the same scene. Run calls
 * WarmUp, builds the scene in a headless runtime, and has Mirror copy bodies and joints into a
 * bare world before either world has stepped, so both start from the same poses. The timed loop
 * then steps the two in turn and carries sleep timers across the pairs that Mirror collected.
 * Afterwards the engine world steps alone for the allocation count.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

using Jitter2.LinearMath;
using NozzleRush.Engine;

namespace NozzleRush.Bench;

/// <summary>
/// A 20 × 10 staggered brick wall, 30 props and a ragdoll, 500 physics steps: the engine's step against a bare
/// Jitter2 world holding the same bodies, stepped alternately in the same run; what the first second of game time
/// costs; wall drift over the 10 s; managed bytes allocated per step once the scene has settled.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    private const int Steps = 500;
    private const int SteadySteps = 200;
    /// <summary>
    /// 50 steps make one second at a fixed step of 0.02 s. Must not exceed Steps, because this many
    /// samples are sliced off the front of the full arrays.
    /// </summary>
    private const int AwakeSteps = 50;
    private const float BrickX = 0.5f;
    private const float BrickY = 0.25f;
    private const float BrickZ = 0.25f;

    public string Name => "physics";

    public void Run(BenchReport report)
    {
        WarmUp();
        using var runtime = new Runtime(new RuntimeOptions { logToConsole = false, headless = true });
        var bricks = new List<Transform>();
        PhysicsWorld world;
        World bare;
        var pairs = new List<(RigidBody engine, RigidBody bare)>();
        using (runtime.Enter())
        {
            runtime.RegisterScene("bench", () => Build(bricks));
            runtime.LoadSceneNow("bench");
            world = PhysicsWorld.For(runtime);
            // Mirror reads the world as it stands, so whatever adds or moves bodies has to come
            // before it, or the two worlds would start apart.
            world.Flush();
            bare = Mirror(world, pairs);
        }
        // bare is assigned inside the block above, where a using declaration would dispose it at
        // the closing brace; this second name holds it until Run ends.
        using var bareScope = bare;
        var start = new Vector3[bricks.Count];
        for (var i = 0; i < bricks.Count; i++)
            start[i] = bricks[i].position;

        var engineSamples = new double[Steps];
        var bareSamples = new double[Steps];
        var dt = runtime.time.fixedDeltaTime;
        using (runtime.Enter())
        {
            for (var i = 0; i < Steps; i++)
            {
                // Alternate which side goes first so neither always runs with warm caches.
                if ((i & 1) == 0)
                {
                    engineSamples[i] = Time(world.Step);
                    // The false turns off Jitter2's multithreading. The step goes through Time as
                    // the engine's does, so both sides pay for a delegate call.
                    bareSamples[i] = Time(() => bare.Step(dt, false));
                }
                else
                {
                    bareSamples[i] = Time(() => bare.Step(dt, false));
                    engineSamples[i] = Time(world.Step);
                }
                // Untimed: the engine's sleep timer per body (short while a body settles after it was built).
                foreach (var (own, copy) in pairs)
                    copy.DeactivationTime = own.DeactivationTime;
            }
            // The largest distance one brick has moved, not an average, taken before the steady
            // steps below: a single brick 3 mm off gives 0.003, reported as 3.0.
            var drift = 0f;
            for (var i = 0; i < bricks.Count; i++)
                drift = MathF.Max(drift, Vector3.Distance(start[i], bricks[i].position));

            // Counts this thread only. Step is called directly below, not through Time, because
            // making a delegate for it would allocate and be charged to the engine.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < SteadySteps; i++)
                world.Step();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            var engine = BenchReport.Median(engineSamples);
            var bareMedian = BenchReport.Median(bareSamples);
            report.Figure("engine_step_ms", engine, "0.000");
            report.Figure("bare_step_ms", bareMedian, "0.000");
            report.Figure("ratio", engine / bareMedian, "0.00");
            // The first second, while props and the ragdoll fall and settle, side by side as well.
            var engineAwake = BenchReport.Median(engineSamples[..AwakeSteps]);
            var bareAwake = BenchReport.Median(bareSamples[..AwakeSteps]);
            report.Figure("engine_awake_step_ms", engineAwake, "0.000");
            report.Figure("bare_awake_step_ms", bareAwake, "0.000");
            report.Figure("awake_ratio", engineAwake / bareAwake, "0.00");
            // What the first second of game time costs in all: 50× real time leaves 20 ms for it.
            var firstSecond = 0.0;
            for (var i = 0; i < AwakeSteps; i++)
                firstSecond += engineSamples[i];
            report.Figure("first_second_ms", firstSecond, "0.0");
            report.Figure("wall_drift_mm", drift * 1000f, "0.0");
            report.Figure("alloc_bytes_per_step", allocated / (double)SteadySteps, "0.##");
            report.Note($"{bricks.Count} bricks, 30 props, a 10-bone ragdoll; {Steps} steps of {dt} s, {PhysicsWorld.Substeps} substeps, single-threaded deterministic solve");
        }
    }

    /// <summary>The same scene stepped once before, so the first second measured is not the JIT's first second.</summary>
    private static void WarmUp()
    {
        using var runtime = new Runtime(new RuntimeOptions { logToConsole = false, headless = true });
        using (runtime.Enter())
        {
            runtime.RegisterScene("bench", () => Build([]));
            runtime.LoadSceneNow("bench");
            var world = PhysicsWorld.For(runtime);
            world.Flush();
            using var bare = Mirror(world, []);
            for (var i = 0; i < AwakeSteps; i++)
            {
                world.Step();
                bare.Step(runtime.time.fixedDeltaTime, false);
            }
        }
    }

    private static double Time(Action step)
    {
        var t = Stopwatch.GetTimestamp();
        step();
        return Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }

    private static void Build(List<Transform> bricks)
    {
        var ground = new GameObject("Ground");
        // A slab 1 m thick centred at -0.5 has its top at y = 0, where the lowest bricks rest.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 60f);
        for (var row = 0; row < 10; row++)
        {
            for (var col = 0; col < 20; col++)
            {
                var brick = new GameObject("Brick");
                // Rows staggered by a quarter brick, so the end bricks keep their centres over the row below; a
                // sliver of gap so bricks do not start in contact sideways.
                brick.transform.position = new Vector3((col - 10) * BrickX + (row % 2) * BrickX * 0.25f, BrickY * 0.5f + row * BrickY, 8f);
                // The height equals the row pitch, so rows touch from the start: row 0 is centred
                // at 0.125 and row 1 at 0.375, meeting at 0.25. Sideways, the 0.002 leaves 2 mm
                // between neighbours.
                brick.AddComponent<BoxCollider>().size = new Vector3(BrickX - 0.002f, BrickY, BrickZ);
                brick.AddComponent<Rigidbody>().mass = 0.5f;
                bricks.Add(brick.transform);
            }
        }
        for (var i = 0; i < 30; i++)
        {
            var prop = new GameObject("Prop");
            // Five layers of six, 1.2 m apart: prop 7 lands at x = -4, y = 1.7, z = 3. As 6 is a
            // multiple of 3, a column keeps one shape all the way up.
            prop.transform.position = new Vector3(-6f + (i % 6) * 2f, 0.5f + (i / 6) * 1.2f, 2f + (i % 3));
            prop.transform.rotation = Quaternion.CreateFromYawPitchRoll(i * 0.5f, 0f, 0f);
            switch (i % 3)
            {
                case 0:
                    prop.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.6f, 0.6f);
                    break;
                case 1:
                    prop.AddComponent<SphereCollider>().radius = 0.3f;
                    break;
                default:
                    prop.AddComponent<CapsuleCollider>().height = 1f;
                    break;
            }
            prop.AddComponent<Rigidbody>().mass = 2f;
        }
        // A ragdoll: hips with a spine, head and two arms and two legs of two bones each, dropped from 1.5 m.
        var hips = Bone("Hips", null, new Vector3(0f, 1.5f, 5f), Vector3.UnitY, 0.3f, 0.15f);
        // The hips run 0.3 up from 1.5, so the spine starts at 1.8. Changing a bone's length means
        // moving the bones that continue from its end.
        var spine = Bone("Spine", hips, new Vector3(0f, 1.8f, 5f), Vector3.UnitY, 0.4f, 0.14f);
        Bone("Head", spine, new Vector3(0f, 2.25f, 5f), Vector3.UnitY, 0.25f, 0.12f);
        foreach (var side in new[] { -1f, 1f })
        {
            var upperArm = Bone("UpperArm", spine, new Vector3(side * 0.2f, 2.1f, 5f), Vector3.UnitX * side, 0.3f, 0.06f);
            Bone("LowerArm", upperArm, new Vector3(side * 0.5f, 2.1f, 5f), Vector3.UnitX * side, 0.3f, 0.05f);
            var thigh = Bone("Thigh", hips, new Vector3(side * 0.12f, 1.5f, 5f), -Vector3.UnitY, 0.45f, 0.08f);
            Bone("Shin", thigh, new Vector3(side * 0.12f, 1.05f, 5f), -Vector3.UnitY, 0.45f, 0.07f);
        }
    }

    /// <summary>
    /// Makes one capsule bone with its object at the joint end; the collider is shifted half the
    /// length along the bone. A null parent makes a root without a joint. along must be a unit
    /// vector on the X or Y axis, since anything not mainly X gets direction 1.
    /// </summary>
    private static Rigidbody Bone(string name, Rigidbody? parent, Vector3 start, Vector3 along, float length, float radius)
    {
        var go = parent is null ? new GameObject(name) : new GameObject(name, parent.transform);
        go.transform.position = start;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.direction = MathF.Abs(along.X) > 0.5f ? 0 : 1;
        capsule.radius = radius;
        capsule.height = length;
        capsule.center = along * (length * 0.5f);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 3f;
        if (parent is not null)
        {
            var joint = go.AddComponent<CharacterJoint>();
            joint.connectedBody = parent;
            joint.axis = along;
        }
        return rb;
    }

    /// <summary>A plain Jitter2 world with the engine world's bodies, masses, shapes, joints and settings.</summary>
    private static World Mirror(PhysicsWorld engine, List<(RigidBody engine, RigidBody bare)> pairs)
    {
        var source = engine.jitter;
        var bare = new World
        {
            SubstepCount = source.SubstepCount,
            SolverIterations = source.SolverIterations,
            SolveMode = source.SolveMode,
            Gravity = source.Gravity,
        };
        var filter = new JoinedPairFilter();
        bare.BroadPhaseFilter = filter;
        var map = new Dictionary<RigidBody, RigidBody>();
        foreach (var body in source.RigidBodies)
        {
            // The bare world has a null body of its own, so copying this one would add a body the
            // engine world lacks.
            if (body == source.NullBody)
                continue;
            var copy = bare.CreateRigidBody();
            foreach (var shape in body.Shapes)
            {
                var t = (TransformedShape)shape;
                var primitive = Clone(t.OriginalShape);
                // A shape belongs to one body, so each is cloned. The wrapper is dropped when it
                // neither shifts nor turns the shape, sparing the bare world a needless transform.
                // Preserve skips working out mass per shape, because the engine's values are set
                // below.
                copy.AddShape(t.Translation.LengthSquared() == 0f && t.Transformation == JMatrix.Identity
                    ? primitive
                    : new TransformedShape(primitive, t.Translation, t.Transformation), MassInertiaUpdateMode.Preserve);
            }
            copy.MotionType = body.MotionType;
            copy.Position = body.Position;
            copy.Orientation = body.Orientation;
            if (body.MotionType == MotionType.Dynamic)
            {
                // With true, both arguments are read as inverses, hence 1 / Mass: a 0.5 kg brick
                // passes 2.
                copy.SetMassInertia(body.InverseInertia, 1f / body.Mass, true);
                copy.Damping = body.Damping;
                copy.DeactivationTime = body.DeactivationTime;
                pairs.Add((body, copy));
            }
            // Static bodies are mapped too, unlike in pairs, so a joint can look up either of its
            // ends whatever its motion type.
            map[body] = copy;
        }
        // Runs after the body loop because it needs the full map and the copies already in place.
        // The search depends on the runtime the caller has entered, and a joint without a
        // connected body would throw here.
        foreach (var joint in EngineObject.FindObjectsOfType<Joint>())
        {
            var own = joint.GetComponent<Rigidbody>()!.pbody!.body;
            var other = joint.connectedBody!.pbody!.body;
            joint.Build(bare, map[own], map[other], joint.worldAnchor, joint.worldAxis, []);
            filter.Add(map[own], map[other]);
        }
        return bare;
    }

    /// <summary>
    /// Covers the three shapes Build uses. A new collider kind in the scene needs a case here;
    /// until then it throws instead of letting the two worlds differ unnoticed.
    /// </summary>
    private static RigidBodyShape Clone(RigidBodyShape shape) => shape switch
    {
        BoxShape b => new BoxShape(b.Size),
        SphereShape s => new SphereShape(s.Radius),
        CapsuleShape c => new CapsuleShape(c.Radius, c.Length),
        _ => throw new NotSupportedException(shape.GetType().Name),
    };
}
