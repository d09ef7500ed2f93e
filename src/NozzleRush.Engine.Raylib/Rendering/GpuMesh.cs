using System.Numerics;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace NozzleRush.Engine.Raylib;

/// <summary>An engine mesh uploaded to the GPU; owns the vertex arrays and buffers.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private static int nextId;
    private bool disposed;
    public RMesh mesh;

    /// <summary>Orders draws so instancing runs of one mesh sit together.</summary>
    public readonly int id = Interlocked.Increment(ref nextId);

    private GpuMesh(RMesh mesh, int version, bool dynamic, bool solidBox)
    {
        this.mesh = mesh;
        this.version = version;
        this.dynamic = dynamic;
        this.solidBox = solidBox;
    }

    /// <summary>The engine mesh's version this upload matches.</summary>
    public int version { get; }

    public bool dynamic { get; }

    /// <summary>A closed box filling its bounds (<see cref="SolidBox"/>), which may hide what is behind it.</summary>
    public bool solidBox { get; }

    public int vertexCount => mesh.VertexCount;

    /// <summary>The frame this mesh was last drawn in, for releasing what a new scene no longer uses.</summary>
    public int lastUsedFrame;

    /// <summary>Copies <paramref name="source"/> into raylib-owned arrays and uploads it (dynamic: vertices and normals may be rewritten each frame).</summary>
    public static GpuMesh Upload(Engine.Mesh source, bool dynamic)
    {
        var vertices = source.vertices;
        var normals = source.normals;
        var uv = source.uv;
        var triangles = source.triangles;
        var m = new RMesh { VertexCount = vertices.Length, TriangleCount = triangles.Length / 3 };
        m.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vertices.Length * 3 * sizeof(float)));
        fixed (Vector3* p = vertices)
            Buffer.MemoryCopy(p, m.Vertices, vertices.Length * 12L, vertices.Length * 12L);
        m.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vertices.Length * 3 * sizeof(float)));
        if (normals.Length == vertices.Length)
        {
            fixed (Vector3* p = normals)
                Buffer.MemoryCopy(p, m.Normals, vertices.Length * 12L, vertices.Length * 12L);
        }
        else
        {
            var n = (Vector3*)m.Normals;
            for (var i = 0; i < vertices.Length; i++)
                n[i] = Vector3.UnitY;
        }
        m.TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vertices.Length * 2 * sizeof(float)));
        if (uv.Length == vertices.Length)
        {
            fixed (Vector2* p = uv)
                Buffer.MemoryCopy(p, m.TexCoords, vertices.Length * 8L, vertices.Length * 8L);
        }
        else
        {
            new Span<byte>(m.TexCoords, vertices.Length * 8).Clear();
        }
        m.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(triangles.Length * sizeof(ushort)));
        for (var i = 0; i < triangles.Length; i++)
            m.Indices[i] = (ushort)triangles[i];
        Raylib_cs.Raylib.UploadMesh(ref m, dynamic);
        return new GpuMesh(m, source.version, dynamic, !dynamic && SolidBox.Is(source));
    }

    /// <summary>Rewrites positions and normals of a dynamic mesh (skinning).</summary>
    public void UpdateVertices(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals)
    {
        var bytes = mesh.VertexCount * 12;
        fixed (Vector3* p = positions)
            Raylib_cs.Raylib.UpdateMeshBuffer(mesh, 0, p, bytes, 0);
        fixed (Vector3* n = normals)
            Raylib_cs.Raylib.UpdateMeshBuffer(mesh, 2, n, bytes, 0);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        Raylib_cs.Raylib.UnloadMesh(mesh);
    }
}
