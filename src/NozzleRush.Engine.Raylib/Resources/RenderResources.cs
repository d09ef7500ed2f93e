using Raylib_cs;

namespace NozzleRush.Engine.Raylib;

/// <summary>
/// Fonts and textures shared by every draw pass, loaded on first use (after the window exists) and released when the
/// window closes. Paths are files; a relative path is taken inside the content folder. A file that cannot be loaded is
/// logged once and answered with raylib's built-in font, or null for a texture.
/// </summary>
public sealed class RenderResources : IDisposable
{
    private readonly Dictionary<(string, int), FontHandle> fonts = [];
    private readonly Dictionary<string, TextureHandle?> textures = new(StringComparer.Ordinal);
    private readonly Logger log;
    private readonly string contentFolder;
    private FontHandle? defaultFont;

    internal RenderResources(Logger log, string contentFolder)
    {
        this.log = log;
        this.contentFolder = contentFolder;
    }

    /// <summary>Raylib's built-in bitmap font (not owned: the library frees it with the window).</summary>
    public FontHandle DefaultFont => defaultFont ??= new FontHandle(Raylib_cs.Raylib.GetFontDefault(), "", 10, owned: false);

    public FontHandle GetFont(string path, int pixelSize)
    {
        if (fonts.TryGetValue((path, pixelSize), out var found))
            return found;
        var full = Resolve(path);
        FontHandle handle;
        if (!File.Exists(full))
        {
            log.Error($"Font '{path}' was not found (looked at {full}); using the built-in font");
            handle = DefaultFont;
        }
        else
        {
            var font = Raylib_cs.Raylib.LoadFontEx(full, pixelSize, null!, 0);
            if (font.Texture.Id == 0 || font.Texture.Id == Raylib_cs.Raylib.GetFontDefault().Texture.Id)
            {
                log.Error($"Font '{path}' could not be read; using the built-in font");
                handle = DefaultFont;
            }
            else
            {
                Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                handle = new FontHandle(font, path, pixelSize, owned: true);
            }
        }
        fonts[(path, pixelSize)] = handle;
        return handle;
    }

    public TextureHandle? GetTexture(string path)
    {
        if (textures.TryGetValue(path, out var found))
            return found;
        var full = Resolve(path);
        TextureHandle? handle = null;
        if (!File.Exists(full))
        {
            log.Error($"Texture '{path}' was not found (looked at {full})");
        }
        else
        {
            var texture = Raylib_cs.Raylib.LoadTexture(full);
            if (texture.Id == 0)
                log.Error($"Texture '{path}' could not be read");
            else
                handle = new TextureHandle(texture, path);
        }
        textures[path] = handle;
        return handle;
    }

    private string Resolve(string path) => Path.IsPathRooted(path) ? path : Path.Combine(contentFolder, path);

    public void Dispose()
    {
        foreach (var f in fonts.Values)
            f.Dispose();
        foreach (var t in textures.Values)
            t?.Dispose();
        fonts.Clear();
        textures.Clear();
    }
}
