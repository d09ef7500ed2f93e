using System.Runtime.InteropServices;
using NozzleRush.Desktop.Tests.UI;

namespace NozzleRush.Desktop.Tests;

/// <summary>The window's close button, as a window manager sends it: the game ends as a normal exit does.</summary>
public sealed class WindowCloseTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    [Fact]
    public void The_windows_close_button_ends_the_game_and_keeps_the_store()
    {
        using var game = new UIGameProcess("--frames", "100000");
        var window = UIGameProcess.Tool("xdotool", Limit, "search", "--sync", "--onlyvisible", "--pid", $"{game.processId}").Trim().Split('\n')[0];
        game.WaitForOutput("window: first frame presented", Limit);
        // Let it run a while: a request that lands between two of a frame's event polls was lost.
        Thread.Sleep(500);
        X11.RequestClose(ulong.Parse(window, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(0, game.WaitForExit(Limit));
        Assert.Contains("\"exitReason\":\"quit\"", game.Output, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(game.dataFolder, "prefs.json")), "the store was written at the exit");
    }

    /// <summary>What a window manager does on a click of a window's close button: a WM_DELETE_WINDOW message.</summary>
    private static class X11
    {
        private const int ClientMessage = 33;

        [DllImport("libX11.so.6")]
        private static extern IntPtr XOpenDisplay(IntPtr name);

        [DllImport("libX11.so.6")]
        private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);

        // XEvent is a union of 24 longs; a client message fills its first twelve.
        [DllImport("libX11.so.6")]
        private static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long mask, long[] xevent);

        [DllImport("libX11.so.6")]
        private static extern int XFlush(IntPtr display);

        [DllImport("libX11.so.6")]
        private static extern int XCloseDisplay(IntPtr display);

        public static void RequestClose(ulong window)
        {
            var display = XOpenDisplay(IntPtr.Zero);
            Assert.NotEqual(IntPtr.Zero, display);
            try
            {
                var message = new long[24];
                message[0] = ClientMessage;
                message[3] = display;
                message[4] = (long)window;
                message[5] = (long)XInternAtom(display, "WM_PROTOCOLS", false);
                message[6] = 32; // format: the data are longs
                message[7] = (long)XInternAtom(display, "WM_DELETE_WINDOW", false);
                Assert.NotEqual(0, XSendEvent(display, window, false, 0, message));
                XFlush(display);
            }
            finally
            {
                XCloseDisplay(display);
            }
        }
    }
}
