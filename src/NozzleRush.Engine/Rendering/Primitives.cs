using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>
/// Procedural meshes, tessellated densely enough for vertex effects (the suction shader bends their surfaces):
/// cube 1 m, sphere 1 m across, capsule and cylinder 2 m tall and 1 m across, cone 1 m tall and 1 m across,
/// plane 10 m × 10 m facing up, quad 1 m × 1 m facing −z. All are centred on their origin.
/// </summary>
public static class Primitives
{
    private const int CubeCells = 8;
    private const int RoundSegments = 32;
    private const int SphereRings = 16;
    private const int PlaneCells = 10;

    private static readonly Lazy<Mesh>[] shared = CreateShared();

    private static Lazy<Mesh>[] CreateShared()
    {
        var values = Enum.GetValues<PrimitiveType>();
        var result = new Lazy<Mesh>[values.Length];
        foreach (var type in values)
            result[(int)type] = new Lazy<Mesh>(() => Create(type), LazyThreadSafetyMode.ExecutionAndPublication);
        return result;
    }

    /// <summary>The shared mesh of a primitive; do not edit it (make your own with <see cref="Create"/>).</summary>
    public static Mesh Get(PrimitiveType type) => shared[(int)type].Value;

    /// <summary>A new mesh of a primitive.</summary>
    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(CubeCells),
        PrimitiveType.Sphere => Sphere(RoundSegments, SphereRings),
        PrimitiveType.Capsule => Capsule(RoundSegments, SphereRings / 2),
        PrimitiveType.Cylinder => Cylinder(RoundSegments, 8),
        PrimitiveType.Cone => Cone(RoundSegments, 8),
        PrimitiveType.Plane => Plane(PlaneCells),
        PrimitiveType.Quad => Quad(4),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    /// <summary>A game object at the scene root with a <see cref="MeshRenderer"/> drawing the primitive in the default material.</summary>
    public static GameObject CreatePrimitive(PrimitiveType type, string? name = null)
    {
        var go = new GameObject(name ?? type.ToString());
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = Get(type);
        renderer.sharedMaterial = Materials.Default;
        return go;
    }

    public static Mesh Cube(int cells)
    {
        var b = new MeshBuilder();
        b.Grid(new Vector3(0.5f, -0.5f, -0.5f), new Vector3(0, 0, 1), new Vector3(0, 1, 0), new Vector3(1, 0, 0), cells);
        b.Grid(new Vector3(-0.5f, -0.5f, 0.5f), new Vector3(0, 0, -1), new Vector3(0, 1, 0), new Vector3(-1, 0, 0), cells);
        b.Grid(new Vector3(-0.5f, 0.5f, -0.5f), new Vector3(0, 0, 1), new Vector3(1, 0, 0), new Vector3(0, 1, 0), cells);
        b.Grid(new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(0, -1, 0), cells);
        b.Grid(new Vector3(0.5f, -0.5f, 0.5f), new Vector3(-1, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 0, 1), cells);
        b.Grid(new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 0, -1), cells);
        return b.Build("Cube");
    }

    public static Mesh Sphere(int segments, int rings)
    {
        var profile = new List<Vector4>(rings + 1);
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings - MathF.PI / 2f;
            float c = MathF.Cos(phi), s = MathF.Sin(phi);
            profile.Add(new Vector4(0.5f * c, 0.5f * s, c, s));
        }
        var b = new MeshBuilder();
        b.Lathe(profile, segments);
        return b.Build("Sphere");
    }

    public static Mesh Capsule(int segments, int capRings)
    {
        var profile = new List<Vector4>();
        for (var r = 0; r <= capRings; r++)
        {
            var phi = MathF.PI / 2f * r / capRings - MathF.PI / 2f;
            float c = MathF.Cos(phi), s = MathF.Sin(phi);
            profile.Add(new Vector4(0.5f * c, -0.5f + 0.5f * s, c, s));
        }
        for (var i = 1; i <= 4; i++)
            profile.Add(new Vector4(0.5f, -0.5f + i / 4f, 1f, 0f));
        for (var r = 1; r <= capRings; r++)
        {
            var phi = MathF.PI / 2f * r / capRings;
            float c = MathF.Cos(phi), s = MathF.Sin(phi);
            profile.Add(new Vector4(0.5f * c, 0.5f + 0.5f * s, c, s));
        }
        var b = new MeshBuilder();
        b.Lathe(profile, segments);
        return b.Build("Capsule");
    }

    public static Mesh Cylinder(int segments, int bands)
    {
        var profile = new List<Vector4>(bands + 1);
        for (var i = 0; i <= bands; i++)
            profile.Add(new Vector4(0.5f, -1f + 2f * i / bands, 1f, 0f));
        var b = new MeshBuilder();
        b.Lathe(profile, segments);
        b.Disc(1f, 0.5f, segments, 1f);
        b.Disc(-1f, 0.5f, segments, -1f);
        return b.Build("Cylinder");
    }

    public static Mesh Cone(int segments, int bands)
    {
        // The slant normal of a cone 1 tall with radius 0.5: (1, 0.5) normalised in (radial, y).
        var nr = 1f / MathF.Sqrt(1.25f);
        var ny = 0.5f / MathF.Sqrt(1.25f);
        var profile = new List<Vector4>(bands + 1);
        for (var i = 0; i <= bands; i++)
        {
            var t = i / (float)bands;
            profile.Add(new Vector4(0.5f * (1f - t), -0.5f + t, nr, ny));
        }
        var b = new MeshBuilder();
        b.Lathe(profile, segments);
        b.Disc(-0.5f, 0.5f, segments, -1f);
        return b.Build("Cone");
    }

    public static Mesh Plane(int cells)
    {
        var b = new MeshBuilder();
        b.Grid(new Vector3(-5f, 0f, -5f), new Vector3(0, 0, 10), new Vector3(10, 0, 0), Vector3.UnitY, cells);
        return b.Build("Plane");
    }

    public static Mesh Quad(int cells)
    {
        var b = new MeshBuilder();
        b.Grid(new Vector3(-0.5f, -0.5f, 0f), new Vector3(1, 0, 0), new Vector3(0, 1, 0), -Vector3.UnitZ, cells);
        return b.Build("Quad");
    }
}
