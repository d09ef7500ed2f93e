using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>Collects vertices and triangles for procedural meshes; triangles are wound so their front faces the given normal.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<int> indices = [];

    public int Count => positions.Count;

    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        return positions.Count - 1;
    }

    /// <summary>Adds a triangle, flipped if needed so its front faces <paramref name="outward"/>.</summary>
    public void Triangle(int a, int b, int c, Vector3 outward)
    {
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (Vector3.Dot(face, outward) < 0f)
            (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A flat grid of <paramref name="cells"/>² squares spanned by two edge vectors from a corner.</summary>
    public void Grid(Vector3 corner, Vector3 edgeU, Vector3 edgeV, Vector3 normal, int cells)
    {
        var start = Count;
        for (var j = 0; j <= cells; j++)
        {
            for (var i = 0; i <= cells; i++)
            {
                float u = i / (float)cells, v = j / (float)cells;
                Add(corner + edgeU * u + edgeV * v, normal, new Vector2(u, v));
            }
        }
        var row = cells + 1;
        for (var j = 0; j < cells; j++)
        {
            for (var i = 0; i < cells; i++)
            {
                var a = start + j * row + i;
                Triangle(a, a + 1, a + row + 1, normal);
                Triangle(a, a + row + 1, a + row, normal);
            }
        }
    }

    /// <summary>
    /// A surface of revolution about y: <paramref name="profile"/> gives (radius, height, normal radial part, normal y part)
    /// per ring from bottom to top, each ring with <paramref name="segments"/> segments.
    /// </summary>
    public void Lathe(IReadOnlyList<Vector4> profile, int segments)
    {
        var start = Count;
        for (var r = 0; r < profile.Count; r++)
        {
            var p = profile[r];
            for (var s = 0; s <= segments; s++)
            {
                var angle = s / (float)segments * MathF.Tau;
                float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
                var n = new Vector3(cos * p.Z, p.W, sin * p.Z);
                Add(new Vector3(cos * p.X, p.Y, sin * p.X), n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY,
                    new Vector2(s / (float)segments, r / (float)(profile.Count - 1)));
            }
        }
        var row = segments + 1;
        for (var r = 0; r + 1 < profile.Count; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = start + r * row + s;
                var outward = normals[a] + normals[a + row + 1];
                if (outward.LengthSquared() < 1e-8f)
                    outward = new Vector3(positions[a].X, 0f, positions[a].Z);
                Triangle(a, a + 1, a + row + 1, outward);
                Triangle(a, a + row + 1, a + row, outward);
            }
        }
    }

    /// <summary>A flat disc at height <paramref name="y"/> facing up (+1) or down (−1).</summary>
    public void Disc(float y, float radius, int segments, float facing)
    {
        var normal = new Vector3(0f, facing, 0f);
        var centre = Add(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        var first = Count;
        for (var s = 0; s <= segments; s++)
        {
            var angle = s / (float)segments * MathF.Tau;
            float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
            Add(new Vector3(cos * radius, y, sin * radius), normal, new Vector2(0.5f + cos * 0.5f, 0.5f + sin * 0.5f));
        }
        for (var s = 0; s < segments; s++)
            Triangle(centre, first + s, first + s + 1, normal);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            vertices = positions.ToArray(),
            normals = normals.ToArray(),
            uv = uvs.ToArray(),
            triangles = indices.ToArray(),
        };
        return mesh;
    }
}
