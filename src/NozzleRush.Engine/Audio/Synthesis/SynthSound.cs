namespace NozzleRush.Engine;

/// <summary>
/// A sound described by its synthesis (content, "type: SynthSound"): voices placed in time and sequencer tracks at
/// a tempo, mixed into <see cref="length"/> seconds. <see cref="clip"/> renders it when its samples are first needed
/// and keeps them; the content cache keeps the description, so each sound is rendered at most once per game.
/// </summary>
public sealed class SynthSound : Asset
{
    [ContentRange(0.01, 120)]
    public float length = 0.5f;

    [ContentRange(8000, 48000)]
    public int sampleRate = 22050;

    [ContentRange(0, 4)]
    public float volume = 1f;

    /// <summary>Played as a loop: what rings past the end comes in again at the start, and steady pitches are
    /// tuned to a whole number of cycles, so the seam does not click.</summary>
    public bool loop;

    /// <summary>Seeds the noise, so a sound renders the same every time.</summary>
    public int seed = 1;

    public List<SynthVoice> voices = [];

    [ContentRange(20, 400)]
    public float bpm = 120f;

    [ContentRange(1, 16)]
    public int stepsPerBeat = 4;

    public List<SynthTrack> tracks = [];

    private AudioClip? rendered;

    /// <summary>
    /// Set by a host with a sound device: sounds render on the thread pool as soon as their clip is asked for, so a
    /// first play finds its samples ready. Without one (headless) a sound renders only if something reads its samples
    /// (a video's sound track), which saves a fresh headless run about 30 ms.
    /// </summary>
    internal static volatile bool renderAhead;

    /// <summary>The rendered samples (mono): the clip is made on first use, its samples when first read.</summary>
    public AudioClip clip
    {
        get
        {
            if (rendered is null)
            {
                rendered = AudioClip.Deferred(string.IsNullOrEmpty(name) ? "synth" : name, sampleCount, 1, sampleRate, () => SynthRenderer.Render(this));
                if (renderAhead)
                    rendered.MakeAhead();
            }
            return rendered;
        }
    }

    /// <summary>Sample frames the rendered clip holds.</summary>
    public int sampleCount => Math.Max(1, (int)MathF.Round(length * sampleRate));

    /// <summary>Seconds of one sequencer step.</summary>
    public float stepSeconds => 60f / bpm / stepsPerBeat;
}
