using System.Numerics;
using Raylib_cs;

namespace NozzleRush.Engine.Raylib;

/// <summary>
/// The world: base cameras in order of depth, each in its viewport, drawn at the render scale (into an off-screen
/// target scaled up to the window when the scale is not 1); then every base camera's overlay stack, in order, at full
/// resolution over the result. Overlay cameras that are in no stack are not drawn. With no camera the window is black.
/// </summary>
internal sealed class WorldPass : IDrawPass, IDisposable
{
    private readonly WorldRenderer renderer;
    private readonly RenderRegistry registry;
    private readonly RenderState settings;
    private readonly List<Camera> bases = [];
    private SceneTarget? target;

    public WorldPass(WorldRenderer renderer, Runtime runtime)
    {
        this.renderer = renderer;
        registry = RenderRegistry.For(runtime);
        settings = RenderState.For(runtime);
    }

    public int order => DrawOrder.World;

    /// <summary>Size of the 3D pass in pixels in the last frame.</summary>
    public int sceneWidth { get; private set; }

    public int sceneHeight { get; private set; }

    public void Draw(in DrawContext context)
    {
        SortBases();
        int w = context.screenWidth, h = context.screenHeight;
        var scale = settings.renderScale;
        var sw = Math.Max(1, (int)MathF.Round(w * scale));
        var sh = Math.Max(1, (int)MathF.Round(h * scale));
        sceneWidth = sw;
        sceneHeight = sh;
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        if (bases.Count == 0)
            return;

        if (sw == w && sh == h)
        {
            DrawBases(sw, sh, context.frame);
        }
        else
        {
            if (target is null || target.width != sw || target.height != sh)
            {
                target?.Dispose();
                target = new SceneTarget(sw, sh);
            }
            Raylib_cs.Raylib.BeginTextureMode(target.target);
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
            DrawBases(sw, sh, context.frame);
            Raylib_cs.Raylib.EndTextureMode();
            // Render textures are stored bottom row first: a negative source height flips them upright. Copied, not
            // blended: blended effects and shadows leave the target's alpha below 1, and blending it would let the
            // black behind show through them as dark smudges.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib_cs.Raylib.DrawTexturePro(target.target.Texture, new Rectangle(0, 0, sw, -sh), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }

        for (var i = 0; i < bases.Count; i++)
        {
            var stack = bases[i].cameraStack;
            for (var k = 0; k < stack.Count; k++)
            {
                var overlay = stack[k];
                if (overlay is null || !EngineObject.IsAlive(overlay) || !overlay.isActiveAndEnabled || overlay.renderType != CameraRenderType.Overlay)
                    continue;
                var r = Pixels(overlay.rect, w, h);
                renderer.DrawCamera(overlay, r.x, r.y, r.w, r.h, w, h, overlay: true, context.frame);
            }
        }
    }

    private void DrawBases(int width, int height, int frame)
    {
        for (var i = 0; i < bases.Count; i++)
        {
            var r = Pixels(bases[i].rect, width, height);
            renderer.DrawCamera(bases[i], r.x, r.y, r.w, r.h, width, height, overlay: false, frame);
        }
    }

    private static (int x, int y, int w, int h) Pixels(Engine.Rect rect, int width, int height)
    {
        var x0 = (int)MathF.Round(Math.Clamp(rect.x, 0f, 1f) * width);
        var y0 = (int)MathF.Round(Math.Clamp(rect.y, 0f, 1f) * height);
        var x1 = (int)MathF.Round(Math.Clamp(rect.x + rect.width, 0f, 1f) * width);
        var y1 = (int)MathF.Round(Math.Clamp(rect.y + rect.height, 0f, 1f) * height);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Base cameras by depth; insertion sort keeps equal depths in the order they went live and allocates nothing.</summary>
    private void SortBases()
    {
        bases.Clear();
        var cameras = registry.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.renderType != CameraRenderType.Base)
                continue;
            var j = bases.Count;
            bases.Add(c);
            while (j > 0 && bases[j - 1].depth > c.depth)
            {
                bases[j] = bases[j - 1];
                j--;
            }
            bases[j] = c;
        }
    }

    public void Dispose() => target?.Dispose();
}
