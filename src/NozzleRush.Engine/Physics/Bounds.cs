/*
 * Stores only centre and size, deriving the corners on each read for the containment test.
 */
using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>An axis-aligned box given by its centre and full size.</summary>
public readonly record struct Bounds(Vector3 center, Vector3 size)
{
    public Vector3 extents => size * 0.5f;

    public Vector3 min => center - extents;

    public Vector3 max => center + extents;

    /// <summary>
    /// Points on a face count as inside; a negative size on any axis contains nothing.
    /// </summary>
    public bool Contains(Vector3 point)
    {
        var lo = min;
        var hi = max;
        return point.X >= lo.X && point.Y >= lo.Y && point.Z >= lo.Z && point.X <= hi.X && point.Y <= hi.Y && point.Z <= hi.Z;
    }
}
