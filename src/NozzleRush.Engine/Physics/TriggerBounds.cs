using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using System.Runtime.CompilerServices;

namespace NozzleRush.Engine;

/// <summary>
/// A trigger's primitive in world space, for settling most overlap tests without the exact (GJK) one: a candidate
/// whose box's bounding sphere lies wholly inside the trigger overlaps it, one whose sphere misses it does not; only
/// the ones in between need the exact test. A long trigger (the nozzle's capsule) mostly holds or misses things.
/// </summary>
internal readonly struct TriggerBounds
{
    public const int Unsure = 0;
    public const int Inside = 1;
    public const int Outside = -1;

    private enum Kind : byte
    {
        Other,
        Sphere,
        Capsule,
        Box,
    }

    private readonly Kind kind;
    private readonly Vector3 centre;
    // Capsule: unit axis. Box: the three unit axes.
    private readonly Vector3 axisX, axisY, axisZ;
    // Sphere and capsule: radius and half the segment's length. Box: half extents.
    private readonly float radius, halfLength;
    private readonly Vector3 halfExtents;

    private TriggerBounds(Kind kind, Vector3 centre, Matrix4x4 turn, float radius, float halfLength, Vector3 halfExtents)
    {
        this.kind = kind;
        this.centre = centre;
        axisX = new Vector3(turn.M11, turn.M12, turn.M13);
        axisY = new Vector3(turn.M21, turn.M22, turn.M23);
        axisZ = new Vector3(turn.M31, turn.M32, turn.M33);
        this.radius = radius;
        this.halfLength = halfLength;
        this.halfExtents = halfExtents;
    }

    [MethodImpl(HotPath.JitCompiled)]
    public static TriggerBounds Of(ColliderShape shape)
    {
        var body = shape.RigidBody;
        JQuaternion q = body.Orientation;
        JVector p = body.Position;
        var centre = (Vector3)(p + JVector.Transform(shape.Translation, q));
        // Rows are the primitive's axes in world space (body turn after the shape's own turn).
        var turn = Matrix4x4.CreateFromQuaternion((Quaternion)q * shape.rotation);
        return shape.OriginalShape switch
        {
            SphereShape sphere => new TriggerBounds(Kind.Sphere, centre, turn, sphere.Radius, 0f, default),
            CapsuleShape capsule => new TriggerBounds(Kind.Capsule, centre, turn, capsule.Radius, capsule.Length * 0.5f, default),
            BoxShape box => new TriggerBounds(Kind.Box, centre, turn, 0f, 0f, (Vector3)box.Size * 0.5f),
            _ => default,
        };
    }

    /// <summary><see cref="Inside"/>, <see cref="Outside"/>, or <see cref="Unsure"/> (test exactly) for a shape within <paramref name="box"/>.</summary>
    public int Classify(in JBoundingBox box)
    {
        var min = (Vector3)box.Min;
        var max = (Vector3)box.Max;
        var c = (min + max) * 0.5f;
        var e = (max - min).Length() * 0.5f;
        switch (kind)
        {
            case Kind.Sphere:
            case Kind.Capsule:
            {
                var along = Math.Clamp(Vector3.Dot(c - centre, axisY), -halfLength, halfLength);
                var d = Vector3.Distance(c, centre + axisY * along);
                if (d > radius + e)
                    return Outside;
                return d + e <= radius ? Inside : Unsure;
            }
            case Kind.Box:
            {
                var r = c - centre;
                var local = new Vector3(MathF.Abs(Vector3.Dot(r, axisX)), MathF.Abs(Vector3.Dot(r, axisY)), MathF.Abs(Vector3.Dot(r, axisZ)));
                if (local.X > halfExtents.X + e || local.Y > halfExtents.Y + e || local.Z > halfExtents.Z + e)
                    return Outside;
                return local.X + e <= halfExtents.X && local.Y + e <= halfExtents.Y && local.Z + e <= halfExtents.Z ? Inside : Unsure;
            }
            default:
                return Unsure;
        }
    }
}
