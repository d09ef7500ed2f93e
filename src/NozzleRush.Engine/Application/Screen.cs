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

    public static Rect safeArea => new(0, 0, S.screenWidth, S.screenHeight);
}
