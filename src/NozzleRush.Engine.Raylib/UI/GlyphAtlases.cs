using NozzleRush.Engine.Raylib.Text;

namespace NozzleRush.Engine.Raylib.UI;

/// <summary>
/// Glyph atlases by pixel size. Sizes are rounded to steps of about 9 % above 24 px (whole pixels below), so a window
/// resize or best fit does not make an atlas per size; an atlas is rebuilt when the font set wants new characters.
/// </summary>
public sealed class GlyphAtlases(FontSet fonts, Logger log) : IDisposable
{
    private readonly Dictionary<int, GlyphAtlas> atlases = [];

    public FontSet fonts { get; } = fonts;

    public static int Bucket(float pixelSize)
    {
        if (pixelSize <= 24f)
            return Math.Max(6, (int)MathF.Round(pixelSize));
        var step = MathF.Round(MathF.Log2(pixelSize) * 8f);
        return (int)MathF.Round(MathF.Pow(2f, step / 8f));
    }

    public GlyphAtlas For(float pixelSize)
    {
        var bucket = Bucket(pixelSize);
        if (atlases.TryGetValue(bucket, out var atlas) && atlas.builtVersion == fonts.wantedVersion)
            return atlas;
        atlas?.Dispose();
        atlas = new GlyphAtlas(fonts, bucket, log);
        atlases[bucket] = atlas;
        return atlas;
    }

    public void Dispose()
    {
        foreach (var a in atlases.Values)
            a.Dispose();
        atlases.Clear();
    }
}
