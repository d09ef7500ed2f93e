using NozzleRush.Engine;
using NozzleRush.Engine.Raylib.UI;

namespace NozzleRush.Desktop;

/// <summary>Runs the game in a window.</summary>
internal static class WindowRun
{
    public static int Run(LaunchOptions options)
    {
        var runtime = new Runtime(Launcher.RuntimeOptionsFor(options, headless: false) with { screenWidth = options.width, screenHeight = options.height });
        if (!Launcher.Prepare(runtime, options))
        {
            runtime.Dispose();
            return CommandLine.UsageError;
        }
        int exitCode;
        try
        {
            exitCode = new UIPreviewHost(runtime, options.font).Run(options.width, options.height, options.frames, options.screenshot);
        }
        catch (Exception ex)
        {
            runtime.Logger.Exception(ex);
            exitCode = 1;
        }
        runtime.Shutdown();
        return exitCode;
    }
}
