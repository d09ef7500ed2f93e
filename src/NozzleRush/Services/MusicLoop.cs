using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// The background music until the game has a real track: a soft four-chord loop made in code and given to the
/// audio source on the same object when it has no clip of its own.
/// </summary>
public sealed class MusicLoop : Behaviour
{
    private const int Frequency = 22050;
    private const float BeatSeconds = 0.5f;
    private const float Volume = 0.12f;

    // Root notes of the four chords in Hz (C, A minor, F, G), each held for four beats.
    private static readonly float[] Roots = [261.63f, 220f, 174.61f, 196f];

    private static readonly Lazy<AudioClip> clip = new(Make);

    protected override void Awake()
    {
        if (GetComponent<AudioSource>() is { clip: null } source)
        {
            source.clip = clip.Value;
            source.loop = true;
            if (source.enabled && source.playOnAwake)
                source.Play();
        }
    }

    /// <summary>Sixteen beats of soft triads with a short fade at each beat, so the loop's seam is silent.</summary>
    public static AudioClip Make()
    {
        var beatSamples = (int)(Frequency * BeatSeconds);
        var total = beatSamples * 4 * Roots.Length;
        var data = new float[total];
        for (var i = 0; i < total; i++)
        {
            var chord = Roots[i / (beatSamples * 4)];
            var inBeat = i % beatSamples / (float)beatSamples;
            var envelope = MathF.Min(1f, inBeat * 20f) * (1f - inBeat * 0.7f);
            var t = i / (float)Frequency;
            var sample = MathF.Sin(2f * MathF.PI * chord * t)
                + 0.6f * MathF.Sin(2f * MathF.PI * chord * 1.26f * t)
                + 0.5f * MathF.Sin(2f * MathF.PI * chord * 1.5f * t);
            data[i] = sample * envelope * Volume / 2.1f;
        }
        var made = AudioClip.Create("music-loop", total, 1, Frequency);
        made.SetData(data, 0);
        return made;
    }
}
