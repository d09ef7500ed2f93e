using NozzleRush.Engine.Raylib.Text;

namespace NozzleRush.Engine.Raylib.UI;

/// <summary>
/// The fonts, glyph atlases and sprite textures that the UI pass and the world text and sprite pass share. The font
/// set is read at once (no window needed) so layout uses real widths from the first frame; GPU parts come on first draw.
/// </summary>
public sealed class TextResources : IDisposable
{
    private GlyphAtlases? atlases;
    private SpriteTextures? sprites;

    public TextResources(Runtime runtime, string? fontSetting)
    {
        this.runtime = runtime;
        fonts = FontSet.Create(fontSetting, Path.GetFullPath(runtime.options.contentFolder), runtime.Logger);
        UISystem.Of(runtime).fontMetrics = fonts;
    }

    public Runtime runtime { get; }

    public FontSet fonts { get; }

    /// <summary>Only after the window exists.</summary>
    public GlyphAtlases Atlases => atlases ??= new GlyphAtlases(fonts, runtime.Logger);

    /// <summary>Only after the window exists.</summary>
    public SpriteTextures Sprites => sprites ??= new SpriteTextures(runtime.Logger);

    public void Dispose()
    {
        atlases?.Dispose();
        sprites?.Dispose();
        atlases = null;
        sprites = null;
    }
}
