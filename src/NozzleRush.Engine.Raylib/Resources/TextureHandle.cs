/*
 * Pairs a loaded raylib texture with the path it was requested by, and unloads it on the first
 * Dispose only, so repeated calls are harmless.
 */
using Raylib_cs;

namespace NozzleRush.Engine.Raylib;

/// <summary>A texture on the GPU; owns it.</summary>
public sealed class TextureHandle : IDisposable
{
    private bool disposed;

    internal TextureHandle(Texture2D texture, string path)
    {
        this.texture = texture;
        this.path = path;
    }

    public Texture2D texture { get; }

    public string path { get; }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        Raylib_cs.Raylib.UnloadTexture(texture);
    }
}
