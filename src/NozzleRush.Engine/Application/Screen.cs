namespace NozzleRush.Engine;

/// <summary>The game's drawing surface in pixels; the host keeps it up to date.</summary>
public static class Screen
{
    private static ApplicationState S => Runtime.Require().app;

    public static int width => S.screenWidth;

    public static int height => S.screenHeight;

    public static float dpi => S.dpi;

    public static bool fullScreen
    {
        get => S.fullScreen;
        set => S.fullScreen = value;
    }

    /// <summary>Raised after the size changes (window resize).</summary>
    public static event Action? resized
    {
        add => Runtime.Require().screenResized += value;
        remove => Runtime.Require().screenResized -= value;
    }

    /// <summary>Asks the window host for a new window size (and full-screen state); takes effect before the next frame.</summary>
    public static void SetResolution(int width, int height, bool fullscreen)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        S.requestedResolution = (width, height);
        S.fullScreen = fullscreen;
    }

    public static Rect safeArea => new(0, 0, S.screenWidth, S.screenHeight);
}
