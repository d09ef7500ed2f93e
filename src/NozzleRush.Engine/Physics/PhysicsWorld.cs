using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace NozzleRush.Engine;

/// <summary>
/// The physics of one runtime over a Jitter2 world: bodies for rigid bodies, character controllers and static
/// colliders, stepped once per fixed step from <see cref="FramePhase.FixedStep"/>.
/// </summary>
/// <remarks>
/// Threading and ordering: everything runs on the runtime's thread. Jitter2's own callbacks (contact begin and end,
/// the broad-phase filter) only copy data; game callbacks run after the step. Structural changes (bodies and
/// colliders going live or dead, shape changes, joints) are queued and applied at the next safe point: the start
/// of a step, before a query, and after the callbacks of a step. Property changes such as velocity or the
/// kinematic flag act at once, which is safe because game code never runs inside Jitter2's step.
/// </remarks>
internal sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>
    /// Substeps per 0.02 s step. A 10 × 10 wall of bricks creeps about 12 cm in 10 s with one substep and holds
    /// within millimetres with three or four; staggered rows hold with two. Three with 8 iterations keeps a
    /// 200-brick wall under a centimetre of drift in 10 s at about three quarters of the cost of four.
    /// </summary>
    internal const int Substeps = 3;

    internal const int SolverIterations = 8;
    internal const int RelaxationIterations = 4;

    /// <summary>A controller that jumps further than this in one step was placed, not walked: it teleports.</summary>
    private const float TeleportDistance = 2f;

    internal readonly World jitter;
    internal readonly Runtime runtime;
    private readonly Action fixedStepHandler;
    private readonly CollisionFilter filter;
    private readonly int[] layerCollisionMasks = new int[Layers.Count];

    // The world's lists start at about four times what the busiest shipped levels hold at once (pairs 20–55, shapes
    // 35–90, bodies 60–130, a step's enters and exits 4–30), so play adds to them only well past that.
    private const int PeakPairs = 256;
    private const int PeakShapes = 512;
    private const int PeakBodies = 256;
    private const int PeakChanges = 64;

    private readonly List<PhysicsBody> movingBodies = new(PeakBodies);
    private readonly List<PhysicsBody> staticBodies = new(PeakBodies);
    private readonly List<Collider> liveColliders = new(PeakShapes);
    private readonly List<Collider> pendingColliders = new(PeakShapes);
    private readonly List<Rigidbody> pendingRigidbodies = new(PeakBodies);
    private readonly List<PhysicsBody> dirtyBodies = new(PeakBodies);
    private readonly List<Joint> joints = [];
    internal readonly Dictionary<ulong, ColliderShape> shapesById = new(PeakShapes);
    internal readonly Dictionary<long, int> jointPairs = [];
    private readonly List<Collider> scratchColliders = new(64); // a rigid body's subtree (a final-zone prop has 16)
    private readonly List<Rigidbody> aheadRigidbodies = [];
    private readonly List<Collider> aheadColliders = [];

    private int nextColliderId = 1;
    private int nextBodyId = 1;
    private bool flushing;
    private bool jointsDirty;
    private bool inStep;
    private bool disposed;

    public PhysicsWorld(Runtime runtime)
        : this(runtime, TakeMadeAhead(ModeFor(runtime.options)))
    {
    }

    /// <summary>A world over <paramref name="made"/> (from <see cref="NewJitterWorld"/>), else over a new one.</summary>
    internal PhysicsWorld(Runtime runtime, World? made)
    {
        this.runtime = runtime;
        jitter = made ?? NewJitterWorld(ModeFor(runtime.options));
        // Jitter2's thread pool is shared by the process: parallel headless runtimes (tests) must not step on it at once.
        multiThreaded = !runtime.options.isDeterministic;
        Array.Fill(layerCollisionMasks, -1);
        // The lists of shapes (Jitter2's) and of colliders (a body's) are searched by the default comparer, made at its
        // first use: a body parked or a collider moving to another body in play would make it then.
        _ = EqualityComparer<RigidBodyShape>.Default;
        _ = EqualityComparer<Collider>.Default;
        filter = new CollisionFilter(this);
        jitter.BroadPhaseFilter = filter;
        // The island split's search lists belong to the stepping thread; the Jitter2 world may come from a worker.
        JitterInternals.RoomToSplitIslands(PeakBodies);
        fixedStepHandler = Step;
        runtime.AddPhaseHandler(FramePhase.FixedStep, fixedStepHandler);
        InitQueries();
        HotPath.CompileAhead();
    }

    /// <summary>The physics world of <paramref name="runtime"/>, made on first use.</summary>
    public static PhysicsWorld For(Runtime runtime) => runtime.GetService(static r => new PhysicsWorld(r));

    /// <summary>
    /// Jitter2's worker threads may step this world (the window host; the headless host steps on its own thread).
    /// They are used only from <see cref="ThreadedStepBodies"/> awake bodies up: below that handing the work out
    /// costs more than it saves.
    /// </summary>
    public bool multiThreaded { get; set; }

    /// <summary>
    /// Measured on 8–15 cores: level 3 (45–65 bodies) stepped 5× slower on the workers than on one thread, and 231
    /// awake bodies (a 200-brick wall, props, a ragdoll) still 1.1–1.5× slower, so threads wait for far bigger scenes.
    /// </summary>
    internal const int ThreadedStepBodies = 1000;

    /// <summary>Pairs with a small sphere get their contact from the broad-phase filter (<see cref="SphereContacts"/>); off only in tests that compare.</summary>
    internal bool spherePairsInFilter = true;

    public Vector3 gravity
    {
        get => jitter.Gravity;
        set => jitter.Gravity = value;
    }

    public int BodyCount => movingBodies.Count + staticBodies.Count;

    /// <summary>Jitter2's awake bodies, for the benchmarks.</summary>
    internal int AwakeBodyCount => jitter.RigidBodies.Active.Length;

    public int ColliderCount => liveColliders.Count;

    /// <summary>The layers an object on <paramref name="layer"/> collides with.</summary>
    public int MaskFor(int layer) => layerCollisionMasks[layer];

    public bool CollidesWith(int layerA, int layerB) => (layerCollisionMasks[layerA] & (1 << layerB)) != 0;

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layerA);
        ArgumentOutOfRangeException.ThrowIfNegative(layerB);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layerA, Layers.Count);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layerB, Layers.Count);
        if (ignore)
        {
            layerCollisionMasks[layerA] &= ~(1 << layerB);
            layerCollisionMasks[layerB] &= ~(1 << layerA);
        }
        else
        {
            layerCollisionMasks[layerA] |= 1 << layerB;
            layerCollisionMasks[layerB] |= 1 << layerA;
        }
        // Resting pairs keep their contact until it breaks: drop the caches so the new rule applies now.
        for (var i = 0; i < movingBodies.Count; i++)
            Refilter(movingBodies[i]);
    }

    internal void Refilter(PhysicsBody pb)
    {
        pb.body.ClearContactCache();
        if (pb.body.MotionType != MotionType.Static)
            pb.body.SetActivationState(true);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        runtime.RemovePhaseHandler(FramePhase.FixedStep, fixedStepHandler);
        jitter.Dispose();
    }

    /// <summary>
    /// The body of a rigid body, controller or static collider coming into the world: the one made for it ahead
    /// (<see cref="MakeBodiesAhead"/>), put into the world as a new one would be, or a new one.
    /// </summary>
    private PhysicsBody NewBody(Transform transform, Rigidbody? rigidbody, CharacterController? controller, PhysicsBody? madeAhead)
    {
        PhysicsBody pb;
        if (madeAhead is not null)
        {
            JitterInternals.Readmit(madeAhead.body);
            pb = madeAhead;
        }
        else
        {
            var body = jitter.CreateRigidBody();
            JitterInternals.SizeBodyLists(body);
            pb = new PhysicsBody(this, body);
        }
        pb.Assign(nextBodyId++, transform, rigidbody, controller);
        if (pb.isStatic)
        {
            pb.body.MotionType = MotionType.Static;
            // A level's floors and walls: a stream of balls piles up on them. Bodies made ahead got theirs then.
            if (madeAhead is null)
                JitterInternals.RoomForContacts(pb.body, JitterInternals.StaticBodyContacts);
        }
        ListBody(pb);
        return pb;
    }

    private void ListBody(PhysicsBody pb)
    {
        if (pb.isStatic)
        {
            pb.listIndex = staticBodies.Count;
            staticBodies.Add(pb);
        }
        else
        {
            // Parents are written back before children, so a child's world pose lands on its moved parent.
            var at = movingBodies.Count;
            while (at > 0 && movingBodies[at - 1].depth > pb.depth)
                at--;
            movingBodies.Insert(at, pb);
            ReindexMoving(at);
        }
        pb.transform.Watch();
        MarkDirty(pb);
        jointsDirty = true;
    }

    private void ReindexMoving(int from)
    {
        for (var i = from; i < movingBodies.Count; i++)
            movingBodies[i].listIndex = i;
    }

    private void RemoveBody(PhysicsBody pb)
    {
        for (var i = 0; i < pb.shapes.Count; i++)
        {
            var s = pb.shapes[i];
            EndContactsOf(s);
            shapesById.Remove(s.ShapeId);
            if (s.collider.shape == s)
                s.collider.shape = null;
        }
        pb.shapes.Clear();
        pb.body.BeginCollide -= pb.beginCollide;
        pb.body.EndCollide -= pb.endCollide;
        jitter.Remove(pb.body);
        UnlistBody(pb);
    }

    private void UnlistBody(PhysicsBody pb)
    {
        if (pb.isStatic)
        {
            var last = staticBodies[^1];
            staticBodies[pb.listIndex] = last;
            last.listIndex = pb.listIndex;
            staticBodies.RemoveAt(staticBodies.Count - 1);
        }
        else
        {
            movingBodies.RemoveAt(pb.listIndex);
            ReindexMoving(pb.listIndex);
        }
        pb.listIndex = -1;
        pb.transform.Unwatch();
        jointsDirty = true;
    }

    internal void MarkDirty(PhysicsBody pb)
    {
        if (pb.shapesDirty)
            return;
        pb.shapesDirty = true;
        dirtyBodies.Add(pb);
    }

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
