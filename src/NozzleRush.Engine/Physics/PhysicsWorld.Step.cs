using System.Numerics;
using Jitter2.Dynamics;

namespace NozzleRush.Engine;

internal sealed partial class PhysicsWorld
{
    private bool dispatching;

    /// <summary>Counts steps; trigger pairs are stamped with it.</summary>
    internal int stepCount;

    /// <summary>The fixed-step handler: sync in, step, sync out, then contact and trigger callbacks.</summary>
    internal void Step()
    {
        if (disposed)
            return;
        var dt = runtime.time.fixedDeltaTime;
        Flush();
        SyncTransformsToBodies();
        Flush();
        PrepareKinematicMoves(dt);
        inStep = true;
        try
        {
            jitter.Step(dt, multiThreaded);
        }
        finally
        {
            inStep = false;
        }
        stepCount++;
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
    }

    /// <summary>Moves bodies whose transforms game code changed since the last step, and picks up layer changes.</summary>
    internal void SyncTransformsToBodies()
    {
        for (var i = 0; i < liveColliders.Count; i++)
        {
            var c = liveColliders[i];
            var layer = c.gameObject.layer;
            if (layer != c.syncedLayer && c.shape is { } shape)
            {
                c.syncedLayer = layer;
                shape.layer = layer;
                Refilter(shape.owner);
            }
            var owner = c.owner;
            if (owner is null || c.transform == owner.transform || c.transform.version == c.syncedVersion)
                continue;
            c.syncedVersion = c.transform.version;
            if (owner.isStatic)
                continue;
            // A child collider moved within its body (or was re-parented): rebuild that body's compound.
            var inverse = Quaternion.Inverse(owner.transform.rotation);
            var rel = Vector3.Transform(c.transform.position - owner.transform.position, inverse);
            var relRot = inverse * c.transform.rotation;
            if (Vector3.DistanceSquared(rel, c.syncedOffset) > 1e-10f || MathF.Abs(Quaternion.Dot(relRot, c.syncedRotation)) < 0.999999f
                || ScaleOf(c) != c.syncedScale || FindOwner(c) != owner)
                Enqueue(c);
        }
        for (var i = 0; i < staticBodies.Count; i++)
        {
            var pb = staticBodies[i];
            if (pb.transform.version == pb.syncedVersion)
                continue;
            pb.syncedVersion = pb.transform.version;
            // Owner may have changed too (re-parented under a rigid body); resolving also re-poses.
            if (pb.colliders.Count > 0)
                Enqueue(pb.colliders[0]);
        }
        for (var i = 0; i < movingBodies.Count; i++)
        {
            var pb = movingBodies[i];
            var tr = pb.transform;
            if (tr.version == pb.syncedVersion)
                continue;
            pb.syncedVersion = tr.version;
            if (tr.lossyScale != pb.syncedScale)
            {
                pb.syncedScale = tr.lossyScale;
                for (var j = 0; j < pb.colliders.Count; j++)
                    ColliderChanged(pb.colliders[j]);
                continue; // the rebuild places the body
            }
            if (pb.controller is not null)
                FollowController(pb);
            else
                Teleport(pb, tr.position, tr.rotation);
        }
    }

    internal static void Teleport(PhysicsBody pb, Vector3 position, Quaternion rotation)
    {
        pb.body.Orientation = rotation;
        pb.body.Position = position + Vector3.Transform(pb.centerOffset, rotation);
        pb.hasMoveTarget = false;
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

    /// <summary>Writes moving bodies back to their transforms, parents before children, then records the new versions.</summary>
    private void SyncBodiesToTransforms()
    {
        for (var i = 0; i < movingBodies.Count; i++)
        {
            var pb = movingBodies[i];
            if (pb.controller is not null)
            {
                pb.hasMoveTarget = false;
                continue; // the controller's transform leads
            }
            if (pb.hasMoveTarget)
            {
                pb.hasMoveTarget = false;
                pb.transform.SetPositionAndRotation(pb.movePosition, pb.moveRotation);
                continue;
            }
            if (pb.isDynamic && pb.body.IsActive)
                pb.transform.SetPositionAndRotation(pb.TransformOrigin(), pb.body.Orientation);
        }
        for (var i = 0; i < movingBodies.Count; i++)
        {
            var pb = movingBodies[i];
            pb.syncedVersion = pb.transform.version;
            for (var j = 0; j < pb.colliders.Count; j++)
                pb.colliders[j].syncedVersion = pb.colliders[j].transform.version;
        }
    }
}
