namespace NozzleRush.Engine.Raylib;

/// <summary>
/// A step of the window's frame, drawn at full window resolution between BeginDrawing and EndDrawing in order of
/// <see cref="order"/> (see <see cref="DrawOrder"/>). rlgl holds raylib's usual 2D screen projection (origin top-left,
/// y down) when a pass starts and must hold it again when the pass ends.
/// </summary>
public interface IDrawPass
{
    int order { get; }

    void Draw(in DrawContext context);
}

/// <summary>Where the built-in passes sit, so passes added later slot in between.</summary>
public static class DrawOrder
{
    /// <summary>Base cameras at the render scale, scaled up, then their overlay cameras at full resolution.</summary>
    public const int World = 0;

    /// <summary>Screen-space UI (canvases, panels, text).</summary>
    public const int UI = 100;

    /// <summary>Developer overlays drawn over everything.</summary>
    public const int Debug = 200;
}

/// <summary>What a draw pass knows about the frame.</summary>
public readonly struct DrawContext(Runtime runtime, RenderResources resources, int screenWidth, int screenHeight, int frame)
{
    public Runtime runtime { get; } = runtime;

    /// <summary>Fonts and textures shared by all passes, released when the window closes.</summary>
    public RenderResources resources { get; } = resources;

    /// <summary>The window's size in pixels (the same as Screen.width and Screen.height).</summary>
    public int screenWidth { get; } = screenWidth;

    public int screenHeight { get; } = screenHeight;

    public int frame { get; } = frame;
}
