using NozzleRush.Engine;

namespace NozzleRush.Desktop.Video;

/// <summary>
/// Sets up --video: picks ffmpeg or, without it, an animated PNG beside the asked-for name; checks that the output
/// can be written before the run starts; and sizes the progress line from --frames or the replay's length.
/// The run itself can be driven by anything (a replay, live input): the recorder only sees frames.
/// </summary>
internal static class VideoExport
{
    /// <summary>The recorder for this run, or null with <paramref name="error"/> saying why not (a usage error).</summary>
    public static VideoRecorder? Prepare(LaunchOptions options, TextWriter messages, out string? error)
    {
        error = null;
        var asked = Path.GetFullPath(options.video!);
        var fps = options.videoFps;
        var (width, height) = (options.width, options.height);
        string path;
        Func<int, int, IVideoSoundtrack?, IVideoWriter> open;
        if (IsPng(asked))
        {
            path = asked;
            open = (w, h, _) => new AnimatedPngWriter(path, w, h, fps);
        }
        else if (FfmpegLocator.FindFolder(out var looked) is { } folder)
        {
            path = asked;
            open = (w, h, sound) => new FfmpegVideoWriter(path, folder, w, h, fps, sound);
        }
        else
        {
            path = Path.ChangeExtension(asked, ".png");
            open = (w, h, _) => new AnimatedPngWriter(path, w, h, fps);
            messages.WriteLine($"nozzlerush: no ffmpeg found ({looked}); writing an animated PNG to {path} instead of {asked}");
        }
        foreach (var (input, option) in new[] { (options.replay, "--replay"), (options.record, "--record") })
        {
            if (input is not null && string.Equals(Path.GetFullPath(input), path, StringComparison.Ordinal))
            {
                error = $"--video {options.video}: {path} is the {option} file; the video would overwrite it";
                return null;
            }
        }
        if (CannotWrite(path) is { } why)
        {
            error = $"--video {options.video}: cannot write {path}: {why}";
            return null;
        }
        var stride = FrameRate / fps;
        var gameFrames = ExpectedGameFrames(options);
        var total = gameFrames is { } g ? (g + stride - 1) / stride : (long?)null;
        var progress = new VideoProgress(messages, rewrite: !Console.IsErrorRedirected, total);
        return new VideoRecorder(open, width, height, stride, progress);
    }

    /// <summary>The game's frames per second of game time in a fixed-step run.</summary>
    public static int FrameRate => (int)Math.Round(1.0 / HeadlessHost.FrameTime);

    private static bool IsPng(string path) =>
        Path.GetExtension(path).ToLowerInvariant() is ".png" or ".apng";

    /// <summary>
    /// Why no file can be made at <paramref name="path"/>, or null. Makes missing folders, as --record does, but
    /// leaves no file behind: the run may still stop before its first frame.
    /// </summary>
    private static string? CannotWrite(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var existed = File.Exists(path);
            using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write))
            {
            }
            if (!existed)
                File.Delete(path);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return ex.Message;
        }
    }

    /// <summary>How many game frames the run will take, when that is known: --frames, or the replay's last line.</summary>
    private static long? ExpectedGameFrames(LaunchOptions options)
    {
        long? fromReplay = options.replay is { } replay && ReplayLength(replay) is { } seconds
            ? Math.Max(1, (long)Math.Ceiling(seconds * FrameRate - 1e-3))
            : null;
        if (options.frames is { } frames)
            return fromReplay is { } r ? Math.Min(frames, r) : frames;
        return fromReplay;
    }

    /// <summary>Seconds until the replay's last line, for the progress line only; null when it cannot tell.</summary>
    private static double? ReplayLength(string path)
    {
        try
        {
            string? last = null;
            foreach (var line in File.ReadLines(path))
            {
                if (line.Length > 0)
                    last = line;
            }
            return last is null ? null : InputSequenceFormat.Read(last).t;
        }
        catch (Exception ex) when (ex is IOException or FormatException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
