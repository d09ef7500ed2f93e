using System.Numerics;
using Jitter2.Collision.Shapes;
using System.Runtime.CompilerServices;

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

    [ContentRange(0, 1000)]
    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            Changed();
        }
    }

    [ContentRange(0, 1000)]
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
    [MethodImpl(HotPath.JitCompiled)]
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
        var shape = new Capsule(r, halfLength, mask);
        var feet = p.Y - halfLength - r;

        // Up by the step height, across, then down again: ledges lower than the step are climbed. If that does not
        // end on ground (a ledge too high, a wall), the plain move is used instead.
        var stepped = false;
        if (isGrounded && horizontal.LengthSquared() > 1e-12f && stepOffset > 0f)
        {
            var q = p;
            var up = stepOffset;
            if (world.SweepCapsule(pbody, mask, r, halfLength, q, Vector3.UnitY, up, out var ceiling, out _, out _))
                up = MathF.Max(0f, ceiling - ContactOffset);
            q.Y += up;
            var f = Slide(ref q, horizontal, in shape);
            f |= Drop(ref q, up + MathF.Max(0f, -vertical), feet, in shape);
            if ((f & CollisionFlags.Below) != 0)
            {
                p = q;
                flags = f;
                stepped = true;
            }
        }
        if (!stepped)
        {
            if (horizontal.LengthSquared() > 1e-12f)
                flags |= Slide(ref p, horizontal, in shape);
            if (vertical < 0f)
                flags |= Drop(ref p, -vertical, feet, in shape);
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

    private readonly record struct Capsule(float radius, float halfLength, int mask);

    /// <summary>
    /// Moves down by <paramref name="distance"/> or onto what is below. Ground is a slope within the limit, or an
    /// edge no higher than the step offset above where the feet were before the move (the rim of a step the next
    /// move climbs).
    /// </summary>
    private CollisionFlags Drop(ref Vector3 p, float distance, float startFeet, in Capsule c)
    {
        // Looks the contact gap further than the move: a capsule resting that gap above the ground, dropping by less
        // than the gap (one frame of gravity is about 3 mm), still stands on it instead of sinking into the gap and
        // reading as airborne.
        if (!world!.SweepCapsule(pbody!, c.mask, c.radius, c.halfLength, p, -Vector3.UnitY, distance + ContactOffset, out var hit, out var normal, out var point))
        {
            p.Y -= distance;
            return CollisionFlags.None;
        }
        p.Y -= Math.Clamp(hit - ContactOffset, 0f, distance);
        var walkable = normal.Y >= MathF.Cos(slopeLimit * MathF.PI / 180f) || (normal.Y > 0f && point.Y - startFeet <= stepOffset);
        return walkable ? CollisionFlags.Below : CollisionFlags.Sides;
    }

    private CollisionFlags Slide(ref Vector3 p, Vector3 motion, in Capsule c)
    {
        var r = c.radius;
        var halfLength = c.halfLength;
        var mask = c.mask;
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
        return CapsuleCollider.Capsule(Radius(scale), MathF.Abs(heightValue * scale.Y));
    }

    internal override bool ResizePrimitive(RigidBodyShape primitive, Vector3 scale) =>
        CapsuleCollider.Resize(primitive, Radius(scale), MathF.Abs(heightValue * scale.Y));

    private float Radius(Vector3 scale) => Positive(radiusValue * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
