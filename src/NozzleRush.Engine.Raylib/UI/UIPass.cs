namespace NozzleRush.Engine.Raylib.UI;

/// <summary>The window's screen-space UI: every enabled canvas over the 3D view, at full window resolution.</summary>
public sealed class UIPass(TextResources resources) : IDrawPass, IDisposable
{
    private UIRenderer? renderer;

    public int order => DrawOrder.UI;

    public void Draw(in DrawContext context)
    {
        renderer ??= new UIRenderer(resources.Atlases, resources.Sprites);
        renderer.Draw(context.runtime, context.screenWidth, context.screenHeight);
    }

    /// <summary>Releases the shared text resources too: the UI pass is their owner.</summary>
    public void Dispose() => resources.Dispose();
}
