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

/// <summary>Orders draw items by key (made once, so sorting allocates nothing).</summary>
internal sealed class DrawItemOrder : IComparer<DrawItem>
{
    public static readonly DrawItemOrder Instance = new();

    public int Compare(DrawItem x, DrawItem y) => x.sortKey.CompareTo(y.sortKey);
}
