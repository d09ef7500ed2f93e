namespace NozzleRush.Engine.Raylib.Text;

/// <summary>
/// The UI's faces (Latin first, then Chinese) and the code points the game needs from them: printable ASCII, every
/// character of the content texts (the locale table, scene documents), and any character layout later asks about.
/// Widths come from the faces' own tables, so they are exact and need no window. Glyph images are the atlas's job.
/// </summary>
public sealed class FontSet : IFontMetrics
{
    private static readonly string[] ContentTextFiles = ["*.json", "*.yaml", "*.yml", "*.txt"];

    private readonly HashSet<int> wanted = [];
    private readonly FontFace?[] faces;

    public FontSet(FontFace? latin, FontFace? chinese)
    {
        this.latin = latin;
        this.chinese = chinese;
        faces = [latin, chinese];
        float asc = 0f, desc = 0f, line = 0f;
        foreach (var f in faces)
        {
            if (f is null)
                continue;
            asc = MathF.Max(asc, f.ascender / (float)f.unitsPerEm);
            desc = MathF.Max(desc, -f.descender / (float)f.unitsPerEm);
            line = MathF.Max(line, (f.ascender - f.descender + f.lineGap) / (float)f.unitsPerEm);
        }
        var fallback = FallbackFontMetrics.Instance;
        ascent = asc > 0f ? asc : fallback.ascent;
        descent = desc > 0f ? desc : fallback.descent;
        lineHeight = line > 0f ? line : fallback.lineHeight;
        for (var c = 32; c < 127; c++)
            wanted.Add(c);
    }

    public FontFace? latin { get; }

    public FontFace? chinese { get; }

    /// <summary>Bumped whenever a new code point is wanted; atlases built before it are stale.</summary>
    public int wantedVersion { get; private set; }

    public IReadOnlyCollection<int> Wanted => wanted;

    public float ascent { get; }

    public float descent { get; }

    public float lineHeight { get; }

    /// <summary>The faces never change after creation, so widths never do.</summary>
    public int version => 0;

    /// <summary>Locates the fonts, gathers the content's characters and warns once about what is missing.</summary>
    public static FontSet Create(string? fontSetting, string? contentFolder, Logger log, bool searchSystem = true)
    {
        var (latin, chinese) = FontLocator.Locate(fontSetting, log, searchSystem);
        var set = new FontSet(latin, chinese);
        if (contentFolder is not null && Directory.Exists(contentFolder))
            set.WantContentTexts(contentFolder);
        if (chinese is null)
            log.Warning($"Fonts: no font with Chinese characters was found, so Chinese text will not show. Install the Debian package {FontLocator.ChineseFontPackage}, or point --font (or {FontLocator.FontVariable}) at a font file with Chinese glyphs");
        if (latin is null && chinese is null)
            log.Warning("Fonts: no usable font was found; text is drawn with the built-in font");
        var missing = set.Missing();
        if (missing.Count > 0 && chinese is not null)
            log.Warning($"Fonts: no glyph for {missing.Count} characters of the content: {Describe(missing)}");
        return set;
    }

    internal static string Describe(List<int> codepoints)
    {
        var parts = new List<string>();
        for (var i = 0; i < codepoints.Count && i < 20; i++)
            parts.Add($"'{char.ConvertFromUtf32(codepoints[i])}' U+{codepoints[i]:X4}");
        return string.Join(", ", parts) + (codepoints.Count > 20 ? ", …" : "");
    }

    public void WantContentTexts(string folder)
    {
        foreach (var pattern in ContentTextFiles)
        {
            foreach (var file in Directory.EnumerateFiles(folder, pattern, SearchOption.AllDirectories))
            {
                try
                {
                    WantText(File.ReadAllText(file));
                }
                catch (IOException)
                {
                    // Content loading reports unreadable files itself.
                }
            }
        }
    }

    public void WantText(string text)
    {
        for (var i = 0; i < text.Length;)
        {
            var cp = TextLayout.CodepointAt(text, i, out var len);
            i += len;
            Want(cp);
        }
    }

    public void Want(int cp)
    {
        if (cp >= 32 && cp != 0x7F && !char.IsSurrogate((char)Math.Min(cp, 0xFFFF)) && wanted.Add(cp))
            wantedVersion++;
    }

    /// <summary>The face that draws a code point: the Latin face when it has it, else the Chinese face.</summary>
    public FontFace? FaceFor(int cp)
    {
        foreach (var f in faces)
        {
            if (f is not null && f.Has(cp))
                return f;
        }
        return null;
    }

    public float Advance(int codepoint)
    {
        Want(codepoint);
        var face = FaceFor(codepoint);
        var advance = face?.Advance(codepoint) ?? 0f;
        return advance > 0f || codepoint == 0x200B ? advance : FallbackFontMetrics.Instance.Advance(codepoint);
    }

    /// <summary>Wanted code points no face can draw (whitespace excluded), in order.</summary>
    public List<int> Missing()
    {
        var list = new List<int>();
        foreach (var cp in wanted)
        {
            if (!char.IsWhiteSpace((char)Math.Min(cp, 0xFFFF)) && FaceFor(cp) is null)
                list.Add(cp);
        }
        list.Sort();
        return list;
    }
}
