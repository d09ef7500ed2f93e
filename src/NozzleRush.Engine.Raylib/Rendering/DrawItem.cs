using System.Numerics;

namespace NozzleRush.Engine.Raylib;

/// <summary>One mesh with one material at one place, collected for a camera and sorted before drawing.</summary>
internal struct DrawItem
{
    public GpuMesh mesh;
    public MaterialState material;
    public Matrix4x4 world;
    public float distance;
    public int meshId;

    /// <summary>Opaque: batch key then mesh, so instancing runs are adjacent; transparent: far to near.</summary>
    public long sortKey;
}

/// <summary>Orders draw items by key.</summary>
internal static class DrawItemOrder
{
    // A comparison delegate made once: sorting with an IComparer would wrap it in a new delegate on every sort.
    public static readonly Comparison<DrawItem> ByKey = static (x, y) => x.sortKey.CompareTo(y.sortKey);
}
