/*
 * Tests the two halves of occlusion culling: OcclusionBuffer, which decides whether boxes already
 * added cover another one, and SolidBox, which decides whether a mesh may count as such a box. The
 * buffer tests follow one order: Begin with the camera matrix, Project and Rectangle for each
 * occluder, AddOccluder, Fill, and only then Hides. Objects are all the same unit box, placed by a
 * scale and a translation. Errors toward drawing cost only time, while errors toward hiding lose
 * something visible, so most cases expect "not hidden".
 */
using System.Numerics;
using NozzleRush.Engine;
using NozzleRush.Engine.Raylib;

namespace NozzleRush.Desktop.Tests;

/// <summary>The renderer's coarse occlusion: what solid boxes hide whole is left out, nothing that shows even in part.</summary>
public sealed class OcclusionBufferTests
{
    /// <summary>
    /// The camera's screen and the buffer must get the same size, since the projection takes its
    /// aspect from it.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;
    /// <summary>
    /// The 0.5 is half an edge, so the size given to Place is the full edge length: 1.5 centred at
    /// x 0.75 spans 0 to 1.5.
    /// </summary>
    private static readonly Bounds UnitBox = new(Vector3.Zero, new Vector3(0.5f));

    /// <summary>World to clip for a 60° camera at the origin looking along +z, by the engine's own camera.</summary>
    private static Matrix4x4 ViewProjection()
    {
        using var runtime = new Runtime(new RuntimeOptions { screenWidth = Width, screenHeight = Height, logToConsole = false });
        using (runtime.Enter())
        {
            var camera = new GameObject("camera").AddComponent<Camera>();
            camera.fieldOfView = 60f;
            // Vectors are rows in System.Numerics, so the view comes first in the product. The
            // matrix is a value and outlives the runtime disposed here.
            return camera.worldToCameraMatrix * camera.projectionMatrix;
        }
    }

    /// <summary>
    /// Scaling comes first; the other way round the size would also multiply the centre.
    /// </summary>
    private static Matrix4x4 Place(Vector3 centre, Vector3 size) => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre);

    /// <summary>
    /// Spans -1.5 to 1.5 in x and y, and 7.75 to 8.25 in z.
    /// </summary>
    private static readonly (Vector3 centre, Vector3 size) Wall = (new(0f, 0f, 8f), new(3f, 3f, 0.5f));
    private static readonly (Vector3 centre, Vector3 size)[] JustWall = [Wall];
    // Two boxes 1.5 m wide meeting at x 0, and the same two 6 cm apart (about 2 pixels at that depth).
    private static readonly (Vector3 centre, Vector3 size)[] Touching = [(new(-0.75f, 0f, 8f), new(1.5f, 1.2f, 0.5f)), (new(0.75f, 0f, 8f), new(1.5f, 1.2f, 0.5f))];
    private static readonly (Vector3 centre, Vector3 size)[] Apart = [(new(-0.78f, 0f, 8f), new(1.5f, 1.2f, 0.5f)), (new(0.78f, 0f, 8f), new(1.5f, 1.2f, 0.5f))];

    /// <summary>
    /// The cases part outline from depth. The box reaching into the wall starts at z 7.9, between
    /// the wall's faces at 7.75 and 8.25: its outline is covered, so depth alone must keep it
    /// drawn. The peeking box has its near right edge at x 2.5, z 11.4, a slope of 0.22 against
    /// 0.19 for the wall's edge (1.5 / 7.75), so a strip shows. Behind the seam neither box covers
    /// the object alone, so their cover must add up.
    /// </summary>
    public static TheoryData<string, (Vector3 centre, Vector3 size)[], Vector3, float, bool> Cases => new()
    {
        { "wholly behind the wall", JustWall, new(0f, 0f, 12f), 0.3f, true },
        { "far behind the wall", JustWall, new(0.5f, -0.5f, 60f), 2f, true },
        { "in front of the wall", JustWall, new(0f, 0f, 5f), 0.3f, false },
        { "reaching into the wall", JustWall, new(0f, 0f, 8.4f), 1f, false },
        { "peeking past the wall's edge", JustWall, new(1.9f, 0f, 12f), 1.2f, false },
        { "beside the wall", JustWall, new(-2.2f, 0f, 9f), 0.3f, false },
        { "behind the seam of two touching boxes", Touching, new(0f, 0f, 12f), 0.6f, true },
        { "behind a gap between two boxes", Apart, new(0f, 0f, 12f), 0.6f, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_object_is_hidden_only_when_boxes_in_front_cover_it_whole(string what, (Vector3 centre, Vector3 size)[] occluders, Vector3 centre, float size, bool hidden)
    {
        var buffer = new OcclusionBuffer();
        buffer.Begin(ViewProjection(), Width, Height);
        // One scratch span serves all projections: each Project overwrites it, so the corners must
        // be used before the next call.
        Span<Vector2> corners = stackalloc Vector2[8];
        foreach (var (c, s) in occluders)
        {
            Assert.True(buffer.Project(UnitBox, Place(c, s), corners, out var near, out var far), "the occluder is in front of the eye");
            Assert.True(buffer.Rectangle(corners, out var cells), "the occluder is in view");
            buffer.AddOccluder(corners, cells, near, far);
        }
        // Comes after the last occluder and before the first Hides, so the question is put to all
        // boxes together.
        buffer.Fill();
        Assert.True(buffer.Project(UnitBox, Place(centre, new Vector3(size)), corners, out var nearest, out _), what);
        Assert.True(buffer.Rectangle(corners, out var rect), what);
        Assert.True(hidden == buffer.Hides(rect, nearest), $"{what}: expected {(hidden ? "hidden" : "drawn")}");
        // No box hides itself.
        foreach (var (c, s) in occluders)
        {
            // Asks with the same cells and near depth the box was added with. The results go
            // unchecked because the first loop already asserted the same projections.
            buffer.Project(UnitBox, Place(c, s), corners, out var near, out _);
            buffer.Rectangle(corners, out var cells);
            Assert.False(buffer.Hides(cells, near), $"{what}: an occluder hid itself");
        }
    }

    /// <summary>The GPU clips such a box, so it may not cover its outline: it is neither an occluder nor ever hidden.</summary>
    [Theory]
    [InlineData("reaching behind the eye", 1f, 4f)]
    [InlineData("in front of the eye but crossing the near plane", 0.3f, 0.5f)]
    [InlineData("crossing the far plane", 1000f, 20f)]
    public void A_box_the_view_clips_is_not_projected(string what, float z, float size)
    {
        var buffer = new OcclusionBuffer();
        buffer.Begin(ViewProjection(), Width, Height);
        Span<Vector2> corners = stackalloc Vector2[8];
        // The boxes span z -1 to 3, 0.05 to 0.55 and 990 to 1010. No occluder is added, as Project
        // alone must refuse them.
        Assert.False(buffer.Project(UnitBox, Place(new Vector3(0f, 0f, z), new Vector3(size)), corners, out _, out _), what);
    }

    /// <summary>
    /// Keeps all the source's vertices, so a damaged cube still has its eight corners and only its
    /// triangles can give it away.
    /// </summary>
    private static Engine.Mesh WithTriangles(Engine.Mesh source, int[] triangles)
    {
        var m = new Engine.Mesh("copy") { vertices = source.vertices, normals = source.normals, uv = source.uv, triangles = triangles };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>
    /// Cloned because a case below writes into the array, which must not reach the primitive's own.
    /// </summary>
    private static int[] CubeTriangles() => (int[])Primitives.Get(PrimitiveType.Cube).triangles.Clone();

    /// <summary>
    /// Meshes come as functions so that they are built inside the test. Cutting the indices to 30
    /// drops the last two triangles, one face. The last case copies indices 30 to 32 over 33 to 35,
    /// so the triangle count stays right while half a face is open; counting alone would not
    /// notice.
    /// </summary>
    public static TheoryData<string, Func<Engine.Mesh>, bool> Meshes => new()
    {
        { "the cube", () => Primitives.Get(PrimitiveType.Cube), true },
        { "a stretched copy of the cube", () => { var c = Primitives.Get(PrimitiveType.Cube); var m = new Engine.Mesh("long") { vertices = c.vertices.Select(v => v * new Vector3(1f, 2f, 9f)).ToArray(), triangles = c.triangles }; m.RecalculateBounds(); return m; }, true },
        { "the sphere", () => Primitives.Get(PrimitiveType.Sphere), false },
        { "the quad", () => Primitives.Get(PrimitiveType.Quad), false },
        { "the finely cut cube", () => Primitives.Create(PrimitiveType.Cube, dense: true), false },
        { "a cube without its last face", () => WithTriangles(Primitives.Get(PrimitiveType.Cube), CubeTriangles()[..30]), false },
        { "a cube with one triangle twice and its partner missing", () => { var t = CubeTriangles(); t[33] = t[30]; t[34] = t[31]; t[35] = t[32]; return WithTriangles(Primitives.Get(PrimitiveType.Cube), t); }, false },
    };

    /// <summary>
    /// The finely cut cube is refused although its shape is a box, so callers can't take "not
    /// solid" to mean "has holes".
    /// </summary>
    [Theory]
    [MemberData(nameof(Meshes))]
    public void Only_a_closed_box_filling_its_bounds_counts_as_solid(string what, Func<Engine.Mesh> mesh, bool solid) =>
        Assert.True(solid == SolidBox.Is(mesh()), $"{what}: expected {(solid ? "solid" : "not solid")}");
}
