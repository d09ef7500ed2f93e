using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace NozzleRush.Engine;

/// <summary>A hinge about <see cref="Joint.axis"/> through the anchor, optionally limited to an angle range in degrees.</summary>
public sealed class HingeJoint : Joint
{
    public bool useLimits;

    /// <summary>Lowest angle, in degrees, from the pose at the moment the joint is made.</summary>
    public float minLimit = -90f;

    public float maxLimit = 90f;

    internal override void Build(PhysicsWorld world, RigidBody body1, RigidBody body2, Vector3 worldAnchor, Vector3 worldAxis, List<Constraint> into)
    {
        var limit = useLimits
            ? AngularLimit.FromDegree(MathF.Min(minLimit, maxLimit), MathF.Max(minLimit, maxLimit))
            : AngularLimit.FromDegree(-180f, 180f);
        var hinge = new Jitter2.Dynamics.Constraints.HingeJoint(world.jitter, body1, body2, worldAnchor, worldAxis, limit, JointDrive.None);
        for (var i = 0; i < hinge.Constraints.Count; i++)
            into.Add(hinge.Constraints[i]);
    }
}
