/*
 * Walks each drawn canvas depth first and turns its images and labels into textured rlgl quads.
 * Draw sets the render state and the screen height, DrawNode resolves each object's layout and
 * hands its components to DrawImage or DrawText, and children come after their parent, so they
 * cover it. Layouts have y up while rlgl's screen has y down, so both paths flip y with the stored
 * height. One mesh is refilled for each image, so drawing is not reentrant.
 */
using System.Numerics;
using NozzleRush.Engine.Raylib.Text;
using Raylib_cs;
using UIText = NozzleRush.Engine.Text;

namespace NozzleRush.Engine.Raylib.UI;

/// <summary>
/// Draws the canvases of a runtime over the frame, at full window resolution: images as triangles from the shared
/// mesh builder, text as glyph quads from the atlases. Call between BeginDrawing and EndDrawing, after the 3D pass.
/// Nothing here allocates in steady state: layouts are cached on the labels, meshes and atlases are reused.
/// </summary>
public sealed class UIRenderer
{
    private readonly UIMesh mesh = new();
    private readonly UIMeshBuilder builder = new();
    private readonly GlyphAtlases atlases;
    private readonly SpriteTextures sprites;
    private int screenHeight;

    /// <summary>
    /// Both caches are borrowed: the renderer never disposes them, so their owner must outlive it.
    /// </summary>
    public UIRenderer(GlyphAtlases atlases, SpriteTextures sprites)
    {
        this.atlases = atlases;
        this.sprites = sprites;
    }

    public FontSet fonts => atlases.fonts;

    public void Draw(Runtime runtime, int width, int height)
    {
        var ui = UISystem.Of(runtime);
        // Layout must measure with the same faces the atlases rasterise, or glyph spacing would
        // not match the images.
        if (!ReferenceEquals(ui.fontMetrics, atlases.fonts))
            ui.fontMetrics = atlases.fonts;
        screenHeight = height;
        // State changes apply to whatever is still batched, so earlier geometry is flushed before
        // culling and depth testing go off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        using (runtime.Enter())
        {
            var canvases = ui.OrderedCanvases();
            for (var i = 0; i < canvases.Length; i++)
            {
                if (canvases[i].isDrawn)
                    DrawNode(canvases[i].gameObject, UILayout.ForCanvas(canvases[i], width, height), true);
            }
        }
        // The last quads must be flushed while culling is still off; after that their winding
        // would matter.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawNode(GameObject go, in RectLayout parent, bool canvasRoot)
    {
        if (!go.activeInHierarchy)
            return;
        // The canvas root already has its layout from ForCanvas, so its own RectTransform is not
        // applied again. A child without a RectTransform takes its parent's rectangle unchanged.
        var layout = parent;
        if (!canvasRoot && go.GetComponent<RectTransform>() is { } rt)
            layout = UILayout.Child(parent, rt);
        var comps = go.GetAllComponents();
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Image image when image.isActiveAndEnabled:
                    DrawImage(image, layout);
                    break;
                case UIText text when text.isActiveAndEnabled:
                    DrawText(text, layout);
                    break;
            }
        }
        var kids = go.transform.children;
        for (var i = 0; i < kids.Count; i++)
            DrawNode(kids[i].gameObject, layout, false);
    }

    private void DrawImage(Image image, in RectLayout layout)
    {
        mesh.Clear();
        builder.Build(image, layout.screenRect, layout.frame.scale.Y, mesh);
        if (mesh.indexCount == 0)
            return;
        // The default texture is plain white, so an image without a sprite, or whose texture
        // failed to load, shows its vertex colours alone.
        var textureId = Rlgl.GetTextureIdDefault();
        if (image.sprite is not null)
        {
            var t = sprites.Get(image.sprite);
            if (t.Id != 0)
                textureId = t.Id;
        }
        var vertices = mesh.Vertices;
        // Three indices become four vertices: a rectangle of two triangles has 6 indices and sends
        // 8. That room is reserved before Begin so the batch need not be flushed halfway.
        var indices = mesh.Indices;
        // Everything goes out as quads (a triangle repeats its last corner): rlgl forgets the texture when the draw
        // mode changes between calls, as raylib's own shape drawing avoids the same way.
        Rlgl.CheckRenderBatchLimit(indices.Length / 3 * 4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < indices.Length; i += 3)
        {
            Corner(vertices[indices[i]]);
            Corner(vertices[indices[i + 1]]);
            Corner(vertices[indices[i + 2]]);
            Corner(vertices[indices[i + 2]]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawText(UIText text, in RectLayout layout)
    {
        if (text.text.Length == 0)
            return;
        var rect = layout.rect;
        // The layout comes before the atlas lookup: a new character measured through
        // FontSet.Advance raises wantedVersion, and For then rebuilds the atlas with it. Font size
        // is in canvas units, so 20 at scale 1.5 is 30 pixels; For returns the 29-pixel atlas, and
        // the em-based boxes below are scaled by the exact 30.
        var placed = text.GetLayout(rect.size, atlases.fonts);
        var pixelSize = placed.fontSize * layout.frame.scale.Y;
        if (pixelSize < 1f || placed.glyphCount == 0)
            return;
        var atlas = atlases.For(pixelSize);
        var texture = atlas.Texture;
        if (texture.Id == 0)
            return;
        var glyphs = placed.Glyphs;
        var invW = 1f / texture.Width;
        var invH = 1f / texture.Height;
        Rlgl.CheckRenderBatchLimit(glyphs.Length * 4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        // The colour stays current in rlgl, so setting it once covers the whole label.
        Color4(text.drawColor);
        for (var i = 0; i < glyphs.Length; i++)
        {
            if (!atlas.TryGet(glyphs[i].codepoint, out var e))
                continue;
            // Whole-pixel baselines keep small text crisp.
            var origin = layout.frame.Apply(rect.position + glyphs[i].position);
            // Offsets are in ems with y down, so they are added after the flip. With height 720,
            // an origin at 100.4 rounds to 620, and an offset of -0.75 at 20 pixels puts the top
            // at 605.
            var x0 = MathF.Round(origin.X) + e.offset.X * pixelSize;
            var y0 = MathF.Round(screenHeight - origin.Y) + e.offset.Y * pixelSize;
            var x1 = x0 + e.size.X * pixelSize;
            var y1 = y0 + e.size.Y * pixelSize;
            var s = e.source;
            var u0 = s.X * invW;
            var v0 = s.Y * invH;
            var u1 = (s.X + s.Width) * invW;
            var v1 = (s.Y + s.Height) * invH;
            Rlgl.TexCoord2f(u0, v0);
            Rlgl.Vertex2f(x0, y0);
            Rlgl.TexCoord2f(u0, v1);
            Rlgl.Vertex2f(x0, y1);
            Rlgl.TexCoord2f(u1, v1);
            Rlgl.Vertex2f(x1, y1);
            Rlgl.TexCoord2f(u1, v0);
            Rlgl.Vertex2f(x1, y0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Sends one mesh vertex, flipping both axes that run upwards: position 0 lands on the window's
    /// bottom edge, and v 0 on the texture's last row.
    /// </summary>
    private void Corner(in UIVertex v)
    {
        Color4(v.color);
        Rlgl.TexCoord2f(v.uv.X, 1f - v.uv.Y);
        Rlgl.Vertex2f(v.position.X, screenHeight - v.position.Y);
    }

    private static void Color4(Color c) => Rlgl.Color4ub(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    /// <summary>
    /// Clamping first keeps out-of-range colours from overflowing the cast; 0.5 gives 128 and
    /// anything above 1 gives 255.
    /// </summary>
    private static byte Byte(float f) => (byte)MathF.Round(Mathf.Clamp01(f) * 255f);

}
