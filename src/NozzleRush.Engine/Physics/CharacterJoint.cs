using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace NozzleRush.Engine;

/// <summary>
/// A ragdoll joint: ball and socket at the anchor, the twist about <see cref="Joint.axis"/> kept between
/// <see cref="lowTwistLimit"/> and <see cref="highTwistLimit"/>, and the swing of that axis kept inside an
/// elliptical cone of <see cref="swing1Limit"/> (about <see cref="swingAxis"/>) and <see cref="swing2Limit"/>
/// (about the third axis). Angles in degrees, measured from the pose at the moment the joint is made.
/// </summary>
public sealed class CharacterJoint : Joint
{
    /// <summary>The axis the first swing limit turns about, in this object's local space.</summary>
    public Vector3 swingAxis = Vector3.UnitY;

    public float lowTwistLimit = -20f;
    public float highTwistLimit = 70f;
    public float swing1Limit = 40f;
    public float swing2Limit = 40f;

    /// <summary>Jitter2's cone needs an opening strictly between 0° and 180°.</summary>
    private const float MinimumSwing = 0.5f;

    internal override void Build(Jitter2.World world, RigidBody body1, RigidBody body2, Vector3 worldAnchor, Vector3 worldAxis, List<Constraint> into)
    {
        var socket = NewConstraint<BallSocket>(world, body1, body2);
        socket.Initialize(worldAnchor);
        into.Add(socket);

        var swing = transform.TransformDirection(swingAxis.LengthSquared() > 0f ? Vector3.Normalize(swingAxis) : Vector3.UnitY);
        // Swinging about swingAxis tilts the twist axis toward swingAxis × axis.
        var reference = Vector3.Cross(swing, worldAxis);
        if (reference.LengthSquared() < 1e-8f)
            reference = Vector3.Cross(Math.Abs(worldAxis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, worldAxis);
        reference = Vector3.Normalize(reference);
        var s1 = Math.Clamp(swing1Limit, MinimumSwing, 179f);
        var s2 = Math.Clamp(swing2Limit, MinimumSwing, 179f);
        var cone = NewConstraint<EllipticalConeLimit>(world, body1, body2);
        cone.Initialize(worldAxis, reference, AngularLimit.FromDegree(0f, s1), AngularLimit.FromDegree(0f, s2));
        into.Add(cone);

        var low = MathF.Min(lowTwistLimit, highTwistLimit);
        var high = MathF.Max(lowTwistLimit, highTwistLimit);
        var twist = NewConstraint<TwistAngle>(world, body1, body2);
        twist.Initialize(worldAxis, worldAxis, AngularLimit.FromDegree(Math.Clamp(low, -179f, 179f), Math.Clamp(high, -179f, 179f)));
        into.Add(twist);
    }
}
