using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>How strongly a vertex follows up to four bones of a skinned mesh (weights sum to 1).</summary>
public readonly record struct BoneWeight(int boneIndex0, float weight0, int boneIndex1 = 0, float weight1 = 0f, int boneIndex2 = 0, float weight2 = 0f, int boneIndex3 = 0, float weight3 = 0f);

/// <summary>
/// Triangle geometry: positions, normals, texture coordinates and indices. A triangle's front face is the one from which
/// its corners run clockwise (cross(b − a, c − a) points out of the front). The host uploads a mesh once and again after
/// <see cref="MarkChanged"/>; it draws at most <see cref="MaxVertices"/> vertices because it uses 16-bit indices.
/// </summary>
public sealed class Mesh : Asset
{
    public const int MaxVertices = 65_535;

    private Vector3[] verticesValue = [];
    private Vector3[] normalsValue = [];
    private Vector2[] uvValue = [];
    private int[] trianglesValue = [];

    public Mesh()
    {
    }

    public Mesh(string name) => this.name = name;

    /// <summary>Bumped on every change; the host re-uploads when it differs from what it holds.</summary>
    [NonSerialized]
    public int version;

    public Bounds bounds { get; set; }

    public int vertexCount => verticesValue.Length;

    public Vector3[] vertices
    {
        get => verticesValue;
        set
        {
            verticesValue = value ?? [];
            RecalculateBounds();
            version++;
        }
    }

    public Vector3[] normals
    {
        get => normalsValue;
        set
        {
            normalsValue = value ?? [];
            version++;
        }
    }

    public Vector2[] uv
    {
        get => uvValue;
        set
        {
            uvValue = value ?? [];
            version++;
        }
    }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] triangles
    {
        get => trianglesValue;
        set
        {
            trianglesValue = value ?? [];
            version++;
        }
    }

    /// <summary>Per vertex, the bones a skinned renderer moves it with; null for rigid meshes.</summary>
    public BoneWeight[]? boneWeights;

    /// <summary>Per bone, the inverse of the bone's transform relative to the mesh when it was bound.</summary>
    public Matrix4x4[]? bindposes;

    /// <summary>Tells the host that the arrays were edited in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        version++;
    }

    public void RecalculateBounds()
    {
        if (verticesValue.Length == 0)
        {
            bounds = default;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in verticesValue)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (shared vertices average their faces).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[verticesValue.Length];
        for (var i = 0; i + 2 < trianglesValue.Length; i += 3)
        {
            int a = trianglesValue[i], b = trianglesValue[i + 1], c = trianglesValue[i + 2];
            var face = Vector3.Cross(verticesValue[b] - verticesValue[a], verticesValue[c] - verticesValue[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (var i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 0f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }

    /// <summary>Null when the mesh can be drawn, else what is wrong with it.</summary>
    public string? Validate()
    {
        if (verticesValue.Length > MaxVertices)
            return $"mesh '{name}' has {verticesValue.Length} vertices; at most {MaxVertices} can be drawn";
        if (trianglesValue.Length % 3 != 0)
            return $"mesh '{name}' has {trianglesValue.Length} triangle indices, not a multiple of 3";
        if (normalsValue.Length != 0 && normalsValue.Length != verticesValue.Length)
            return $"mesh '{name}' has {normalsValue.Length} normals for {verticesValue.Length} vertices";
        if (uvValue.Length != 0 && uvValue.Length != verticesValue.Length)
            return $"mesh '{name}' has {uvValue.Length} texture coordinates for {verticesValue.Length} vertices";
        foreach (var index in trianglesValue)
        {
            if ((uint)index >= (uint)verticesValue.Length)
                return $"mesh '{name}' refers to vertex {index} but has {verticesValue.Length}";
        }
        return null;
    }
}
