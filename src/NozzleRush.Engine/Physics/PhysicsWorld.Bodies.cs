using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace NozzleRush.Engine;

internal sealed partial class PhysicsWorld
{
    internal void ColliderLive(Collider c)
    {
        if (c.world is null)
        {
            c.world = this;
            c.id = nextColliderId++;
            c.go = c.gameObject;
            c.tr = c.transform;
        }
        Enqueue(c);
    }

    internal void ColliderDead(Collider c) => Enqueue(c);

    internal void ColliderChanged(Collider c)
    {
        if (c.shape is not null)
            c.shape.stale = true;
        Enqueue(c);
    }

    private void Enqueue(Collider c)
    {
        if (c.queued)
            return;
        c.queued = true;
        pendingColliders.Add(c);
    }

    internal void RigidbodyChanged(Rigidbody rb)
    {
        if (rb.queued)
            return;
        rb.queued = true;
        pendingRigidbodies.Add(rb);
    }

    internal void JointLive(Joint j)
    {
        if (!joints.Contains(j))
            joints.Add(j);
        jointsDirty = true;
    }

    internal void JointDead(Joint j)
    {
        j.Release(this);
        joints.Remove(j);
    }

    internal void JointChanged() => jointsDirty = true;

    /// <summary>Applies queued structural changes; does nothing inside a step or while callbacks run.</summary>
    internal void Flush()
    {
        if (flushing || inStep || dispatching || disposed)
            return;
        flushing = true;
        try
        {
            for (var i = 0; i < pendingRigidbodies.Count; i++)
                ApplyRigidbody(pendingRigidbodies[i]);
            pendingRigidbodies.Clear();
            // Resolving may queue more colliders (a body's subtree); the loop picks them up.
            for (var i = 0; i < pendingColliders.Count; i++)
                Resolve(pendingColliders[i]);
            pendingColliders.Clear();
            for (var i = 0; i < dirtyBodies.Count; i++)
            {
                var pb = dirtyBodies[i];
                pb.shapesDirty = false;
                if (pb.listIndex >= 0)
                    Rebuild(pb);
            }
            dirtyBodies.Clear();
            if (jointsDirty)
            {
                jointsDirty = false;
                for (var i = 0; i < joints.Count; i++)
                    joints[i].Refresh(this);
            }
        }
        finally
        {
            flushing = false;
        }
    }

    private void ApplyRigidbody(Rigidbody rb)
    {
        rb.queued = false;
        var want = rb.live && !rb.IsDestroyed;
        if (want && rb.pbody is null)
        {
            var pb = rb.parked is { } parked ? Unpark(parked) : NewBody(rb.transform, rb, null, rb.madeAhead);
            rb.parked = null;
            rb.madeAhead = null;
            rb.pbody = pb;
            rb.ApplyStateTo(pb);
            StartSettling(pb);
            // Colliders at or below the body that have no nearer body now belong to it.
            scratchColliders.Clear();
            rb.gameObject.GetComponentsInChildren(scratchColliders);
            for (var i = 0; i < scratchColliders.Count; i++)
            {
                if (scratchColliders[i].world == this)
                    Enqueue(scratchColliders[i]);
            }
            scratchColliders.Clear();
        }
        else if (!want && rb.pbody is { } old)
        {
            rb.CaptureStateFrom(old);
            rb.pbody = null;
            for (var i = 0; i < old.colliders.Count; i++)
            {
                old.colliders[i].owner = null;
                Enqueue(old.colliders[i]);
            }
            old.colliders.Clear();
            // A body switched off (a prop swallowed by the nozzle, to be fired again) keeps its Jitter2 body for when
            // it is switched on; a destroyed one, or one a joint holds, goes.
            if (rb.IsDestroyed || old.jointCount > 0)
                RemoveBody(old);
            else
            {
                Park(old);
                rb.parked = old;
            }
        }
        else if (!want && rb.IsDestroyed && rb.parked is { } parked)
        {
            rb.parked = null;
            DropParked(parked);
        }
    }

    /// <summary>
    /// Takes a switched-off rigid body's Jitter2 body out of play without removing it from the world: its shapes
    /// leave it and it turns static, so it neither moves nor touches anything. Each collider keeps its shape, which
    /// the rebuild puts back, with new ids, when the body comes back unchanged (see <see cref="Rebuild"/>).
    /// </summary>
    private void Park(PhysicsBody pb)
    {
        CatchUp(pb);
        for (var i = 0; i < pb.shapes.Count; i++)
        {
            var s = pb.shapes[i];
            EndContactsOf(s);
            shapesById.Remove(s.ShapeId);
            pb.body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        pb.shapes.Clear();
        pb.body.MotionType = MotionType.Static;
        pb.isDynamic = false;
        UnlistBody(pb);
    }

    /// <summary>Brings a parked body back, as a new one would come: listed, awake, its shapes made by the rebuild.</summary>
    private PhysicsBody Unpark(PhysicsBody pb)
    {
        pb.depth = 0;
        for (var t = pb.transform.parent; t is not null; t = t.parent)
            pb.depth++;
        pb.kinematicVelocity = Vector3.Zero;
        pb.kinematicAngularVelocity = Vector3.Zero;
        pb.hasMoveTarget = false;
        pb.written = false;
        pb.syncedVersion = int.MinValue;
        ListBody(pb);
        pb.body.SetActivationState(true);
        return pb;
    }

    private void DropParked(PhysicsBody pb)
    {
        pb.body.BeginCollide -= pb.beginCollide;
        pb.body.EndCollide -= pb.endCollide;
        jitter.Remove(pb.body);
    }

    private void Resolve(Collider c)
    {
        c.queued = false;
        PhysicsBody? target = null;
        var live = c.live && !c.IsDestroyed;
        if (live)
        {
            if (c is CharacterController cc)
                target = cc.pbody ??= BodyOfCollider(cc, cc);
            else
                target = FindOwner(c) ?? (c.staticBody ??= BodyOfCollider(c, null));
        }
        var old = c.owner;
        if (old != target)
        {
            if (old is not null)
            {
                old.colliders.Remove(c);
                MarkDirty(old);
            }
            c.owner = target;
            if (target is not null)
            {
                target.colliders.Add(c);
                c.lastRigidbody = target.rigidbody;
            }
        }
        if (target is not null)
            MarkDirty(target);
        // Bodies made only for this collider go with it.
        if (c.staticBody is { } sb && sb != target)
        {
            c.staticBody = null;
            RemoveBody(sb);
        }
        if (c is CharacterController { pbody: { } cb } ctrl && cb != target)
        {
            ctrl.pbody = null;
            RemoveBody(cb);
        }
        if (live && c.listIndex < 0)
        {
            c.listIndex = liveColliders.Count;
            liveColliders.Add(c);
            c.syncedLayer = -1;
            c.tr!.Watch();
        }
        else if (!live && c.listIndex >= 0)
        {
            var last = liveColliders[^1];
            liveColliders[c.listIndex] = last;
            last.listIndex = c.listIndex;
            liveColliders.RemoveAt(liveColliders.Count - 1);
            c.listIndex = -1;
            c.tr!.Unwatch();
        }
        var trigger = live && c.isTrigger;
        if (trigger && c.triggerIndex < 0)
        {
            c.triggerIndex = liveTriggers.Count;
            liveTriggers.Add(c);
        }
        else if (!trigger && c.triggerIndex >= 0)
        {
            var last = liveTriggers[^1];
            liveTriggers[c.triggerIndex] = last;
            last.triggerIndex = c.triggerIndex;
            liveTriggers.RemoveAt(liveTriggers.Count - 1);
            c.triggerIndex = -1;
        }
    }

    /// <summary>
    /// Makes the Jitter2 bodies and shapes of a new copy's parts that are not in the world yet: each rigid body, each
    /// collider with no rigid body above it (a static body or a controller), and each collider's shape. Parts switched
    /// on now take them at the next flush; parts switched off (a crate's pieces, a pooled copy made asleep) keep them
    /// out of the world until they first come on, then come in as new ones would (<see cref="JitterInternals.Readmit"/>,
    /// new shape ids), so that first switch-on in play allocates nothing here.
    /// </summary>
    internal static void MakeBodiesAhead(Runtime runtime, GameObject copy)
    {
        if (runtime.FindService<PhysicsWorld>() is not { } world)
        {
            if (copy.GetComponentInChildren<Collider>(true) is null && copy.GetComponentInChildren<Rigidbody>(true) is null)
                return;
            world = For(runtime);
        }
        if (world.disposed)
            return;
        var rigidbodies = world.aheadRigidbodies;
        rigidbodies.Clear();
        copy.GetComponentsInChildren(rigidbodies, true);
        for (var i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            if (rb.pbody is null && rb.parked is null)
                rb.madeAhead ??= world.DetachedBody();
        }
        rigidbodies.Clear();
        var colliders = world.aheadColliders;
        copy.GetComponentsInChildren(colliders, true);
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.owner is not null || c.staticBody is not null || c is CharacterController { pbody: not null })
                continue;
            // Its shape too, in the body it will come into: its nearest rigid body's, or its own.
            var body = BodyAheadAbove(c);
            if (body is null && (c is CharacterController || c.GetComponentInParent<Rigidbody>(true) is null))
            {
                body = c.madeAhead ??= world.DetachedBody();
                // A solid static body (a section's floor) as one made in place (NewBody); a trigger touches nothing.
                if (c is not CharacterController && !c.isTrigger)
                    JitterInternals.RoomForContacts(body.body, JitterInternals.StaticBodyContacts);
            }
            if (body is null)
                continue;
            c.shape ??= NewShape(c, body, ScaleOf(c));
            // Room for all its colliders (a vase of several), so they join it without its lists growing.
            body.colliders.EnsureCapacity(++body.collidersAhead);
            body.shapes.EnsureCapacity(body.collidersAhead);
        }
        colliders.Clear();
    }

    private static PhysicsBody? BodyAheadAbove(Collider c)
    {
        if (c is CharacterController)
            return null;
        for (var t = c.transform; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Rigidbody>() is { } rb)
                return rb.pbody ?? rb.parked ?? rb.madeAhead;
        }
        return null;
    }

    private PhysicsBody DetachedBody() => new(this, JitterInternals.MakeDetached(jitter));

    private PhysicsBody BodyOfCollider(Collider c, CharacterController? controller)
    {
        var ahead = c.madeAhead;
        c.madeAhead = null;
        return NewBody(c.transform, null, controller, ahead);
    }

    private static PhysicsBody? FindOwner(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            // A rigid body with a Jitter2 body keeps its transform watched (ListBody): an object nobody watches, as
            // most above an aimed nozzle are, has none and its components need not be read.
            if (!t.isWatched)
                continue;
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb?.pbody is { } pb)
                return pb;
        }
        return null;
    }

    /// <summary>Brings a body's shapes, centre of mass, mass and pose in line with its colliders.</summary>
    private void Rebuild(PhysicsBody pb)
    {
        var body = pb.body;
        var tr = pb.transform;
        var bodyRotation = tr.rotation;
        var bodyPosition = tr.position;
        var inverse = Quaternion.Inverse(bodyRotation);

        // Drop shapes whose collider left, switched off, changed its primitive or its scale. A shape whose collider
        // only changed scale (a prop the nozzle shrinks, every step) is kept off the body and resized below; one whose
        // collider switched off is kept by the collider for when it comes back (an enemy's bones, off until it falls).
        for (var i = pb.shapes.Count - 1; i >= 0; i--)
        {
            var s = pb.shapes[i];
            var c = s.collider;
            var kept = c.owner == pb && c.shape == s && !s.stale && c.listIndex >= 0;
            if (kept && ScaleOf(c) == c.syncedScale)
                continue;
            EndContactsOf(s);
            shapesById.Remove(s.ShapeId);
            body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            if (c.shape == s && s.stale)
                c.shape = null;
            pb.shapes.RemoveAt(i);
        }

        // Place every collider in the body's frame; new ones get a shape.
        var massSum = 0f;
        var weighted = Vector3.Zero;
        for (var i = 0; i < pb.colliders.Count; i++)
        {
            var c = pb.colliders[i];
            var scale = ScaleOf(c);
            Quaternion relRotation;
            Vector3 relPosition;
            if (c.transform == tr)
            {
                relRotation = Quaternion.Identity;
                relPosition = Vector3.Zero;
            }
            else
            {
                relRotation = Quaternion.Normalize(inverse * c.transform.rotation);
                relPosition = Vector3.Transform(c.transform.position - bodyPosition, inverse);
            }
            var offset = relPosition + Vector3.Transform(c.center * scale, relRotation);
            // A shape kept off the body (while it was parked, switched off, made ahead with its body, or through a
            // change of scale) comes back if its primitive is still the collider's, resized where the scale changed;
            // else it is made anew. It takes new ids as a new shape would, so the physics is the same either way.
            if (c.shape is { RigidBody: null } kept && !pb.shapes.Contains(kept))
            {
                if (kept.owner == pb && !kept.stale && (scale == c.syncedScale || c.ResizePrimitive(kept.OriginalShape, scale)))
                {
                    kept.RenewIds();
                    c.syncedScale = scale;
                    pb.shapes.Add(kept);
                }
                else
                {
                    c.shape = null;
                }
            }
            if (c.shape is null)
            {
                c.shape = NewShape(c, pb, scale);
                pb.shapes.Add(c.shape);
            }
            var cs = c.shape;
            cs.owner = pb;
            cs.offset = offset;
            cs.rotation = relRotation * cs.primitiveRotation;
            cs.isTrigger = c.isTrigger;
            cs.layer = c.gameObject.layer;
            c.syncedLayer = cs.layer;
            c.syncedVersion = c.transform.version;
            c.syncedOffset = relPosition;
            c.syncedRotation = relRotation;
            if (!cs.isTrigger)
            {
                cs.OriginalShape.CalculateMassInertia(out _, out _, out var volume);
                massSum += volume;
                weighted += offset * volume;
            }
        }

        var com = pb.rigidbody is not null && massSum > 0f ? weighted / massSum : Vector3.Zero;
        if (com != pb.centerOffset)
        {
            pb.centerOffset = com;
            pb.rebuildCount++;
            jointsDirty = true;
        }
        for (var i = 0; i < pb.shapes.Count; i++)
        {
            var s = pb.shapes[i];
            s.Translation = s.offset - com;
            s.Transformation = JMatrix.CreateFromQuaternion(s.rotation);
            if (s.RigidBody is null)
            {
                body.AddShape(s, MassInertiaUpdateMode.Preserve);
                shapesById[s.ShapeId] = s;
            }
        }

        if (!pb.isStatic)
            SetMass(pb, pb.rigidbody?.mass ?? 1f);
        // Each Jitter2 pose setter updates the world inertia, drops the contacts and moves every shape in the tree
        // (a walk of the tree out and in again); with the turn written first, the position setter does it once.
        body.Data.Orientation = bodyRotation;
        body.Position = bodyPosition + Vector3.Transform(com, bodyRotation);
        pb.poseBehind = false;
        pb.syncedVersion = tr.version;
        pb.syncedScale = tr.lossyScale;
    }

    /// <summary>A new shape for <paramref name="c"/> in <paramref name="pb"/>; the rebuild places it.</summary>
    private static ColliderShape NewShape(Collider c, PhysicsBody pb, Vector3 scale)
    {
        var primitive = c.CreatePrimitive(scale, out var primitiveRotation);
        c.syncedScale = scale;
        return new ColliderShape(c, primitive, Vector3.Zero, primitiveRotation)
        {
            owner = pb,
            primitiveRotation = primitiveRotation,
        };
    }

    /// <summary>Inertia of the solid shapes (triggers carry no mass), scaled to <paramref name="mass"/>.</summary>
    internal static void SetMass(PhysicsBody pb, float mass)
    {
        mass = MathF.Max(mass, 1e-6f);
        var inertia = JSymmetricMatrix.Zero;
        var volume = 0f;
        for (var i = 0; i < pb.shapes.Count; i++)
        {
            var s = pb.shapes[i];
            if (s.isTrigger)
                continue;
            s.CalculateMassInertia(out var shapeInertia, out _, out var shapeMass);
            inertia += shapeInertia;
            volume += shapeMass;
        }
        // Without a solid shape the body still needs an invertible inertia: a unit cube of the given mass.
        inertia = volume > 0f ? inertia * (mass / volume) : JSymmetricMatrix.Identity * (mass / 6f);
        pb.body.SetMassInertia(inertia, mass);
    }

    private static Vector3 ScaleOf(Collider c)
    {
        var s = c.transform.lossyScale;
        return new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
    }
}
