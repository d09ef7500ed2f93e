/*
 * Keeps a box as centre and half size, from which the corners are derived on each read and the
 * containment and transform methods work directly.
 */
using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>An axis-aligned box given by its centre and half size.</summary>
public readonly record struct Bounds(Vector3 center, Vector3 extents)
{
    public Vector3 size => extents * 2f;

    public Vector3 min => center - extents;

    public Vector3 max => center + extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    /// <summary>
    /// Points exactly on a face count as inside, while a negative extent on an axis lets nothing
    /// through.
    /// </summary>
    public bool Contains(Vector3 point) =>
        MathF.Abs(point.X - center.X) <= extents.X && MathF.Abs(point.Y - center.Y) <= extents.Y && MathF.Abs(point.Z - center.Z) <= extents.Z;

    /// <summary>The box that holds this box after <paramref name="matrix"/> (row-vector convention).</summary>
    public Bounds Transformed(in Matrix4x4 matrix)
    {
        var c = Vector3.Transform(center, matrix);
        // Absolute matrix entries give the farthest reach of the turned corners on each axis:
        // extents (1, 1, 1) turned 45° about z become about (1.414, 1.414, 1).
        var e = new Vector3(
            MathF.Abs(matrix.M11) * extents.X + MathF.Abs(matrix.M21) * extents.Y + MathF.Abs(matrix.M31) * extents.Z,
            MathF.Abs(matrix.M12) * extents.X + MathF.Abs(matrix.M22) * extents.Y + MathF.Abs(matrix.M32) * extents.Z,
            MathF.Abs(matrix.M13) * extents.X + MathF.Abs(matrix.M23) * extents.Y + MathF.Abs(matrix.M33) * extents.Z);
        return new Bounds(c, e);
    }
}
