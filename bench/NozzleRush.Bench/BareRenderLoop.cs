/*
 * Takes a snapshot of a loaded scene and redraws it with direct raylib calls. The constructor
 * groups the renderers the main camera's mask lets through by mesh and surface, and turns the
 * groups into a list of draws; Frame replays that list into an off-screen target and stretches the
 * result over the window. Camera and object matrices are copied once, so later movement in the
 * scene does not show here. Construction, Frame and Dispose all need raylib's window and graphics
 * context to be open, and the meshes borrowed from the cache must stay loaded as long as this
 * object draws.
 */
using System.Numerics;
using NozzleRush.Engine;
using NozzleRush.Engine.Raylib;
using Raylib_cs;

namespace NozzleRush.Bench;

/// <summary>
/// The reference side of the render benchmark: raylib called directly with a fixed list of draws (the engine's meshes,
/// the same shaders, the same instancing of one mesh with colour-only different materials, the same 3D pass at the
/// render scale scaled up), built once from the scene; no scene walk, culling, sorting or game update per frame.
/// </summary>
internal sealed unsafe class BareRenderLoop : IDisposable
{
    private readonly List<(GpuMesh mesh, Matrix4x4[] instances, Vector4 colour, Vector2 surface)> draws = [];
    private readonly LitShader lit;
    private readonly LitShader instanced;
    private readonly RaylibMaterial litMaterial;
    private readonly RaylibMaterial instancedMaterial;
    private readonly Matrix4x4 view;
    private readonly Matrix4x4 projection;
    private readonly RenderTexture2D target;
    private readonly int width, height, sceneWidth, sceneHeight;

    public BareRenderLoop(Runtime runtime, GpuMeshCache meshes, int width, int height, float scale)
    {
        lit = LitShader.Load("bare lit", ShaderSources.LitVertex, ShaderSources.LitFragment, instanced: false);
        instanced = LitShader.Load("bare instanced", ShaderSources.InstancedVertex, ShaderSources.LitFragment, instanced: true);
        litMaterial = new RaylibMaterial(lit);
        instancedMaterial = new RaylibMaterial(instanced);
        this.width = width;
        this.height = height;
        // The 3D pass has its own size: a 1080 by 1920 window at scale 0.5 gives a 540 by 960
        // target.
        sceneWidth = (int)MathF.Round(width * scale);
        sceneHeight = (int)MathF.Round(height * scale);
        target = Raylib_cs.Raylib.LoadRenderTexture(sceneWidth, sceneHeight);

        using var scope = runtime.Enter();
        var camera = Camera.main ?? throw new InvalidOperationException("the scene has no main camera");
        view = camera.worldToCameraMatrix;
        projection = camera.projectionMatrix;
        var groups = new Dictionary<(GpuMesh, Vector2, bool), List<(Matrix4x4, Vector4)>>();
        var frame = runtime.FrameCount;
        foreach (var r in RenderRegistry.For(runtime).Renderers)
        {
            // Layers are bits in the mask, so layer 3 is tested with the value 8. Renderers
            // without a material or a mesh are skipped as well.
            if ((camera.cullingMask & (1 << r.gameObject.layer)) == 0 || r.sharedMaterial is not { } m || r.DrawnMesh is not { } mesh)
                continue;
            var skinned = r as SkinnedMeshRenderer;
            var gpu = skinned is not null && skinned.canSkin ? meshes.GetSkinned(skinned, mesh, frame) : meshes.Get(mesh, frame);
            if (gpu is null)
                continue;
            // A skinned mesh is drawn with the identity matrix, so its vertices must already be in
            // world space; applying the transform here would move it twice.
            var world = skinned is not null && skinned.canSkin ? Matrix4x4.Identity : r.transform.localToWorldMatrix;
            // Colour is left out of the key, so objects that differ only in colour share a group.
            // The last part only keeps materials with a SuckCenter vector in groups of their own
            // and is dropped when the draws are made.
            var key = (gpu, new Vector2(m.GetFloat(Materials.Smoothness), m.GetFloat(Materials.Metallic)), m.vectors.ContainsKey(Materials.SuckCenter));
            if (!groups.TryGetValue(key, out var list))
                groups[key] = list = [];
            list.Add((world, m.color.ToVector4()));
        }
        foreach (var ((gpu, surface, _), list) in groups)
        {
            // Three or more objects become one instanced draw, fewer get a draw each: five equal
            // crates add one entry with five matrices, two crates add two entries.
            if (list.Count >= 3)
            {
                var instances = new Matrix4x4[list.Count];
                for (var i = 0; i < list.Count; i++)
                {
                    var t = list[i].Item1;
                    var c = list[i].Item2;
                    // With System.Numerics' row vectors, the fourth column of an affine matrix is
                    // the constant 0, 0, 0, 1, which leaves room for the instance's colour. After
                    // the transpose the colour sits in the fourth row, M41 to M44, and the
                    // translation in the fourth column.
                    t.M14 = c.X;
                    t.M24 = c.Y;
                    t.M34 = c.Z;
                    t.M44 = c.W;
                    instances[i] = Matrix4x4.Transpose(t);
                }
                draws.Add((gpu, instances, Vector4.One, surface));
            }
            else
            {
                foreach (var (world, colour) in list)
                    draws.Add((gpu, [Matrix4x4.Transpose(world)], colour, surface));
            }
        }
    }

    /// <summary>
    /// Counts draw calls per frame and not objects, since an instanced group is one entry.
    /// </summary>
    public int drawCount => draws.Count;

    public void Frame()
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib_cs.Raylib.BeginTextureMode(target);
        Rlgl.ClearColor(158, 194, 230, 255);
        Rlgl.ClearScreenBuffers();
        // Flushes what raylib has batched so far, which would otherwise be drawn later with the 3D
        // matrices set below.
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        // System.Numerics and raylib lay matrices out differently, hence the transposes. The old
        // pair is saved first and put back after the loop.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        lit.Set(lit.viewProjection, view * projection);
        instanced.Set(instanced.viewProjection, view * projection);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(0);
        for (var i = 0; i < draws.Count; i++)
        {
            var (mesh, instances, colour, surface) = draws[i];
            if (instances.Length == 1 && colour != Vector4.One)
            {
                lit.Set(lit.colDiffuse, colour);
                lit.Set(lit.surface, surface);
                Raylib_cs.Raylib.DrawMesh(mesh.mesh, litMaterial.material, instances[0]);
            }
            else
            {
                instanced.Set(instanced.colDiffuse, Vector4.One);
                instanced.Set(instanced.surface, surface);
                // Pins the managed array while native code reads it; the array is reused every
                // frame, so no copy is needed.
                fixed (Matrix4x4* p = instances)
                    Raylib_cs.Raylib.DrawMeshInstanced(mesh.mesh, instancedMaterial.material, p, instances.Length);
            }
        }
        // Undoes the cull and depth settings of the mesh pass before the target is drawn as a flat
        // picture.
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        Raylib_cs.Raylib.EndTextureMode();
        // Render textures are stored bottom row first, so the negative source height turns the
        // picture upright.
        Raylib_cs.Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, sceneWidth, -sceneHeight), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib_cs.Raylib.EndDrawing();
    }

    /// <summary>
    /// Materials go before the shaders they were built on. The meshes are left alone because they
    /// belong to the cache passed to the constructor.
    /// </summary>
    public void Dispose()
    {
        Raylib_cs.Raylib.UnloadRenderTexture(target);
        litMaterial.Dispose();
        instancedMaterial.Dispose();
        lit.Dispose();
        instanced.Dispose();
    }
}
