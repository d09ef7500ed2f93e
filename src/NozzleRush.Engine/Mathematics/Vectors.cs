/*
 * Extends System.Numerics with named axes and with stateless helpers for stepping, clamping,
 * turning and damping vectors. Methods that divide by a length first test for one at or near zero
 * and then return a plain fallback, so degenerate input does not become NaN. SmoothDamp alone
 * carries state from call to call, in a velocity the caller owns.
 */
using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>Vector helpers that System.Numerics leaves out.</summary>
public static class Vectors
{
    /// <summary>
    /// With X as right and Y as up, forward along positive Z makes the axes left-handed.
    /// </summary>
    public static readonly Vector3 Forward = Vector3.UnitZ;
    public static readonly Vector3 Back = -Vector3.UnitZ;
    public static readonly Vector3 Up = Vector3.UnitY;
    public static readonly Vector3 Down = -Vector3.UnitY;
    public static readonly Vector3 Right = Vector3.UnitX;
    public static readonly Vector3 Left = -Vector3.UnitX;

    /// <summary>Unit vector, or zero for a vector too short to have a direction.</summary>
    public static Vector3 Normalized(this Vector3 v)
    {
        var length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }

    public static Vector2 Normalized(this Vector2 v)
    {
        var length = v.Length();
        return length > 1e-5f ? v / length : Vector2.Zero;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        var distance = delta.Length();
        // Returning target itself lands exactly, without overshoot or rounding: from 0 toward X =
        // 10, a step of 3 gives 3 and a step of 12 gives 10.
        return distance <= maxDistance || distance == 0f ? target : current + delta / distance * maxDistance;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        var sq = v.LengthSquared();
        // Comparing squares leaves the root to vectors that are too long: (3, 4, 0) with limit 2
        // has 25 > 4 and becomes (1.2, 1.6, 0).
        return sq > maxLength * maxLength ? v / MathF.Sqrt(sq) * maxLength : v;
    }

    /// <summary>Unsigned angle in degrees between two directions.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
            return 0f;
        // Rounding can push the cosine just past 1, where Acos returns NaN.
        var dot = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    /// <summary>
    /// Spherical blend: the direction turns from <paramref name="a"/> toward <paramref name="b"/> by <paramref name="t"/>
    /// (clamped to 0…1) of the angle between them, and the length goes linearly from one length to the other.
    /// Opposite directions turn about an axis across <paramref name="a"/>.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var la = a.Length();
        var lb = b.Length();
        // A near-zero end has no direction to turn from or to, so the blend is a straight line.
        if (la < 1e-6f || lb < 1e-6f)
            return Vector3.Lerp(a, b, t);
        var from = a / la;
        var to = b / lb;
        // From (2, 0, 0) to (0, 4, 0) at t = 0.5 the length is 3 and the turn 45° about Z, giving
        // about (2.12, 2.12, 0).
        var length = la + (lb - la) * t;
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(from, to), -1f, 1f));
        if (angle < 1e-5f)
            return Vector3.Normalize(Vector3.Lerp(from, to, t)) * length;
        var axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-10f)
        {
            // The cross product vanishes for opposite directions. Up supplies an axis unless from
            // lies along Y itself, when Right does.
            axis = Vector3.Cross(from, Up);
            if (axis.LengthSquared() < 1e-10f)
                axis = Vector3.Cross(from, Right);
        }
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t);
        return Vector3.Transform(from, turn) * length;
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal)
    {
        var sq = planeNormal.LengthSquared();
        // Dividing by the squared length lets the normal have any usable length.
        return sq < 1e-15f ? v : v - planeNormal * (Vector3.Dot(v, planeNormal) / sq);
    }

    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

    public static Vector3 WithX(this Vector3 v, float x) => new(x, v.Y, v.Z);

    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);

    public static Vector3 WithZ(this Vector3 v, float z) => new(v.X, v.Y, z);

    /// <summary>
    /// Damps each axis separately; pass the same velocity variable on every call, since it is read
    /// and then overwritten.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        var vx = velocity.X;
        var vy = velocity.Y;
        var vz = velocity.Z;
        var result = new Vector3(
            Mathf.SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime),
            Mathf.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime),
            Mathf.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return result;
    }
}
