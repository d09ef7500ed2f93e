using System.Numerics;
using Jitter2.Dynamics;
using System.Runtime.CompilerServices;

namespace NozzleRush.Engine;

internal sealed partial class PhysicsWorld
{
    private bool dispatching;
    private readonly List<PhysicsBody> awake = new(PeakBodies);
    private readonly List<Collider> liveTriggers = new(PeakChanges);

    /// <summary>Counts steps; trigger pairs are stamped with it.</summary>
    internal int stepCount;

    /// <summary>
    /// Stopwatch ticks spent in whole steps, in Jitter2's own step inside them, and in Jitter2's pose updates of the
    /// bodies the game moved (which plain Jitter2 code playing the same game would do too), for the benchmarks.
    /// </summary>
    internal long stepTicks, jitterTicks, poseTicks;

    /// <summary>The fixed-step handler: sync in, step, sync out, then contact and trigger callbacks.</summary>
    internal void Step()
    {
        if (disposed)
            return;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var dt = runtime.time.fixedDeltaTime;
        Flush();
        SyncTransformsToBodies();
        Flush();
        PrepareKinematicMoves(dt);
        RecordSettleStarts();
        inStep = true;
        var jitterStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            jitter.Step(dt, multiThreaded && jitter.RigidBodies.Active.Length >= ThreadedStepBodies);
        }
        finally
        {
            inStep = false;
            jitterTicks += System.Diagnostics.Stopwatch.GetTimestamp() - jitterStarted;
        }
        stepCount++;
        UpdateSettling();
        SyncBodiesToTransforms();
        dispatching = true;
        try
        {
            DispatchContacts();
            UpdateTriggers();
        }
        finally
        {
            dispatching = false;
        }
        Flush();
        stepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
    }

    /// <summary>
    /// Moves bodies whose transforms changed since the last step and picks up layer changes. Only transforms on the
    /// runtime's changed list are looked at; the list also holds the transforms this world wrote back after the last
    /// step, which the version stamps tell apart from a teleport.
    /// </summary>
    internal void SyncTransformsToBodies()
    {
        var changed = runtime.changedTransforms;
        for (var i = 0; i < changed.Count; i++)
        {
            var tr = changed[i];
            tr.AcknowledgeChange();
            if (tr.IsDestroyed)
                continue;
            if (tr.physicsPartsStale)
                FindParts(tr);
            if (tr.physicsPartsMany)
            {
                var comps = tr.gameObject.components;
                for (var j = 0; j < comps.Count; j++)
                    SyncPart(comps[j], tr);
                continue;
            }
            // A destroyed component has left the object's list, where the walk above would not see it.
            if (tr.physicsPartA is { IsDestroyed: false } a)
                SyncPart(a, tr);
            if (tr.physicsPartB is { IsDestroyed: false } b)
                SyncPart(b, tr);
        }
        changed.Clear();
    }

    /// <summary>
    /// Finds the components <see cref="SyncPart"/> acts on, in component order, after the transform's watch changed:
    /// reading only those, instead of every component of every moved object, is most of what the sync saves.
    /// </summary>
    private void FindParts(Transform tr)
    {
        tr.physicsPartsStale = false;
        tr.physicsPartsMany = false;
        tr.physicsPartA = tr.physicsPartB = null;
        var comps = tr.gameObject.components;
        for (var j = 0; j < comps.Count; j++)
        {
            if (!IsPart(comps[j], tr))
                continue;
            if (tr.physicsPartA is null)
                tr.physicsPartA = comps[j];
            else if (tr.physicsPartB is null)
                tr.physicsPartB = comps[j];
            else
            {
                tr.physicsPartsMany = true;
                return;
            }
        }
    }

    private bool IsPart(Component part, Transform tr) => part switch
    {
        Collider c => c.world == this && c.listIndex >= 0,
        Rigidbody { pbody: { listIndex: >= 0 } pb } => pb.transform == tr,
        _ => false,
    };

    [MethodImpl(HotPath.JitCompiled)]
    private void SyncPart(Component part, Transform tr)
    {
        switch (part)
        {
            case Collider c when c.world == this && c.listIndex >= 0:
                SyncCollider(c);
                if (c.staticBody is { listIndex: >= 0 } sb && c.owner == sb)
                    SyncStatic(sb);
                if (c is CharacterController { pbody: { listIndex: >= 0 } cb })
                    SyncMoving(cb);
                break;
            case Rigidbody { pbody: { listIndex: >= 0 } pb } when pb.transform == tr:
                SyncMoving(pb);
                break;
        }
    }

    [MethodImpl(HotPath.JitCompiled)]
    private void SyncCollider(Collider c)
    {
        var layer = c.go!.layer;
        if (c.shape is { } shape && layer != c.syncedLayer)
        {
            c.syncedLayer = layer;
            shape.layer = layer;
            Refilter(shape.owner);
        }
        var owner = c.owner;
        var ct = c.tr!;
        if (owner is null || ct == owner.transform || ct.version == c.syncedVersion)
            return;
        c.syncedVersion = ct.version;
        if (owner.isStatic)
            return;
        // A child collider moved within its body (or was re-parented): rebuild that body's compound.
        var inverse = Quaternion.Inverse(owner.transform.rotation);
        var rel = Vector3.Transform(ct.position - owner.transform.position, inverse);
        var relRot = inverse * ct.rotation;
        if (Vector3.DistanceSquared(rel, c.syncedOffset) > 1e-10f || MathF.Abs(Quaternion.Dot(relRot, c.syncedRotation)) < 0.999999f
            || ScaleOf(c) != c.syncedScale || FindOwner(c) != owner)
            Enqueue(c);
    }

    [MethodImpl(HotPath.JitCompiled)]
    private void SyncStatic(PhysicsBody pb)
    {
        if (pb.transform.version == pb.syncedVersion)
            return;
        pb.syncedVersion = pb.transform.version;
        // A lone collider on the body's own object that only moved (an aimed trigger, every step) is re-posed in
        // place; anything else may have changed owner (re-parented under a rigid body) and is resolved again.
        if (pb.colliders.Count == 1 && pb.colliders[0] is { queued: false } only && only.transform == pb.transform
            && only.shape is { stale: false } && ScaleOf(only) == only.syncedScale && FindOwner(only) is null)
        {
            var turn = pb.transform.rotation;
            var at = pb.transform.position;
            var posing = System.Diagnostics.Stopwatch.GetTimestamp();
            if ((Quaternion)pb.body.Orientation != turn)
                pb.body.Orientation = turn;
            pb.body.Position = at;
            poseTicks += System.Diagnostics.Stopwatch.GetTimestamp() - posing;
            only.syncedVersion = pb.transform.version;
            return;
        }
        if (pb.colliders.Count > 0)
            Enqueue(pb.colliders[0]);
    }

    [MethodImpl(HotPath.JitCompiled)]
    private void SyncMoving(PhysicsBody pb)
    {
        var tr = pb.transform;
        if (tr.version == pb.syncedVersion)
            return;
        pb.syncedVersion = tr.version;
        if (tr.lossyScale != pb.syncedScale)
        {
            pb.syncedScale = tr.lossyScale;
            // Only the scale changed: the rebuild resizes the shapes it has (see Rebuild).
            for (var j = 0; j < pb.colliders.Count; j++)
                Enqueue(pb.colliders[j]);
            return; // the rebuild places the body
        }
        if (pb.controller is not null)
        {
            FollowController(pb);
            return;
        }
        var position = tr.position;
        var rotation = tr.rotation;
        if (Untouchable(pb))
        {
            // Asleep at once: Jitter2 would keep it awake a second for nothing.
            if (!pb.poseBehind && pb.body.IsActive)
                pb.body.SetActivationState(false);
            pb.poseBehind = true;
            pb.behindPosition = position + Vector3.Transform(pb.centerOffset, rotation);
            pb.behindRotation = AsJitterStores(rotation);
            pb.hasMoveTarget = false;
            return;
        }
        var posing = System.Diagnostics.Stopwatch.GetTimestamp();
        Teleport(pb, position, rotation);
        poseTicks += System.Diagnostics.Stopwatch.GetTimestamp() - posing;
    }

    /// <summary>Kinematic, shapeless, and no joint to a dynamic body: its pose moves nothing in the simulation.</summary>
    private static bool Untouchable(PhysicsBody pb)
    {
        if (pb.isDynamic || pb.shapes.Count > 0 || pb.controller is not null)
            return false;
        foreach (var constraint in pb.body.Constraints)
        {
            var other = constraint.Body1 == pb.body ? constraint.Body2 : constraint.Body1;
            if (other.MotionType == Jitter2.Dynamics.MotionType.Dynamic)
                return false;
        }
        return true;
    }

    /// <summary>A turn as a step of Jitter2 leaves a kinematic body's (normalised), so a pose left behind hashes and catches up as a posed one.</summary>
    private static Quaternion AsJitterStores(Quaternion rotation)
    {
        Jitter2.LinearMath.JQuaternion q = rotation;
        Jitter2.LinearMath.JQuaternion.NormalizeInPlace(ref q);
        return q;
    }

    /// <summary><see cref="CatchUp"/>, for reading the body's pose in one expression.</summary>
    internal static PhysicsBody CaughtUp(PhysicsBody pb)
    {
        CatchUp(pb);
        return pb;
    }

    /// <summary>Gives a body the pose its transform gave it while it was left behind (see <see cref="PhysicsBody.poseBehind"/>).</summary>
    internal static void CatchUp(PhysicsBody pb)
    {
        if (!pb.poseBehind)
            return;
        pb.poseBehind = false;
        if ((Quaternion)pb.body.Orientation != pb.behindRotation)
            pb.body.Orientation = pb.behindRotation;
        pb.body.Position = pb.behindPosition;
    }

    [MethodImpl(HotPath.JitCompiled)]
    internal static void Teleport(PhysicsBody pb, Vector3 position, Quaternion rotation)
    {
        // Either setter updates the bounds and drops the contacts, so an unchanged turn (a held prop pulled along,
        // its turn written back from the body) is not set again.
        if ((Quaternion)pb.body.Orientation != rotation)
            pb.body.Orientation = rotation;
        pb.body.Position = position + Vector3.Transform(pb.centerOffset, rotation);
        pb.hasMoveTarget = false;
        pb.poseBehind = false;
    }

    /// <summary>A controller walks by velocity so that its capsule pushes what it touches; a jump is a teleport.</summary>
    private static void FollowController(PhysicsBody pb)
    {
        var target = pb.transform.position;
        var current = pb.TransformOrigin();
        if (Vector3.DistanceSquared(target, current) > TeleportDistance * TeleportDistance)
        {
            Teleport(pb, target, pb.transform.rotation);
            return;
        }
        pb.hasMoveTarget = true;
        pb.movePosition = target;
        pb.moveRotation = pb.transform.rotation;
    }

    [MethodImpl(HotPath.JitCompiled)]
    private void PrepareKinematicMoves(float dt)
    {
        for (var i = 0; i < movingBodies.Count; i++)
        {
            var pb = movingBodies[i];
            if (pb.isDynamic)
                continue;
            var body = pb.body;
            if (!pb.hasMoveTarget)
            {
                pb.kinematicVelocity = Vector3.Zero;
                pb.kinematicAngularVelocity = Vector3.Zero;
                if (body.Velocity.LengthSquared() > 0f || body.AngularVelocity.LengthSquared() > 0f)
                {
                    body.Velocity = Vector3.Zero;
                    body.AngularVelocity = Vector3.Zero;
                }
                continue;
            }
            var targetCenter = pb.movePosition + Vector3.Transform(pb.centerOffset, pb.moveRotation);
            var v = (targetCenter - (Vector3)body.Position) / dt;
            var w = AngularVelocityBetween(body.Orientation, pb.moveRotation, dt);
            pb.kinematicVelocity = v;
            pb.kinematicAngularVelocity = w;
            body.Velocity = v;
            body.AngularVelocity = w;
            if (v.LengthSquared() > 0f || w.LengthSquared() > 0f)
                body.SetActivationState(true);
        }
    }

    [MethodImpl(HotPath.JitCompiled)]
    internal static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f)
            delta = -delta;
        var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-7f)
            return Vector3.Zero;
        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
    }

    /// <summary>Writes awake bodies back to their transforms, parents before children, then records the new versions.</summary>
    [MethodImpl(HotPath.JitCompiled)]
    private void SyncBodiesToTransforms()
    {
        // Only awake bodies moved; sleeping piles cost nothing here.
        awake.Clear();
        var active = jitter.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            if (active[i].Tag is PhysicsBody { isStatic: false } pb)
                awake.Add(pb);
        }
        SortByDepth(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(awake));
        for (var i = 0; i < awake.Count; i++)
        {
            var pb = awake[i];
            if (pb.controller is not null)
                continue; // the controller's transform leads
            if (pb.hasMoveTarget)
                pb.transform.SetPositionAndRotation(pb.movePosition, pb.moveRotation);
            else if (pb.isDynamic)
                pb.transform.SetPositionAndRotation(pb.TransformOrigin(), pb.body.Orientation);
            else
                continue;
            pb.written = true;
        }
        // Versions are taken after all writes: a parent's write also moves its children's transforms.
        for (var i = 0; i < awake.Count; i++)
        {
            var pb = awake[i];
            pb.hasMoveTarget = false;
            if (!pb.written)
                continue;
            pb.written = false;
            pb.syncedVersion = pb.transform.version;
            for (var j = 0; j < pb.colliders.Count; j++)
                pb.colliders[j].syncedVersion = pb.colliders[j].transform.version;
        }
        awake.Clear();
    }

    /// <summary>
    /// Parents before children, then by id. Jitter2's active list changes little from step to step, so an insertion
    /// sort does a few dozen bodies in about a pass; a large wake-up (a wall knocked down) takes the general sort.
    /// </summary>
    [MethodImpl(HotPath.JitCompiled)]
    internal static void SortByDepth(Span<PhysicsBody> bodies)
    {
        if (bodies.Length > InsertionSortBodies)
        {
            // Through a kept delegate: a comparer struct would be boxed by every sort.
            bodies.Sort(byDepth);
            return;
        }
        for (var i = 1; i < bodies.Length; i++)
        {
            var pb = bodies[i];
            var j = i - 1;
            while (j >= 0 && WrittenBefore(pb, bodies[j]))
            {
                bodies[j + 1] = bodies[j];
                j--;
            }
            bodies[j + 1] = pb;
        }
    }

    private const int InsertionSortBodies = 64;

    private static readonly Comparison<PhysicsBody> byDepth = static (x, y) => WrittenBefore(x, y) ? -1 : WrittenBefore(y, x) ? 1 : 0;

    private static bool WrittenBefore(PhysicsBody x, PhysicsBody y) => x.depth < y.depth || (x.depth == y.depth && x.id < y.id);
}
