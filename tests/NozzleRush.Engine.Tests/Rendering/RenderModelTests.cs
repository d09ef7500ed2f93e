/*
 * Checks rendering without a window: material ownership, primitive mesh geometry, skinning,
 * frustum culling, render scale, the draw list and refused screenshots. Tests that touch engine
 * objects or settings first make a quiet runtime and enter its scope, and both end with the test.
 * The mesh tests need no runtime, since they read the shared primitive meshes directly. The
 * expected numbers are worked out by hand from simple poses and a default camera, so a change of
 * axis, winding or default size shows up here.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Engine.Tests.Rendering;

/// <summary>Renderers' materials, procedural meshes, skinning, culling volumes and render settings, headless.</summary>
public sealed class RenderModelTests
{
    /// <summary>
    /// The caller owns the runtime. Declared before the scope with using, it is disposed after it,
    /// so the scope is left while the runtime still exists.
    /// </summary>
    private static Runtime NewRuntime() => new(new RuntimeOptions { logToConsole = false });

    /// <summary>
    /// Reading material swaps the shared asset for a private copy on first use, while
    /// sharedMaterial reads whichever of the two the renderer now holds. Tinting one renderer must
    /// therefore leave the asset and its other users alone.
    /// </summary>
    [Fact]
    public void Material_is_the_renderers_own_copy_made_once_and_sharedMaterial_is_the_asset()
    {
        using var runtime = NewRuntime();
        using var scope = runtime.Enter();
        var asset = new Material { name = "Brick", color = Color.red };
        var a = Primitives.CreatePrimitive(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        a.sharedMaterial = asset;
        // Cloned before a.material is first read, so b still points at the asset and can show that
        // it stays untouched.
        var b = EngineObject.Instantiate(a.gameObject).GetComponent<MeshRenderer>()!;
        Assert.Same(asset, b.sharedMaterial);

        // This read makes the copy. The two reads after it must return the same object, or a
        // colour set through one would be lost on the next.
        var own = a.material!;
        Assert.NotSame(asset, own);
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        own.color = Color.blue;
        Assert.Equal(Color.red, asset.color);
        Assert.Same(asset, b.sharedMaterial);

        // A copy of a renderer that already owns its material makes its own again.
        var c = EngineObject.Instantiate(a.gameObject).GetComponent<MeshRenderer>()!;
        // The clone takes the blue colour from a's own material but not the object itself, so
        // later edits to c cannot leak back to a.
        Assert.NotSame(own, c.material);
        Assert.Equal(Color.blue, c.material!.color);
    }

    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Cone)]
    [InlineData(PrimitiveType.Plane)]
    [InlineData(PrimitiveType.Quad)]
    public void Primitives_are_valid_and_wound_with_their_fronts_outward_with_a_dense_twin(PrimitiveType type)
    {
        var shared = Primitives.Get(type);
        Assert.NotNull(shared.tessellated);
        // Vertex effects bend a mesh only at its vertices, so even a flat quad needs a twin with
        // at least 100 of them.
        Assert.True(shared.tessellated!.vertexCount >= 100, $"{type}'s dense twin has {shared.tessellated.vertexCount} vertices, too few for vertex effects");
        Assert.True(shared.vertexCount <= shared.tessellated.vertexCount);
        AssertOutwardFronts(shared, type);
        AssertOutwardFronts(shared.tessellated, type);
    }

    /// <summary>
    /// Compares each triangle's winding with the normals stored at its corners. For corners
    /// (0,0,0), (1,0,0), (0,1,0) the cross product is (0,0,1), so normals pointing to +z pass and
    /// normals pointing to −z fail.
    /// </summary>
    private static void AssertOutwardFronts(Mesh mesh, PrimitiveType type)
    {
        Assert.Null(mesh.Validate());
        var v = mesh.vertices;
        var n = mesh.normals;
        var t = mesh.triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // The cross product is twice the triangle's area in length, so this skips areas below
            // about 5e-7, where rounding decides the direction.
            if (face.LengthSquared() < 1e-12f)
                continue; // a pole's sliver
            // The sum is left unnormalised because only the sign of the dot product counts.
            var normal = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{type}: triangle {i / 3} faces inward");
        }
    }

    /// <summary>
    /// Plane lies flat in x and z and is ten units wide, while Quad stands in x and y. Capsule and
    /// Cylinder are two units tall, so code that scales primitives has to allow for that.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Cone, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    public void Primitives_have_their_usual_sizes_about_the_origin(PrimitiveType type, float x, float y, float z)
    {
        var b = Primitives.Get(type).bounds;
        Assert.True(Vector3.Distance(new Vector3(x, y, z), b.size) < 0.01f, $"{type} is {b.size}");
        Assert.True(b.center.Length() < 0.01f);
    }

    /// <summary>
    /// A vertex goes through the bind pose into bone space, then through the bone's present pose
    /// into the world. The second vertex (0,2,0) becomes (0,1,0) in bone space, turns to (−1,0,0),
    /// and lands at (4,1,0) once the bone's height of 1 and the root's 5 along x are added.
    /// </summary>
    [Fact]
    public void Skinning_moves_vertices_with_their_bones()
    {
        using var runtime = NewRuntime();
        using var scope = runtime.Enter();
        var root = new GameObject("figure");
        var bone = new GameObject("arm", root.transform).transform;
        bone.localPosition = new Vector3(0, 1, 0);
        // The bind pose is the inverse of the bone's rest placement. It must match localPosition
        // above, or the mesh would shift even with the bone at rest.
        Matrix4x4.Invert(Matrix4x4.CreateTranslation(0, 1, 0), out var bind);
        var mesh = new Mesh("arm")
        {
            vertices = [new Vector3(0, 1, 0), new Vector3(0, 2, 0), new Vector3(0, 2, 1)],
            normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            triangles = [0, 1, 2],
            boneWeights = [new BoneWeight(0, 1f), new BoneWeight(0, 1f), new BoneWeight(0, 0.5f, 0, 0.5f)],
            bindposes = [bind],
        };
        var skin = root.AddComponent<SkinnedMeshRenderer>();
        skin.sharedMesh = mesh;
        skin.bones = [bone];
        // Moved after the mesh is bound, so the results prove that the root's own transform is
        // included and the output is in world space.
        root.transform.position = new Vector3(5, 0, 0);
        bone.localRotation = Rotation.Euler(0, 0, 90); // swings +y toward −x

        var positions = new Vector3[3];
        var normals = new Vector3[3];
        Assert.True(skin.SkinWorld(positions, normals));
        Assert.True(Vector3.Distance(new Vector3(5, 1, 0), positions[0]) < 1e-4f, $"{positions[0]}");
        Assert.True(Vector3.Distance(new Vector3(4, 1, 0), positions[1]) < 1e-4f, $"{positions[1]}");
        // This vertex splits its weight into two halves on the same bone. Losing the second half
        // would pull it away from the place a full weight gives.
        Assert.True(Vector3.Distance(new Vector3(4, 1, 1), positions[2]) < 1e-4f, $"{positions[2]}");

        // With no bones, index 0 in the weights refers to nothing, so skinning reports false
        // instead of producing positions.
        skin.bones = [];
        Assert.False(skin.canSkin);
        Assert.False(skin.SkinWorld(positions, normals));
    }

    /// <summary>
    /// The camera sits at the origin and looks along +z. A sphere is dropped only when it lies
    /// wholly beyond a plane: at z −3 a radius of 4 reaches z 1 and is kept, and at x 3.8 a radius
    /// of 1 reaches in to 2.8, inside the edge at 3.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 0f, -3f, 0.5f, false)]     // behind
    [InlineData(0f, 0f, -3f, 4f, true)]        // behind but big enough to reach the near plane
    [InlineData(40f, 0f, 10f, 1f, false)]      // far to the right
    [InlineData(0f, 0f, 2000f, 1f, false)]     // past the far plane
    [InlineData(3.8f, 0f, 10f, 1f, true)]      // straddles the right edge (3.25 m out at 10 m)
    public void Frustum_keeps_what_the_camera_may_see(float x, float y, float z, float radius, bool kept)
    {
        using var runtime = NewRuntime();
        using var scope = runtime.Enter();
        var camera = new GameObject("camera").AddComponent<Camera>();
        var frustum = Frustum.FromMatrix(camera.worldToClipMatrix);
        Assert.Equal(kept, frustum.Intersects(new Vector3(x, y, z), radius));
    }

    /// <summary>
    /// Values outside the range are pulled to the nearer limit. NaN needs its own case, since it
    /// compares false with both limits and would slip through a plain clamp; it becomes 1.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 0.75f)]
    [InlineData(0.01f, RenderState.MinRenderScale)]
    [InlineData(9f, RenderState.MaxRenderScale)]
    [InlineData(float.NaN, 1f)]
    public void Render_scale_stays_in_range(float asked, float kept)
    {
        using var runtime = NewRuntime();
        using var scope = runtime.Enter();
        RenderSettings.renderScale = asked;
        Assert.Equal(kept, RenderSettings.renderScale);
    }

    [Fact]
    public void The_default_render_scale_applies_until_someone_chooses_one()
    {
        using var runtime = NewRuntime();
        using var scope = runtime.Enter();
        RenderSettings.SetDefaultRenderScale(0.75f);
        Assert.Equal(0.75f, RenderSettings.renderScale);
        RenderSettings.SetDefaultRenderScale(0.5f);
        Assert.Equal(0.5f, RenderSettings.renderScale);
        // Assigning the property marks the scale as chosen, so the later default of 0.75 must not
        // replace it.
        RenderSettings.renderScale = 1f;
        RenderSettings.SetDefaultRenderScale(0.75f);
        Assert.Equal(1f, RenderSettings.renderScale);
    }

    [Fact]
    public void Renderers_leave_the_draw_list_when_switched_off_or_destroyed()
    {
        using var runtime = NewRuntime();
        using var scope = runtime.Enter();
        var registry = RenderRegistry.For(runtime);
        var a = Primitives.CreatePrimitive(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        var b = Primitives.CreatePrimitive(PrimitiveType.Sphere).GetComponent<MeshRenderer>()!;
        // The comparison includes order: renderers are listed in the order they were made.
        Assert.Equal([a, b], registry.Renderers);
        a.enabled = false;
        Assert.Equal([b], registry.Renderers);
        a.enabled = true;
        // b's own enabled flag is left alone here; an inactive game object is enough to take its
        // renderer off the list.
        b.gameObject.SetActive(false);
        Assert.Equal([a], registry.Renderers);
        // No frame runs in this test, so the renderer has to leave the list within this call.
        EngineObject.DestroyImmediate(a.gameObject);
        Assert.Empty(registry.Renderers);
    }

    [Fact]
    public void Screenshots_without_a_window_are_refused_with_a_warning()
    {
        using var runtime = NewRuntime();
        using var scope = runtime.Enter();
        var messages = new List<string>();
        runtime.Logger.messageReceived += (message, _, _) => messages.Add(message);
        ScreenCapture.CaptureScreenshot("shot.png");
        Assert.Contains(messages, m => m.Contains("no window", StringComparison.Ordinal));
        // The refusal must also leave no request queued, or a later frame could try to serve it.
        Assert.False(RenderState.For(runtime).TryTakeCaptureRequest(out _, out _));
    }
}
