namespace NozzleRush.Engine;

/// <summary>Saves what the window shows.</summary>
public static class ScreenCapture
{
    /// <summary>
    /// Writes the next presented frame, UI included, to a PNG file, <paramref name="superSize"/> times the window's size.
    /// A relative path is taken inside the data folder. Without a window nothing is written and a warning is logged.
    /// </summary>
    public static void CaptureScreenshot(string filename, int superSize = 1)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filename);
        var runtime = Runtime.Require();
        var state = RenderState.For(runtime);
        if (state.captureDevice is null)
        {
            Log.Warning($"CaptureScreenshot({filename}): there is no window to capture (headless run)");
            return;
        }
        var path = Path.IsPathRooted(filename) || string.IsNullOrEmpty(runtime.app.dataPath)
            ? Path.GetFullPath(filename)
            : Path.Combine(runtime.app.dataPath, filename);
        state.captureRequests.Enqueue((path, Math.Clamp(superSize, 1, 8)));
    }
}
