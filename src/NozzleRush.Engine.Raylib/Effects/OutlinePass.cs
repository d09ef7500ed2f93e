using System.Numerics;
using Raylib_cs;
using NozzleRush.Engine;

namespace NozzleRush.Engine.Raylib.Effects;

/// <summary>
/// Draws each live <see cref="Outline"/>'s meshes (its object's and its children's) a little larger, in the outline
/// colour, showing only their back faces: the object itself hides the middle and a rim of colour stays around it.
/// Drawn after the opaque scene, so the object's depth is already there. Its own flat shader takes nothing but the
/// colour: raylib's default one multiplies in whatever texture and vertex colour are about, which turned the yellow
/// rim of a heavy crate into a dim tint of the floor under it.
/// </summary>
internal sealed unsafe class OutlinePass(Runtime runtime, Func<GpuMeshCache?> meshCache) : IWorldDrawPass, IDisposable
{
    private const int CullBack = 1;
    private readonly List<MeshRenderer> renderers = [];
    private const string FlatVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string FlatFragment = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = vec4(colDiffuse.rgb, 1.0); }
        """;

    private Raylib_cs.Material material;
    private Shader shader;
    private bool hasMaterial;

    public int order => 10;

    public void Draw(in WorldDrawContext context)
    {
        var outlines = runtime.FindService<EffectRegistry>()?.outlines;
        var cache = meshCache();
        if (outlines is null || outlines.Count == 0 || cache is null)
            return;
        if (!hasMaterial)
        {
            material = Raylib_cs.Raylib.LoadMaterialDefault();
            shader = Raylib_cs.Raylib.LoadShaderFromMemory(FlatVertex, FlatFragment);
            // A shader that did not build leaves the default one: a dimmer rim, but still a rim.
            if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault())
                material.Shader = shader;
            hasMaterial = true;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend(); // a rim in its own colour, whatever alpha is about
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack); // keep only the faces that look away from the camera
        for (var i = 0; i < outlines.Count; i++)
        {
            var outline = outlines[i];
            if (!context.Sees(outline.gameObject.layer))
                continue;
            var c = outline.outlineColor;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(Byte(c.r), Byte(c.g), Byte(c.b), (byte)255);
            renderers.Clear();
            outline.gameObject.GetComponentsInChildren(renderers);
            for (var k = 0; k < renderers.Count; k++)
                DrawHull(renderers[k], outline.outlineWidth, cache, context.frame);
        }
        renderers.Clear();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void DrawHull(MeshRenderer r, float width, GpuMeshCache cache, int frame)
    {
        if (!r.enabled || r.mesh is not { } mesh)
            return;
        var gpu = cache.Get(mesh, frame);
        if (gpu is null)
            return;
        var b = mesh.bounds;
        var s = r.transform.lossyScale;
        // Grow each local axis so the hull stands out by the outline width in the world on every side.
        var grow = new Vector3(
            1f + width / MathF.Max(1e-4f, b.extents.X * MathF.Abs(s.X)),
            1f + width / MathF.Max(1e-4f, b.extents.Y * MathF.Abs(s.Y)),
            1f + width / MathF.Max(1e-4f, b.extents.Z * MathF.Abs(s.Z)));
        var world = Matrix4x4.CreateTranslation(-b.center) * Matrix4x4.CreateScale(grow) * Matrix4x4.CreateTranslation(b.center) * r.transform.localToWorldMatrix;
        Raylib_cs.Raylib.DrawMesh(gpu.mesh, material, Matrix4x4.Transpose(world));
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        if (!hasMaterial)
            return;
        hasMaterial = false;
        // The material's maps and the flat shader are ours; raylib's default shader is not.
        if (material.Shader.Id == shader.Id && shader.Id != 0)
            Raylib_cs.Raylib.UnloadShader(shader);
        Raylib_cs.Raylib.MemFree(material.Maps);
        material.Maps = null;
    }
}
