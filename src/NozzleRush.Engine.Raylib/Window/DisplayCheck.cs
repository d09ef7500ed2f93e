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
        var problem = Connect(out var display);
        if (display != IntPtr.Zero)
            XCloseDisplay(display);
        return problem;
    }

    /// <summary>
    /// As <see cref="Problem()"/>, keeping the connection open in <paramref name="held"/> until the window has its own:
    /// an X server whose only client hangs up resets, and a window opened during the reset fails to connect, which
    /// crashes the native library instead of reporting it.
    /// </summary>
    public static string? Problem(out Held held)
    {
        var problem = Connect(out var display);
        held = new Held(display);
        return problem;
    }

    /// <summary>A connection to the display, closed when disposed.</summary>
    public readonly struct Held(IntPtr display) : IDisposable
    {
        public void Dispose()
        {
            if (display != IntPtr.Zero)
                XCloseDisplay(display);
        }
    }

    private static string? Connect(out IntPtr connection)
    {
        connection = IntPtr.Zero;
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
                connection = XOpenDisplay(IntPtr.Zero);
                if (connection != IntPtr.Zero)
                    return null;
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
