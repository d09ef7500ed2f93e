namespace NozzleRush.Engine;

/// <summary>The game's drawing surface in pixels; the host keeps it up to date.</summary>
public static class Screen
{
    private static ApplicationState S => Runtime.Require().app;

    public static int width => S.screenWidth;

    public static int height => S.screenHeight;

    /// <summary>Dots per inch of the display: the monitor's where the platform reports it, else <see cref="DefaultDpi"/>.</summary>
    public static float dpi => S.dpi;

    /// <summary>The density assumed when the display does not tell (and headless).</summary>
    public const float DefaultDpi = 96f;

    /// <summary>
    /// The density of a monitor <paramref name="pixels"/> tall and <paramref name="millimetres"/> high; the default
    /// when the size is unknown (0) or gives a density no real display has (some report their aspect ratio in cm).
    /// </summary>
    public static float DpiOfMonitor(int pixels, int millimetres)
    {
        if (pixels <= 0 || millimetres <= 0)
            return DefaultDpi;
        var dpi = pixels * 25.4f / millimetres;
        return dpi is >= MinPlausibleDpi and <= MaxPlausibleDpi ? dpi : DefaultDpi;
    }

    private const float MinPlausibleDpi = 50f;
    private const float MaxPlausibleDpi = 800f;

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
