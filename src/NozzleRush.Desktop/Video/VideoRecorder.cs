using NozzleRush.Engine;

namespace NozzleRush.Desktop.Video;

/// <summary>
/// Takes the window's frames as they are drawn and hands every one (or every second one at 30 fps) to the video
/// writer, made at the first frame. A writer that fails stops the recording, and <see cref="failed"/> tells the
/// host to end the run.
/// </summary>
internal sealed class VideoRecorder : IFrameRecorder, IDisposable
{
    private readonly Func<int, int, IVideoSoundtrack?, IVideoWriter> open;
    private readonly int width;
    private readonly int height;
    private readonly int gameFramesPerVideoFrame;
    private readonly VideoProgress progress;
    private IVideoWriter? writer;
    private long gameFrames;

    public VideoRecorder(Func<int, int, IVideoSoundtrack?, IVideoWriter> open, int width, int height, int gameFramesPerVideoFrame, VideoProgress progress)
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

    /// <summary>The sound of the run, mixed frame by frame; null makes a silent video. Set before the first frame.</summary>
    public IVideoSoundtrack? soundtrack { get; set; }

    private float[] audio = [];

    public void OnFrame(ReadOnlySpan<byte> rgba, int frameWidth, int frameHeight, int frame)
    {
        if (failure is not null)
            return;
        // Every game frame's sound goes in, also of frames the video skips, so the sound stays whole at 30 fps.
        if (writer is not null && soundtrack is not null)
            WriteSound(frame);
        if (gameFrames++ % gameFramesPerVideoFrame != 0)
            return;
        if (frameWidth != width || frameHeight != height)
        {
            failure = $"the window is {frameWidth} × {frameHeight}, not the video's {width} × {height} (is the display large enough?)";
            return;
        }
        progress.Start();
        try
        {
            if (writer is null)
            {
                writer = open(width, height, soundtrack);
                if (soundtrack is not null)
                    WriteSound(frame);
            }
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

    private void WriteSound(int frame)
    {
        var count = soundtrack!.sampleRate / VideoExport.FrameRate * soundtrack.channels;
        if (audio.Length != count)
            audio = new float[count];
        soundtrack.MixFrame(frame, audio);
        try
        {
            writer!.WriteAudio(audio);
        }
        catch (VideoWriteException ex)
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
