using System.Numerics;
using NozzleRush.Engine.Raylib.Text;
using Raylib_cs;

namespace NozzleRush.Engine.Raylib.UI;

/// <summary>
/// Draws 3D text labels and sprite renderers inside each camera's 3D pass, two-sided, in the objects' local x–y
/// planes (a label that faces the camera in the camera's). Sprites go first in ascending sorting order, then text,
/// each label on its plate if it has one.
/// </summary>
public sealed class WorldTextPass(TextResources resources) : IWorldDrawPass
{
    /// <summary>3D text is rasterised once at this size and scaled; labels are seldom far larger on screen.</summary>
    private const int TextPixelSize = 64;

    private SpriteRenderer[] ordered = new SpriteRenderer[16];

    public int order => 50;

    public void Draw(in WorldDrawContext context)
    {
        var world = WorldGraphics.Of(resources.runtime);
        if (world.texts.Count == 0 && world.sprites.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        DrawSprites(world.sprites, context);
        for (var i = 0; i < world.texts.Count; i++)
        {
            var t = world.texts[i];
            if (t.text.Length > 0 && context.Sees(t.gameObject.layer))
                DrawText(t, context);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawSprites(List<SpriteRenderer> list, in WorldDrawContext context)
    {
        if (ordered.Length < list.Count)
            ordered = new SpriteRenderer[list.Count * 2];
        var n = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s.sprite is null || !context.Sees(s.gameObject.layer))
                continue;
            var j = n++;
            while (j > 0 && ordered[j - 1].sortingOrder > s.sortingOrder)
            {
                ordered[j] = ordered[j - 1];
                j--;
            }
            ordered[j] = s;
        }
        for (var i = 0; i < n; i++)
        {
            DrawSprite(ordered[i]);
            ordered[i] = null!;
        }
    }

    private void DrawSprite(SpriteRenderer r)
    {
        var sprite = r.sprite!;
        var texture = resources.Sprites.Get(sprite);
        if (texture.Id == 0)
            return;
        var rect = sprite.rect;
        var size = rect.size / MathF.Max(1e-3f, sprite.pixelsPerUnit);
        var min = -sprite.pivot * size;
        var tw = (float)Math.Max(1, sprite.textureWidth);
        var th = (float)Math.Max(1, sprite.textureHeight);
        var u0 = rect.x / tw;
        var u1 = rect.xMax / tw;
        var v0 = 1f - rect.yMax / th; // raylib rows run top to bottom
        var v1 = 1f - rect.y / th;
        if (r.flipX)
            (u0, u1) = (u1, u0);
        if (r.flipY)
            (v0, v1) = (v1, v0);
        var m = r.transform.localToWorldMatrix;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Color4(r.color);
        Corner(m, new Vector2(min.X, min.Y + size.Y), u0, v0);
        Corner(m, min, u0, v1);
        Corner(m, new Vector2(min.X + size.X, min.Y), u1, v1);
        Corner(m, min + size, u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawText(TextMesh label, in WorldDrawContext context)
    {
        var atlas = resources.Atlases.For(TextPixelSize);
        var texture = atlas.Texture;
        if (texture.Id == 0)
            return;
        var layout = label.GetLayout(resources.fonts, out var offset);
        var em = label.emSize;
        var glyphs = layout.Glyphs;
        if (!InkBox(atlas, glyphs, offset, em, out var min, out var max))
            return;
        var plate = label.backColor.a > 0f;
        if (plate)
        {
            var pad = label.backPadding * em;
            min -= pad;
            max += pad;
        }
        var m = label.faceCamera ? Facing(label.transform, context.camera.transform) : label.transform.localToWorldMatrix;
        // A crowd's labels mostly stand outside the view.
        var behind = PlateDepth * em;
        var centre = Vector3.Transform(new Vector3((min + max) * 0.5f, behind * 0.5f), m);
        var radius = new Vector3(max - min, behind).Length() * 0.5f * LargestScale(m);
        if (!context.frustum.Intersects(centre, radius))
            return;
        Rlgl.CheckRenderBatchLimit((glyphs.Length + 1) * 4);
        if (plate)
            DrawPlate(label, atlas, min, max, behind, m);
        var invW = 1f / texture.Width;
        var invH = 1f / texture.Height;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Color4(label.color);
        for (var i = 0; i < glyphs.Length; i++)
        {
            if (!atlas.TryGet(glyphs[i].codepoint, out var e))
                continue;
            var (x0, yTop, x1, yBottom) = GlyphBox(glyphs[i].position + offset, e, em);
            var s = e.source;
            var u0 = s.X * invW;
            var v0 = s.Y * invH;
            var u1 = (s.X + s.Width) * invW;
            var v1 = (s.Y + s.Height) * invH;
            Corner(m, new Vector2(x0, yTop), u0, v0);
            Corner(m, new Vector2(x0, yBottom), u0, v1);
            Corner(m, new Vector2(x1, yBottom), u1, v1);
            Corner(m, new Vector2(x1, yTop), u1, v0);
        }
        Rlgl.End();
    }

    /// <summary>Where a glyph's box lies in the label's plane, in world units (x0, top, x1, bottom).</summary>
    private static (float x0, float yTop, float x1, float yBottom) GlyphBox(Vector2 origin, in GlyphAtlas.Entry e, float em)
    {
        // Layout is in ems with y up; atlas boxes are in ems with y down from the baseline.
        var x0 = (origin.X + e.offset.X) * em;
        var yTop = (origin.Y - e.offset.Y) * em;
        return (x0, yTop, x0 + e.size.X * em, yTop - e.size.Y * em);
    }

    /// <summary>The box around the glyphs' ink in the label's plane; false when there is none.</summary>
    private static bool InkBox(GlyphAtlas atlas, ReadOnlySpan<TextLayout.Glyph> glyphs, Vector2 offset, float em, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        for (var i = 0; i < glyphs.Length; i++)
        {
            if (!atlas.TryGet(glyphs[i].codepoint, out var e))
                continue;
            var (x0, yTop, x1, yBottom) = GlyphBox(glyphs[i].position + offset, e, em);
            min = Vector2.Min(min, new Vector2(x0, yBottom));
            max = Vector2.Max(max, new Vector2(x1, yTop));
        }
        return min.X <= max.X;
    }

    private static float LargestScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    /// <summary>
    /// The label's plate, a little behind the glyphs so they win the depth test. Drawn with the atlas's white texel
    /// when it has one, so that plates and glyphs of every label go out in one draw.
    /// </summary>
    private static void DrawPlate(TextMesh label, GlyphAtlas atlas, Vector2 min, Vector2 max, float behind, in Matrix4x4 m)
    {
        var white = atlas.white ?? new Vector2(0f, 0f);
        Rlgl.SetTexture(atlas.white is null ? Rlgl.GetTextureIdDefault() : atlas.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Color4(label.backColor);
        Corner(m, new Vector3(min.X, max.Y, behind), white.X, white.Y);
        Corner(m, new Vector3(min.X, min.Y, behind), white.X, white.Y);
        Corner(m, new Vector3(max.X, min.Y, behind), white.X, white.Y);
        Corner(m, new Vector3(max.X, max.Y, behind), white.X, white.Y);
        Rlgl.End();
    }

    /// <summary>How far behind its glyphs a plate lies, in ems: enough to stay out of their depth, too little to see.</summary>
    private const float PlateDepth = 0.05f;

    /// <summary>The label where it stands and at its size, turned as the camera is, so its readable side (−z) faces it.</summary>
    private static Matrix4x4 Facing(Transform label, Transform camera)
    {
        var m = Matrix4x4.CreateScale(label.lossyScale) * Matrix4x4.CreateFromQuaternion(camera.rotation);
        m.Translation = label.position;
        return m;
    }

    private static void Corner(in Matrix4x4 m, Vector2 local, float u, float v) => Corner(m, new Vector3(local, 0f), u, v);

    private static void Corner(in Matrix4x4 m, Vector3 local, float u, float v)
    {
        var p = Vector3.Transform(local, m);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void Color4(Color c) =>
        Rlgl.Color4ub((byte)MathF.Round(Mathf.Clamp01(c.r) * 255f), (byte)MathF.Round(Mathf.Clamp01(c.g) * 255f), (byte)MathF.Round(Mathf.Clamp01(c.b) * 255f), (byte)MathF.Round(Mathf.Clamp01(c.a) * 255f));
}
