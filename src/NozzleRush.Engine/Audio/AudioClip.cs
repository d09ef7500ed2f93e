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

    /// <summary>Bumped by <see cref="SetData"/>, so the host knows to upload again.</summary>
    [NonSerialized]
    public int version;

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int samples => channels > 0 ? data.Length / channels : 0;

    public float length => frequency > 0 ? samples / (float)frequency : 0f;

    /// <summary>The interleaved samples; the host reads them, game code uses GetData/SetData.</summary>
    internal float[] rawData => data;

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
        var start = offsetSamples * channels;
        if (start < 0 || start + source.Length > data.Length)
            return false;
        Array.Copy(source, 0, data, start, source.Length);
        version++;
        return true;
    }

    public bool GetData(float[] destination, int offsetSamples)
    {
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
        data = samples;
        channels = channelCount;
        frequency = rate;
        version++;
    }
}
