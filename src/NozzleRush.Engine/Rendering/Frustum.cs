using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>The six planes of a camera's view volume, for culling whole objects by their bounding spheres.</summary>
public struct Frustum
{
    private Vector4 left, right, bottom, top, near, far;

    /// <summary>Planes of a world-to-clip matrix (row-vector convention, clip z from −w to w).</summary>
    public static Frustum FromMatrix(in Matrix4x4 m)
    {
        // Columns of a row-vector matrix are the rows of the usual column-vector form.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            left = Normalise(c4 + c1),
            right = Normalise(c4 - c1),
            bottom = Normalise(c4 + c2),
            top = Normalise(c4 - c2),
            near = Normalise(c4 + c3),
            far = Normalise(c4 - c3),
        };
    }

    private static Vector4 Normalise(Vector4 p)
    {
        var length = new Vector3(p.X, p.Y, p.Z).Length();
        return length > 0f ? p / length : p;
    }

    /// <summary>False only when the sphere is wholly outside one of the planes.</summary>
    public readonly bool Intersects(Vector3 centre, float radius) =>
        Distance(left, centre) >= -radius && Distance(right, centre) >= -radius &&
        Distance(bottom, centre) >= -radius && Distance(top, centre) >= -radius &&
        Distance(near, centre) >= -radius && Distance(far, centre) >= -radius;

    private static float Distance(Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;
}
