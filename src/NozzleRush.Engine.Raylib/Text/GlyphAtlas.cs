using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;

namespace NozzleRush.Engine.Raylib.Text;

/// <summary>
/// The glyphs of a <see cref="FontSet"/> rasterised at one pixel size into one texture. Glyph boxes are kept in ems
/// relative to the baseline, so a glyph can be drawn at a nearby size by scaling. Create after the window exists.
/// </summary>
public sealed unsafe class GlyphAtlas : IDisposable
{
    /// <summary>Where a glyph's image sits: its box in ems (x right, y down from the baseline) and its texture rect.</summary>
    public readonly record struct Entry(Vector2 offset, Vector2 size, Rectangle source);

    private readonly Dictionary<int, Entry> entries = [];
    private Texture2D texture;
    private bool disposed;

    public GlyphAtlas(FontSet fonts, int pixelSize, Logger log)
    {
        this.pixelSize = pixelSize;
        builtVersion = fonts.wantedVersion;
        Build(fonts, log);
    }

    public int pixelSize { get; }

    /// <summary>The font set's wanted version this atlas covers.</summary>
    public int builtVersion { get; }

    public Texture2D Texture => texture;

    public int glyphCount => entries.Count;

    /// <summary>
    /// The texture coordinates of an opaque white texel in the atlas's corner, or null when a glyph sits there: plain
    /// quads (a label's plate) drawn with it share the glyphs' texture, so labels need no texture change between them.
    /// </summary>
    public Vector2? white { get; private set; }

    /// <summary>Code points that a face claimed but rendered as an empty image.</summary>
    public List<int> EmptyGlyphs { get; } = [];

    public bool TryGet(int codepoint, out Entry entry) => entries.TryGetValue(codepoint, out entry);

    private void Build(FontSet fonts, Logger log)
    {
        var byFace = new Dictionary<FontFace, List<int>>();
        foreach (var cp in fonts.Wanted)
        {
            var face = fonts.FaceFor(cp);
            if (face is null)
                continue;
            if (!byFace.TryGetValue(face, out var list))
                byFace[face] = list = [];
            list.Add(cp);
        }
        var merged = new List<GlyphInfo>();
        var scales = new List<(float emPx, int baseline)>();
        var loaded = new List<(nint glyphs, int count)>();
        var tallest = pixelSize;
        try
        {
            foreach (var (face, cps) in byFace)
            {
                // raylib sizes a face by its ascender-to-descender height; ask for the height that gives our em.
                var height = face.ascender - face.descender;
                var pixelHeight = Math.Max(1, (int)MathF.Round(pixelSize * height / (float)face.unitsPerEm));
                tallest = Math.Max(tallest, pixelHeight);
                var unitPx = pixelHeight / (float)height;
                var emPx = face.unitsPerEm * unitPx;
                var baseline = (int)(face.ascender * unitPx);
                var codes = cps.ToArray();
                GlyphInfo* glyphs;
                fixed (byte* data = face.Bytes)
                fixed (int* cpPtr = codes)
                    glyphs = RL.LoadFontData(data, face.Bytes.Length, pixelHeight, cpPtr, codes.Length, FontType.Default);
                // The face's bytes live in native memory that goes with the face.
                GC.KeepAlive(face);
                if (glyphs == null)
                {
                    log.Error($"Fonts: raylib could not read {face}");
                    continue;
                }
                loaded.Add(((nint)glyphs, codes.Length));
                for (var i = 0; i < codes.Length; i++)
                {
                    merged.Add(glyphs[i]);
                    scales.Add((emPx, baseline));
                    if (glyphs[i].Image.Width == 0 && !char.IsWhiteSpace((char)Math.Min(codes[i], 0xFFFF)))
                        EmptyGlyphs.Add(codes[i]);
                }
            }
            if (merged.Count == 0)
                return;
            var all = merged.ToArray();
            Rectangle* recs = null;
            RlImage atlas;
            fixed (GlyphInfo* g = all)
                atlas = RL.GenImageFontAtlas(g, &recs, all.Length, tallest, 2, 0);
            white = MarkWhite(atlas, recs, all.Length);
            texture = RL.LoadTextureFromImage(atlas);
            RL.SetTextureFilter(texture, TextureFilter.Bilinear);
            RL.UnloadImage(atlas);
            for (var i = 0; i < all.Length; i++)
            {
                var (emPx, baseline) = scales[i];
                var r = recs[i];
                entries[all[i].Value] = new Entry(
                    new Vector2(all[i].OffsetX / emPx, (all[i].OffsetY - baseline) / emPx),
                    new Vector2(r.Width / emPx, r.Height / emPx),
                    r);
            }
            RL.MemFree(recs);
        }
        finally
        {
            foreach (var (glyphs, count) in loaded)
                RL.UnloadFontData((GlyphInfo*)glyphs, count);
        }
        if (EmptyGlyphs.Count > 0)
        {
            EmptyGlyphs.Sort();
            log.Warning($"Fonts: {EmptyGlyphs.Count} glyphs came out empty at {pixelSize} px: {FontSet.Describe(EmptyGlyphs)}");
        }
    }

    /// <summary>Side of the white square; its middle texel is sampled, so bilinear filtering reads white only.</summary>
    private const int WhiteSide = 3;

    /// <summary>Makes the atlas's bottom-right square opaque white unless a glyph (with a texel of filter margin) reaches it.</summary>
    private static Vector2? MarkWhite(RlImage atlas, Rectangle* recs, int count)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Width < WhiteSide + 1 || atlas.Height < WhiteSide + 1)
            return null;
        float x0 = atlas.Width - WhiteSide - 1, y0 = atlas.Height - WhiteSide - 1;
        for (var i = 0; i < count; i++)
        {
            if (recs[i].X + recs[i].Width > x0 && recs[i].Y + recs[i].Height > y0)
                return null;
        }
        var pixels = (byte*)atlas.Data;
        for (var y = atlas.Height - WhiteSide; y < atlas.Height; y++)
        {
            for (var x = atlas.Width - WhiteSide; x < atlas.Width; x++)
            {
                pixels[(y * atlas.Width + x) * 2] = 255;
                pixels[(y * atlas.Width + x) * 2 + 1] = 255;
            }
        }
        return new Vector2((atlas.Width - WhiteSide / 2 - 0.5f) / atlas.Width, (atlas.Height - WhiteSide / 2 - 0.5f) / atlas.Height);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        if (texture.Id != 0)
            RL.UnloadTexture(texture);
    }
}
