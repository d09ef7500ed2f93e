using System.Numerics;
using Jitter2.LinearMath;

namespace NozzleRush.Engine;

public sealed partial class Rigidbody
{
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force))
            return;
        var impulse = ToImpulse(force, mode);
        if (pbody is { } pb)
        {
            if (pb.isDynamic)
                pb.body.ApplyImpulse(impulse);
        }
        else if (!isKinematicValue)
        {
            pendingVelocity += impulse / massValue;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force in the object's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>A force applied at a world point: it pushes and turns.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || !IsFinite(position))
            return;
        if (pbody is not { isDynamic: true } pb)
        {
            AddForce(force, mode);
            return;
        }
        JVector impulse = ToImpulse(force, mode);
        JVector at = position;
        pb.body.ApplyImpulse(impulse, at);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque) || pbody is not { isDynamic: true } pb)
            return;
        var dt = FixedDeltaTime();
        Vector3 change;
        switch (mode)
        {
            case ForceMode.Acceleration:
                change = torque * dt;
                break;
            case ForceMode.VelocityChange:
                change = torque;
                break;
            default:
                JVector angularImpulse = mode == ForceMode.Impulse ? torque : torque * dt;
                change = JVector.Transform(angularImpulse, pb.body.Data.InverseInertiaWorld);
                break;
        }
        pb.body.AngularVelocity = (Vector3)pb.body.AngularVelocity + change;
        pb.body.SetActivationState(true);
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/>, with <paramref name="explosionForce"/> at the
    /// centre falling off linearly to nothing at <paramref name="explosionRadius"/> (a radius of 0: no fall-off).
    /// The push points from the centre lowered by <paramref name="upwardsModifier"/> toward the centre of mass, so a
    /// positive modifier lifts bodies level with the centre. It acts on the centre of mass and does not spin.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f,
        ForceMode mode = ForceMode.Force)
    {
        var target = worldCenterOfMass;
        var distance = Vector3.Distance(target, explosionPosition);
        var falloff = 1f;
        if (explosionRadius > 0f)
        {
            if (distance >= explosionRadius)
                return;
            falloff = 1f - distance / explosionRadius;
        }
        var from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var away = target - from;
        var direction = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.UnitY;
        AddForce(direction * (explosionForce * falloff), mode);
    }

    /// <summary>Moves a kinematic body to <paramref name="position"/> over the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector3 position)
    {
        if (pbody is not { } pb || pb.isDynamic)
        {
            this.position = position;
            return;
        }
        PhysicsWorld.CatchUp(pb);
        if (!pb.hasMoveTarget)
            pb.moveRotation = pb.body.Orientation;
        pb.hasMoveTarget = true;
        pb.movePosition = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (pbody is not { } pb || pb.isDynamic)
        {
            this.rotation = rotation;
            return;
        }
        PhysicsWorld.CatchUp(pb);
        if (!pb.hasMoveTarget)
            pb.movePosition = pb.TransformOrigin();
        pb.hasMoveTarget = true;
        pb.moveRotation = Quaternion.Normalize(rotation);
    }

    private Vector3 ToImpulse(Vector3 force, ForceMode mode) => mode switch
    {
        ForceMode.Impulse => force,
        ForceMode.VelocityChange => force * massValue,
        ForceMode.Acceleration => force * (massValue * FixedDeltaTime()),
        _ => force * FixedDeltaTime(),
    };

    private float FixedDeltaTime() => gameObject.runtime?.time.fixedDeltaTime ?? 0.02f;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
