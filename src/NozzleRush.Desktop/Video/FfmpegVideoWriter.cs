using System.Collections.Concurrent;
using System.Globalization;
using System.Threading.Channels;
using FFMpegCore;
using FFMpegCore.Enums;
using FFMpegCore.Exceptions;
using FFMpegCore.Pipes;

namespace NozzleRush.Desktop.Video;

/// <summary>
/// Encodes frames with ffmpeg (through FFMpegCore): raw RGBA frames go down a pipe as they are drawn, nothing is
/// written to disk but the video. A few frames may wait in a queue while ffmpeg catches up; past that the game
/// waits for it, so memory stays flat however long the run.
/// </summary>
internal sealed class FfmpegVideoWriter : IVideoWriter
{
    /// <summary>Frames that may wait for the encoder (about 2 MB each at 540 × 960).</summary>
    private const int QueuedFrames = 8;

    /// <summary>How long to wait for room in the queue before looking whether ffmpeg is still there.</summary>
    private const int QueueWaitMs = 50;

    /// <summary>Lines of ffmpeg's own message shown when it fails.</summary>
    private const int ErrorLines = 4;

    private readonly Channel<byte[]> queue = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(QueuedFrames)
    {
        SingleReader = true,
        SingleWriter = true,
    });
    private readonly ConcurrentBag<byte[]> spare = [];

    // Sound is small (3 KB a frame) and always ahead of the frames, so its queue has no bound: ffmpeg reads both
    // inputs in turn, and the game waiting on a full sound queue while ffmpeg waits for frames would never end.
    private readonly Channel<float[]> sound = Channel.CreateUnbounded<float[]>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = true });
    private readonly ConcurrentBag<float[]> spareSound = [];
    private readonly bool hasSound;
    private readonly int frameBytes;
    private readonly Task encoding;
    private bool finished;

    public FfmpegVideoWriter(string path, string ffmpegFolder, int width, int height, int fps, IVideoSoundtrack? soundtrack = null)
    {
        this.path = path;
        frameBytes = width * height * 4;
        hasSound = soundtrack is not null;
        var source = new FramePipe(this, width, height, fps);
        var options = new FFOptions { BinaryFolder = ffmpegFolder, LogLevel = FFMpegLogLevel.Error };
        var arguments = FFMpegArguments.FromPipeInput(source);
        if (soundtrack is not null)
            arguments = arguments.AddPipeInput(new SoundPipe(this, soundtrack.sampleRate, soundtrack.channels));
        // Start ffmpeg away from the game's thread: it waits on the pipes and the process from there.
        encoding = Task.Run(() => arguments
            .OutputToFile(path, overwrite: true, o => Encode(o, path, fps, hasSound))
            .ProcessAsynchronously(throwOnError: true, options));
    }

    public string path { get; }

    private static void Encode(FFMpegOutputOptions o, string path, int fps, bool withSound)
    {
        o.WithFrameRate(fps);
        if (withSound)
            o.WithAudioCodec(Path.GetExtension(path).ToLowerInvariant() is ".webm" ? "libopus" : "aac").WithAudioBitrate(128);
        switch (Path.GetExtension(path).ToLowerInvariant())
        {
            case ".mp4" or ".m4v" or ".mov" or ".mkv":
                // H.264 in 4:2:0 plays everywhere a short clip is shared; veryfast keeps the export quick.
                o.WithVideoCodec("libx264").WithPixelFormat("yuv420p").WithConstantRateFactor(20).WithSpeedPreset(EncoderPreset.VeryFast);
                if (Path.GetExtension(path).ToLowerInvariant() is ".mp4" or ".m4v" or ".mov")
                    o.WithFastStart();
                break;
            default:
                // Any other container: ffmpeg picks its usual codec; 4:2:0 for players that need it.
                o.WithPixelFormat("yuv420p");
                break;
        }
    }

    public void Write(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != frameBytes)
            throw new VideoWriteException($"a frame of {rgba.Length} bytes does not fit the video's {frameBytes}");
        if (encoding.IsCompleted)
            throw Failure("ffmpeg failed");
        var buffer = spare.TryTake(out var b) ? b : new byte[frameBytes];
        rgba.CopyTo(buffer);
        while (!queue.Writer.TryWrite(buffer))
        {
            if (encoding.IsCompleted)
                throw Failure("ffmpeg failed");
            queue.Writer.WaitToWriteAsync().AsTask().Wait(QueueWaitMs);
        }
    }

    public void WriteAudio(ReadOnlySpan<float> samples)
    {
        if (!hasSound)
            return;
        if (encoding.IsCompleted)
            throw Failure("ffmpeg failed");
        var buffer = spareSound.TryTake(out var b) && b.Length == samples.Length ? b : new float[samples.Length];
        samples.CopyTo(buffer);
        sound.Writer.TryWrite(buffer);
    }

    public void Finish()
    {
        if (finished)
            return;
        finished = true;
        queue.Writer.TryComplete();
        sound.Writer.TryComplete();
        try
        {
            encoding.GetAwaiter().GetResult();
        }
        catch (Exception ex)
        {
            throw Failure("ffmpeg failed", ex);
        }
    }

    /// <summary>What went wrong, with ffmpeg's own last lines when it said something.</summary>
    private VideoWriteException Failure(string what, Exception? caught = null)
    {
        var ex = caught ?? encoding.Exception?.GetBaseException();
        var lines = ex is FFMpegProcessException f && f.Result.StandardError.Count > 0
            ? f.Result.StandardError.Where(l => !string.IsNullOrWhiteSpace(l)).ToArray()
            : (ex?.Message ?? "no message").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var tail = string.Join(" / ", lines.Skip(Math.Max(0, lines.Length - ErrorLines)));
        return new VideoWriteException($"{what}: {tail}", ex);
    }

    /// <summary>Stops ffmpeg if the run ended without <see cref="Finish"/> (an error); the partial file is left to the caller.</summary>
    public void Dispose()
    {
        queue.Writer.TryComplete();
        sound.Writer.TryComplete();
        if (!finished)
        {
            try
            {
                encoding.Wait(TimeSpan.FromSeconds(10));
            }
            catch (AggregateException)
            {
                // Already reported, or the run is ending for another reason.
            }
        }
    }

    /// <summary>The pipe ffmpeg reads: raw RGBA frames in the order they were drawn.</summary>
    private sealed class FramePipe(FfmpegVideoWriter writer, int width, int height, int fps) : IPipeSource
    {
        public string GetStreamArguments() =>
            string.Create(CultureInfo.InvariantCulture, $"-f rawvideo -r {fps} -pix_fmt rgba -s {width}x{height}");

        public async Task WriteAsync(Stream outputStream, CancellationToken cancellationToken)
        {
            await foreach (var frame in writer.queue.Reader.ReadAllAsync(cancellationToken).ConfigureAwait(false))
            {
                await outputStream.WriteAsync(frame.AsMemory(0, writer.frameBytes), cancellationToken).ConfigureAwait(false);
                writer.spare.Add(frame);
            }
        }
    }

    /// <summary>The second pipe: the run's sound as raw 32-bit float samples, frame by frame.</summary>
    private sealed class SoundPipe(FfmpegVideoWriter writer, int sampleRate, int channels) : IPipeSource
    {
        public string GetStreamArguments() =>
            // Raw samples need no probing; ffmpeg's usual probe would wait for seconds of sound before reading
            // a frame, while the game waits for room for its frames.
            string.Create(CultureInfo.InvariantCulture, $"-probesize 32 -analyzeduration 0 -f f32le -ar {sampleRate} -ac {channels}");

        public async Task WriteAsync(Stream outputStream, CancellationToken cancellationToken)
        {
            var bytes = Array.Empty<byte>();
            await foreach (var samples in writer.sound.Reader.ReadAllAsync(cancellationToken).ConfigureAwait(false))
            {
                if (bytes.Length != samples.Length * 4)
                    bytes = new byte[samples.Length * 4];
                Buffer.BlockCopy(samples, 0, bytes, 0, bytes.Length);
                await outputStream.WriteAsync(bytes, cancellationToken).ConfigureAwait(false);
                writer.spareSound.Add(samples);
            }
        }
    }
}
