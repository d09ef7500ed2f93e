namespace NozzleRush.Engine;

/// <summary>
/// A sound as samples in −1…1, interleaved by channel. Made from samples in code (<see cref="Create"/>,
/// <see cref="SetData"/>) or read from a WAV file (<see cref="Load"/>). The host uploads it on first play and
/// again after <see cref="SetData"/>.
/// </summary>
public sealed class AudioClip : Asset
{
    public int channels = 1;
    public int frequency = 44100;

    [NonSerialized]
    private float[] data = [];

    /// <summary>Samples still to be made (a synthesized sound): made when first read, or ahead on the thread pool.</summary>
    [NonSerialized]
    private Lazy<float[]>? pending;

    [NonSerialized]
    private int pendingFrames;

    /// <summary>Bumped by <see cref="SetData"/>, so the host knows to upload again.</summary>
    [NonSerialized]
    public int version;

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int samples => pending is not null ? pendingFrames : channels > 0 ? data.Length / channels : 0;

    public float length => frequency > 0 ? samples / (float)frequency : 0f;

    /// <summary>The interleaved samples; the host reads them, game code uses GetData/SetData.</summary>
    internal float[] rawData
    {
        get
        {
            Realize();
            return data;
        }
    }

    /// <summary>
    /// A clip of <paramref name="frames"/> sample frames whose samples <paramref name="make"/> produces when they are
    /// first read (played, mixed, <see cref="GetData"/>); until then only its length is known. <paramref name="make"/>
    /// must depend on nothing but its own inputs, since it may run on another thread (<see cref="MakeAhead"/>).
    /// </summary>
    internal static AudioClip Deferred(string name, int frames, int channels, int frequency, Func<float[]> make)
    {
        var clip = Create(name, 0, channels, frequency);
        clip.pendingFrames = frames;
        clip.pending = new Lazy<float[]>(make, LazyThreadSafetyMode.ExecutionAndPublication);
        return clip;
    }

    /// <summary>Starts making a deferred clip's samples on the thread pool, so that its first play does not wait.</summary>
    internal void MakeAhead()
    {
        if (pending is { IsValueCreated: false } lazy)
            ThreadPool.UnsafeQueueUserWorkItem(static l => _ = l.Value, lazy, preferLocal: false);
    }

    private void Realize()
    {
        if (pending is not { } lazy)
            return;
        var made = lazy.Value;
        if (made.Length != pendingFrames * channels)
            throw new InvalidOperationException($"sound '{name}' made {made.Length} samples, not the {pendingFrames * channels} it stated");
        data = made;
        pending = null;
        version++;
    }

    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lengthSamples);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        return new AudioClip { name = name, channels = channels, frequency = frequency, data = new float[lengthSamples * channels] };
    }

    /// <summary>Copies <paramref name="source"/> (interleaved) into the clip from sample frame <paramref name="offsetSamples"/>.</summary>
    public bool SetData(float[] source, int offsetSamples)
    {
        Realize();
        var start = offsetSamples * channels;
        if (start < 0 || start + source.Length > data.Length)
            return false;
        Array.Copy(source, 0, data, start, source.Length);
        version++;
        return true;
    }

    public bool GetData(float[] destination, int offsetSamples)
    {
        Realize();
        var start = offsetSamples * channels;
        if (start < 0 || start >= data.Length && data.Length > 0)
            return false;
        Array.Copy(data, start, destination, 0, Math.Min(destination.Length, data.Length - start));
        return true;
    }

    /// <summary>Reads a WAV file (PCM 8, 16, 24 or 32 bit, or 32-bit float); a broken file is an error naming it.</summary>
    public static AudioClip Load(string path)
    {
        using var stream = File.OpenRead(path);
        var clip = WavReader.Read(stream, path);
        clip.name = Path.GetFileNameWithoutExtension(path);
        return clip;
    }

    internal void SetSamples(float[] samples, int channelCount, int rate)
    {
        pending = null;
        data = samples;
        channels = channelCount;
        frequency = rate;
        version++;
    }
}
