using NozzleRush.Engine;

namespace NozzleRush.Desktop.Video;

/// <summary>
/// Takes the window's frames as they are drawn and hands every one (or every second one at 30 fps) to the video
/// writer, made at the first frame. A writer that fails stops the recording, and <see cref="failed"/> tells the
/// host to end the run.
/// </summary>
internal sealed class VideoRecorder : IFrameRecorder, IDisposable
{
    private readonly Func<int, int, IVideoWriter> open;
    private readonly int width;
    private readonly int height;
    private readonly int gameFramesPerVideoFrame;
    private readonly VideoProgress progress;
    private IVideoWriter? writer;
    private long gameFrames;

    public VideoRecorder(Func<int, int, IVideoWriter> open, int width, int height, int gameFramesPerVideoFrame, VideoProgress progress)
    {
        this.open = open;
        this.width = width;
        this.height = height;
        this.gameFramesPerVideoFrame = gameFramesPerVideoFrame;
        this.progress = progress;
    }

    public long framesWritten { get; private set; }

    /// <summary>Why the video stopped, or null while it goes well.</summary>
    public string? failure { get; private set; }

    public bool failed => failure is not null;

    public string? path => writer?.path;

    /// <summary>Seconds from the first frame to the finished file (after <see cref="Finish"/>).</summary>
    public double seconds => progress.elapsedSeconds;

    /// <summary>Where the sound of the run would join the frames; null while the game has no sound.</summary>
    public IVideoSoundtrack? soundtrack { get; init; }

    public void OnFrame(ReadOnlySpan<byte> rgba, int frameWidth, int frameHeight, int frame)
    {
        if (failure is not null || gameFrames++ % gameFramesPerVideoFrame != 0)
            return;
        if (frameWidth != width || frameHeight != height)
        {
            failure = $"the window is {frameWidth} × {frameHeight}, not the video's {width} × {height} (is the display large enough?)";
            return;
        }
        progress.Start();
        try
        {
            writer ??= open(width, height);
            writer.Write(rgba);
            framesWritten++;
            progress.Frame(framesWritten);
        }
        catch (VideoWriteException ex)
        {
            failure = ex.Message;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            failure = ex.Message;
        }
    }

    /// <summary>Finishes the file; false with <see cref="failure"/> set when the video is not whole.</summary>
    public bool Finish()
    {
        if (failure is null && writer is null)
            failure = "the run drew no frame";
        if (failure is null)
        {
            try
            {
                writer!.Finish();
            }
            catch (VideoWriteException ex)
            {
                failure = ex.Message;
            }
        }
        progress.End(framesWritten, whole: failure is null);
        return failure is null;
    }

    public void Dispose() => writer?.Dispose();
}
