/*
 * Takes one windowed game from launch options to an exit code. Run checks the display and the
 * video output before it builds the runtime, then attaches frame capture, input tools and the
 * video recorder, and plays until the host stops. It then closes the input tools and the video,
 * collects the summary while host and runtime still exist, and prints it after both are gone. A
 * failed cue log or video turns the exit code into 1.
 */
using System.Text.Json;
using NozzleRush.Desktop.Video;
using NozzleRush.Engine;
using NozzleRush.Engine.Raylib;

namespace NozzleRush.Desktop;

/// <summary>Runs the game in a window; prints one JSON summary line on standard output when it ends.</summary>
internal static class WindowRun
{
    /// <summary>Exit code when no window can be opened.</summary>
    public const int NoDisplay = 3;

    /// <summary>
    /// Returns NoDisplay without a window, CommandLine.UsageError when an option cannot be carried
    /// out, and otherwise the run's own code or 1. The early returns explain themselves on standard
    /// error and print no JSON summary.
    /// </summary>
    public static int Run(LaunchOptions options)
    {
        var problem = WindowHost.WhyNoWindow();
        if (problem is not null)
        {
            Console.Error.WriteLine($"nozzlerush: cannot open the game's window: {problem}.");
            Console.Error.WriteLine("Run it under a virtual display (xvfb-run -a dotnet NozzleRush.Desktop.dll ...) or without a window (--headless).");
            return NoDisplay;
        }
        // Stays null without --video. Prepare chooses the writer and tests the path, but the
        // writer is opened at the first frame, so the early returns below have no video to close.
        VideoRecorder? video = null;
        if (options.video is not null)
        {
            video = VideoExport.Prepare(options, Console.Error, out var videoError);
            if (video is null)
            {
                Console.Error.WriteLine($"nozzlerush: {videoError}");
                return CommandLine.UsageError;
            }
        }
        var runtimeOptions = Launcher.RuntimeOptionsFor(options, headless: false);
        Physics.PrepareWorld(runtimeOptions);
        var runtime = new Runtime(runtimeOptions);
        bool prepared;
        using (StartupHeap.Begin())
            prepared = Launcher.Prepare(runtime, options);
        if (!prepared)
        {
            runtime.Dispose();
            return CommandLine.UsageError;
        }
        if (options.pauseOnFocusLoss)
        {
            using (runtime.Enter())
                Application.runInBackground = false;
        }
        // The folder is made before the host exists, so a bad path ends as a usage error instead
        // of failing during play.
        if (options.captureFrames is { } frames)
        {
            var folder = Path.GetFullPath(frames);
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"nozzlerush: --capture-frames {frames}: cannot make the folder: {ex.Message}");
                runtime.Dispose();
                return CommandLine.UsageError;
            }
            using (runtime.Enter())
                SimpleRecorder.Attach(folder, options.captureFps);
        }
        var host = new WindowHost(runtime, Settings(options));
        DefaultPasses.Install(host, runtime, options.font);
        ContentErrorPanel.Install(runtime);
        var tools = InputTools.Attach(runtime, options);
        if (video is not null && BrokenReplay(tools, options) is { } broken)
        {
            // A video of half a run is not what was asked for: say where the replay breaks instead.
            Console.Error.WriteLine($"nozzlerush: {broken}; no video written");
            tools.Dispose();
            host.Dispose();
            runtime.Shutdown();
            return CommandLine.UsageError;
        }
        // Both must be set before host.Run: the recorder hands the soundtrack to the writer when
        // it opens it at the first frame, and an ffmpeg writer opened without one ignores sound
        // for the rest of the run.
        if (video is not null)
        {
            RenderState.For(runtime).frameRecorder = video;
            video.soundtrack = new GameSoundtrack(runtime);
        }
        // Without a video, video?.failed is null, null == true is false, and the input tools alone
        // decide. With one, a failed video also ends the run, since playing on would record
        // nothing more.
        if ((options.fixedStep && tools.replay is not null) || options.oneLevel)
            host.inputEnded = () => tools.inputEnded(options) || video?.failed == true;
        else if (video is not null)
            host.inputEnded = () => video.failed;
        var watch = options.watch ? ContentWatcher.Start(runtime) : null;
        ExitReason reason;
        using (new QuitSignals(runtime))
        {
            try
            {
                reason = host.Run();
            }
            catch (Exception ex)
            {
                // The exception becomes an exit reason, so the cleanup, cue log, video and summary
                // below still get their turn.
                runtime.Logger.Exception(ex);
                reason = ExitReason.Error;
            }
        }
        tools.Dispose();
        watch?.Dispose();
        var exitCode = HeadlessRun.ExitCode(runtime, reason, tools);
        if (!HeadlessRun.WriteCueLog(runtime, options))
            exitCode = 1;
        // Must come before Summary: finishing can still set the recorder's failure, and Summary
        // names the video only when there is none.
        if (video is not null && !FinishVideo(video, options))
            exitCode = 1;
        var summary = Summary(runtime, host, reason, options, video);
        host.Dispose();
        runtime.Shutdown();
        HeadlessRun.PrintSummary(summary);
        return exitCode;
    }

    /// <summary>Why a --replay cannot make a whole video (it breaks at a line, or has none), or null.</summary>
    private static string? BrokenReplay(InputTools tools, LaunchOptions options)
    {
        if (tools.replayError is { } error)
            return error;
        // Live input can be filmed too, and then there is no file to check.
        if (options.replay is null)
            return null;
        // The replay streams during play; a video checks the whole file first.
        if (ReplayInput.Check(options.replay, out var lines) is { } later)
            return later;
        // An empty replay passes Check without an error, so it needs its own message.
        return lines == 0 ? $"--replay {options.replay}: the file holds no input lines" : null;
    }

    /// <summary>Closes the video file and says how it went; false when it is not whole.</summary>
    private static bool FinishVideo(VideoRecorder video, LaunchOptions options)
    {
        // Finish also closes the progress line, so the messages below start on a line of their
        // own.
        var ok = video.Finish();
        // Releases the writer before the delete below, which can fail on some systems while the
        // file is open. The path stays readable afterwards; it is null if no writer was opened,
        // and then nothing is deleted.
        video.Dispose();
        if (!ok)
        {
            // What is there is not a playable video; leave nothing that looks like one.
            if (video.path is { } partial && File.Exists(partial))
                File.Delete(partial);
            Console.Error.WriteLine($"nozzlerush: --video {options.video}: {video.failure}; no video written");
            return false;
        }
        // Playing time, not export time. The cast keeps the fraction: 100 frames at 30 fps give
        // 3.33 s, where whole-number division would give 3.
        var length = (double)video.framesWritten / options.videoFps;
        Console.Error.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"nozzlerush: wrote {video.path}: {video.framesWritten} frames, {length:0.00} s at {options.videoFps} fps, {options.width} × {options.height}, in {video.seconds:0.0} s ({video.framesWritten / Math.Max(video.seconds, 1e-9):0} frames/s)"));
        return true;
    }

    /// <summary>
    /// A fixed-step run stays paced unless it fast-forwards, takes a screenshot or captures frames;
    /// --video does not count in that choice here.
    /// </summary>
    private static WindowSettings Settings(LaunchOptions options) => new()
    {
        width = options.width,
        height = options.height,
        fullscreen = options.fullscreen,
        frames = options.frames,
        screenshotPath = options.screenshot is null ? null : Path.GetFullPath(options.screenshot),
        renderScale = options.renderScale,
        fixedFrameTime = options.fixedStep ? HeadlessHost.FrameTime : null,
        // Nobody watches a fixed-step run that ends in a picture, so it need not wait for the clock either.
        unpaced = options.fastForward || (options.fixedStep && (options.screenshot is not null || options.captureFrames is not null)),
        pauseOnFocusLoss = options.pauseOnFocusLoss,
        title = $"NozzleRush {Application.version}",
    };

    /// <summary>
    /// Gives the summary as a single line, because Utf8JsonWriter does not indent by default.
    /// </summary>
    private static string Summary(Runtime runtime, WindowHost host, ExitReason reason, LaunchOptions options, VideoRecorder? video)
    {
        using var stream = new MemoryStream();
        // This block must end before stream is read: disposing the writer flushes what it still
        // buffers, and ToArray would otherwise miss it.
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
                // Without a main camera these three fields are left out, not written as null, so
                // readers must treat them as optional.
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
            json.WriteNumber("drawnItems", host.lastDrawnItems);
            json.WriteNumber("hiddenItems", host.lastHiddenItems);
            json.WriteNumber("screenshots", host.screenshotsWritten);
            if (options.screenshot is not null)
                json.WriteString("screenshot", Path.GetFullPath(options.screenshot));
            // Matches only a recorder that has not failed and has a path, which it gets once its
            // writer is open.
            if (video is { failed: false, path: { } written })
            {
                json.WriteString("video", written);
                json.WriteNumber("videoFrames", video.framesWritten);
                json.WriteNumber("videoSeconds", Math.Round(video.seconds, 3));
            }
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
