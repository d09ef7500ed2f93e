using System.Runtime.InteropServices;

namespace NozzleRush.Engine.Raylib;

/// <summary>Opening a window without a display crashes the native library, so ask X first.</summary>
internal static partial class DisplayCheck
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    private const int ConnectAttempts = 10;
    private const int RetryDelayMilliseconds = 100;

    /// <summary>Null when a window can open; otherwise why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            var name = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(name))
                return "there is no display (DISPLAY is not set)";
            // A busy X server (many clients connecting at once) now and then refuses one; a short retry rides it out.
            for (var attempt = 0; attempt < ConnectAttempts; attempt++)
            {
                var display = XOpenDisplay(IntPtr.Zero);
                if (display != IntPtr.Zero)
                {
                    XCloseDisplay(display);
                    return null;
                }
                Thread.Sleep(RetryDelayMilliseconds);
            }
            return $"the display '{name}' cannot be opened";
        }
        catch (DllNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
    }
}
