using Raylib_cs;

namespace NozzleRush.Engine.Raylib;

/// <summary>The off-screen colour and depth buffer the 3D pass draws into below full resolution; owns it.</summary>
internal sealed class SceneTarget : IDisposable
{
    private bool disposed;

    public SceneTarget(int width, int height)
    {
        target = Raylib_cs.Raylib.LoadRenderTexture(width, height);
        if (!Raylib_cs.Raylib.IsRenderTextureValid(target))
            throw new InvalidOperationException($"could not make a {width} × {height} render texture for the 3D pass");
        // Scaling up smoothly looks better than blocky pixels at 0.75.
        Raylib_cs.Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        this.width = width;
        this.height = height;
    }

    public RenderTexture2D target { get; }

    public int width { get; }

    public int height { get; }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        Raylib_cs.Raylib.UnloadRenderTexture(target);
    }
}
