using System.Numerics;
using Jitter2.Collision.Shapes;

namespace NozzleRush.Engine;

/// <summary>
/// A walking capsule moved by <see cref="Move"/>: it slides along static and kinematic geometry, climbs steps up
/// to <see cref="stepOffset"/>, stands on slopes up to <see cref="slopeLimit"/>, pushes dynamic bodies aside (its
/// capsule is a kinematic body that moves with the motion at the next physics step) and sets off triggers.
/// </summary>
public sealed class CharacterController : Collider
{
    /// <summary>Gap kept between the capsule and what it touches, so the next sweep does not start inside it.</summary>
    internal const float ContactOffset = 0.005f;

    private const int SlideIterations = 4;

    [SerializeField]
    private float radiusValue = 0.5f;

    [SerializeField]
    private float heightValue = 2f;

    /// <summary>Highest ledge the capsule walks up without a jump.</summary>
    public float stepOffset = 0.3f;

    /// <summary>Steepest ground, in degrees, that counts as ground.</summary>
    public float slopeLimit = 45f;

    /// <summary>Moves shorter than this are dropped (keeps resting characters still).</summary>
    public float minMoveDistance;

    internal PhysicsBody? pbody;
    private float fallSpeed;

    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            Changed();
        }
    }

    public float height
    {
        get => heightValue;
        set
        {
            heightValue = value;
            Changed();
        }
    }

    /// <summary>Touched ground during the last move.</summary>
    public bool isGrounded => (collisionFlags & CollisionFlags.Below) != 0;

    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>The speed of the last move.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>
    /// Moves by <paramref name="motion"/> (metres, world space) at once, stopping at and sliding along solid
    /// geometry. Dynamic bodies do not stop it; they are pushed at the next physics step.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!isActiveAndEnabled || world is null || !IsFinite(motion))
            return CollisionFlags.None;
        world.Flush();
        if (pbody is null)
            return CollisionFlags.None;
        var flags = CollisionFlags.None;
        var scale = transform.lossyScale;
        var r = MathF.Max(Positive(radiusValue * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z))), 0.01f);
        var halfLength = MathF.Max(MathF.Abs(heightValue * scale.Y) * 0.5f - r, 0f);
        var origin = transform.position;
        var centerOffset = Vector3.Transform(center * scale, transform.rotation);
        var p = origin + centerOffset;
        var mask = world.MaskFor(gameObject.layer);

        world.Depenetrate(pbody, mask, r, halfLength, ref p);

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        var vertical = motion.Y;
        var wasGrounded = isGrounded;

        // Up by the step height, across, then down again: ledges lower than the step are climbed.
        var stepUp = 0f;
        if (wasGrounded && horizontal.LengthSquared() > 1e-12f && stepOffset > 0f)
        {
            stepUp = stepOffset;
            if (world.SweepCapsule(pbody, mask, r, halfLength, p, Vector3.UnitY, stepUp, out var up, out _, out _))
                stepUp = MathF.Max(0f, up - ContactOffset);
            p.Y += stepUp;
        }

        if (horizontal.LengthSquared() > 1e-12f)
            flags |= Slide(ref p, horizontal, r, halfLength, mask);

        var down = stepUp + MathF.Max(0f, -vertical);
        if (down > 0f)
        {
            if (world.SweepCapsule(pbody, mask, r, halfLength, p, -Vector3.UnitY, down, out var hit, out var normal, out _))
            {
                p.Y -= MathF.Max(0f, hit - ContactOffset);
                if (normal.Y >= MathF.Cos(slopeLimit * MathF.PI / 180f))
                    flags |= CollisionFlags.Below;
                else
                    flags |= CollisionFlags.Sides;
            }
            else
            {
                p.Y -= down;
            }
        }
        if (vertical > 0f)
        {
            if (world.SweepCapsule(pbody, mask, r, halfLength, p, Vector3.UnitY, vertical, out var hit, out _, out _))
            {
                p.Y += MathF.Max(0f, hit - ContactOffset);
                flags |= CollisionFlags.Above;
            }
            else
            {
                p.Y += vertical;
            }
        }

        var newOrigin = p - centerOffset;
        var moved = newOrigin - origin;
        if (moved.Length() >= minMoveDistance)
            transform.position = newOrigin;
        var dt = Time.deltaTime;
        velocity = dt > 0f ? moved / dt : Vector3.Zero;
        collisionFlags = flags;
        return flags;
    }

    /// <summary>
    /// Walks at <paramref name="speed"/> (metres per second; y is ignored) for this frame, falling under gravity when
    /// nothing is below. Returns whether it stands on ground.
    /// </summary>
    public bool SimpleMove(Vector3 speed)
    {
        var dt = Time.deltaTime;
        if (isGrounded)
            fallSpeed = 0f;
        fallSpeed += Physics.gravity.Y * dt;
        Move(new Vector3(speed.X * dt, fallSpeed * dt, speed.Z * dt));
        if (isGrounded)
            fallSpeed = 0f;
        return isGrounded;
    }

    private CollisionFlags Slide(ref Vector3 p, Vector3 motion, float r, float halfLength, int mask)
    {
        var flags = CollisionFlags.None;
        var remaining = motion;
        var cosLimit = MathF.Cos(slopeLimit * MathF.PI / 180f);
        for (var i = 0; i < SlideIterations && remaining.LengthSquared() > 1e-12f; i++)
        {
            var length = remaining.Length();
            var dir = remaining / length;
            if (!world!.SweepCapsule(pbody!, mask, r, halfLength, p, dir, length, out var hit, out var normal, out _))
            {
                p += remaining;
                break;
            }
            var travel = MathF.Max(0f, hit - ContactOffset);
            p += dir * travel;
            remaining = dir * (length - travel);
            if (normal.Y >= cosLimit)
            {
                // Walkable ground: follow its slope.
                flags |= CollisionFlags.Below;
                remaining -= normal * Vector3.Dot(remaining, normal);
                continue;
            }
            flags |= CollisionFlags.Sides;
            // A wall: slide along it without being lifted by its slant.
            normal.Y = 0f;
            if (normal.LengthSquared() < 1e-12f)
                break;
            normal = Vector3.Normalize(normal);
            remaining -= normal * Vector3.Dot(remaining, normal);
            remaining.Y = 0f;
        }
        return flags;
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        var r = Positive(radiusValue * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        return CapsuleCollider.Capsule(r, MathF.Abs(heightValue * scale.Y));
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
