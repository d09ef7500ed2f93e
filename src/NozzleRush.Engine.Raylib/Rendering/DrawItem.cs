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

    /// <summary>Set when the item's box was projected: the cells it covers and its nearest depth, to test against occluders.</summary>
    public bool testable;
    public CellRect cells;
    public float nearest;

    /// <summary>Opaque: batch key then mesh, so instancing runs are adjacent; transparent: far to near.</summary>
    public long sortKey;
}

/// <summary>Orders draw items by key, equal keys near to far.</summary>
internal static class DrawItemOrder
{
    // Near to far inside an instancing run: the nearer instances fill the depth buffer first, and the software
    // rasteriser skips shading what they hide.
    // A comparison delegate made once: sorting with an IComparer would wrap it in a new delegate on every sort.
    public static readonly Comparison<DrawItem> ByKey = static (x, y) =>
        x.sortKey != y.sortKey ? x.sortKey.CompareTo(y.sortKey) : x.distance.CompareTo(y.distance);
}

/// <summary>Opaque items [start, end) drawn together, and the distance (squared) of the nearest.</summary>
internal readonly record struct DrawRun(int start, int end, float nearest)
{
    public static readonly Comparison<DrawRun> NearestFirst = static (x, y) => x.nearest.CompareTo(y.nearest);
}
