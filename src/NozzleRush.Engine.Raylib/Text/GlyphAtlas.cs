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

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        if (texture.Id != 0)
            RL.UnloadTexture(texture);
    }
}
