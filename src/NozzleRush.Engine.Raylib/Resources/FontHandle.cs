using Raylib_cs;

namespace NozzleRush.Engine.Raylib;

/// <summary>A font loaded at one pixel size; owns its atlas texture and glyph data.</summary>
public sealed class FontHandle : IDisposable
{
    private bool disposed;

    internal FontHandle(Font font, string path, int size, bool owned)
    {
        this.font = font;
        this.path = path;
        this.size = size;
        this.owned = owned;
    }

    public Font font { get; }

    public string path { get; }

    public int size { get; }

    private readonly bool owned;

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        if (owned)
            Raylib_cs.Raylib.UnloadFont(font);
    }
}
