using System.Text.Json;
using NozzleRush.Engine;
using NozzleRush.Engine.Raylib;

namespace NozzleRush.Desktop;

/// <summary>Runs the game in a window; prints one JSON summary line on standard output when it ends.</summary>
internal static class WindowRun
{
    /// <summary>Exit code when no window can be opened.</summary>
    public const int NoDisplay = 3;

    public static int Run(LaunchOptions options)
    {
        var problem = WindowHost.WhyNoWindow();
        if (problem is not null)
        {
            Console.Error.WriteLine($"nozzlerush: cannot open the game's window: {problem}.");
            Console.Error.WriteLine("Run it under a virtual display (xvfb-run -a dotnet NozzleRush.Desktop.dll ...) or without a window (--headless).");
            return NoDisplay;
        }
        var runtime = new Runtime(Launcher.RuntimeOptionsFor(options, headless: false) with
        {
            screenWidth = options.width,
            screenHeight = options.height,
        });
        if (!Launcher.Prepare(runtime, options))
        {
            runtime.Dispose();
            return CommandLine.UsageError;
        }
        if (options.pauseOnFocusLoss)
        {
            using (runtime.Enter())
                Application.runInBackground = false;
        }
        var host = new WindowHost(runtime, Settings(options));
        DefaultPasses.Install(host, runtime, options.font);
        var tools = InputTools.Attach(runtime, options);
        ExitReason reason;
        try
        {
            reason = host.Run();
        }
        catch (Exception ex)
        {
            runtime.Logger.Exception(ex);
            reason = ExitReason.Error;
        }
        tools.Dispose();
        var summary = Summary(runtime, host, reason, options);
        var exitCode = reason == ExitReason.Error ? 1 : runtime.ExitCode;
        host.Dispose();
        runtime.Shutdown();
        Console.Out.WriteLine(summary);
        return exitCode;
    }

    private static WindowSettings Settings(LaunchOptions options) => new()
    {
        width = options.width,
        height = options.height,
        fullscreen = options.fullscreen,
        frames = options.frames,
        screenshotPath = options.screenshot is null ? null : Path.GetFullPath(options.screenshot),
        captureFramesFolder = options.captureFrames is null ? null : Path.GetFullPath(options.captureFrames),
        renderScale = options.renderScale,
        pauseOnFocusLoss = options.pauseOnFocusLoss,
        fixedFrameSeconds = options.fixedStep ? HeadlessHost.FrameTime : null,
        // Nobody watches a fixed-step run that ends in a picture, so it need not wait for the clock.
        unpaced = options.fixedStep && (options.screenshot is not null || options.captureFrames is not null),
        title = $"NozzleRush {Application.version}",
    };

    private static string Summary(Runtime runtime, WindowHost host, ExitReason reason, LaunchOptions options)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            HeadlessRun.WriteRun(json, runtime, reason);
            using (runtime.Enter())
            {
                json.WriteNumber("screenWidth", Screen.width);
                json.WriteNumber("screenHeight", Screen.height);
                json.WriteNumber("renderScale", RenderSettings.renderScale);
                var main = Camera.main;
                if (main is not null)
                {
                    json.WriteNumber("mainCameraPixelWidth", main.pixelWidth);
                    json.WriteNumber("mainCameraPixelHeight", main.pixelHeight);
                    json.WriteNumber("mainCameraAspect", Math.Round(main.aspect, 4));
                }
            }
            var (sw, sh) = host.sceneSize;
            json.WriteNumber("sceneWidth", sw);
            json.WriteNumber("sceneHeight", sh);
            json.WriteNumber("drawCalls", host.lastDrawCalls);
            json.WriteNumber("screenshots", host.screenshotsWritten);
            if (options.screenshot is not null)
                json.WriteString("screenshot", Path.GetFullPath(options.screenshot));
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
