namespace NozzleRush.Engine;

/// <summary>
/// Mixes what a game's audio model is playing into samples in software, the way the sound device would: each
/// playing source from its position in its clip, at its pitch and volume (master volume and mute applied), looping
/// clips wrapping round. The video export uses it to give a run its soundtrack on the video's clock.
/// </summary>
public static class AudioMixer
{
    /// <summary>
    /// Adds the next <paramref name="output"/>.Length / <paramref name="sampleRate"/> seconds of sound (mono) to
    /// <paramref name="output"/>, starting where each source is now; call it once a frame before the audio model
    /// advances (any time in the frame up to its end). The sum is kept within −1…1.
    /// </summary>
    public static void MixFrame(Runtime runtime, Span<float> output, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        if (runtime.FindService<AudioSystem>() is not { } system)
            return;
        var sources = system.sources;
        for (var s = 0; s < sources.Count; s++)
        {
            var source = sources[s];
            if (!source.isPlaying || (system.paused && !source.ignoreListenerPause) || source.clip is not { samples: > 0 } clip)
                continue;
            var volume = source.EffectiveVolume(system);
            if (volume <= 0f)
                continue;
            Add(clip, source.time, Math.Max(0f, source.pitch), source.loop, volume, output, sampleRate);
        }
        for (var i = 0; i < output.Length; i++)
            output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    private static void Add(AudioClip clip, float time, float pitch, bool loop, float volume, Span<float> output, int sampleRate)
    {
        var data = clip.rawData;
        var channels = clip.channels;
        var frames = clip.samples;
        var position = (double)time * clip.frequency;
        var step = (double)pitch * clip.frequency / sampleRate;
        for (var i = 0; i < output.Length; i++, position += step)
        {
            if (position >= frames)
            {
                if (!loop)
                    return;
                position %= frames;
            }
            var at = (int)position;
            var next = at + 1 < frames ? at + 1 : loop ? 0 : at;
            var t = (float)(position - at);
            float a = 0f, b = 0f;
            for (var c = 0; c < channels; c++)
            {
                a += data[at * channels + c];
                b += data[next * channels + c];
            }
            output[i] += (a + (b - a) * t) / channels * volume;
        }
    }
}
