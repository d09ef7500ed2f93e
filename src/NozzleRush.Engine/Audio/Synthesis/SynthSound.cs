namespace NozzleRush.Engine;

/// <summary>
/// A sound described by its synthesis (content, "type: SynthSound"): voices placed in time and sequencer tracks at
/// a tempo, mixed into <see cref="length"/> seconds. <see cref="clip"/> renders it on first use and keeps the
/// samples; the content cache keeps the description, so each sound is rendered once per game.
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

    /// <summary>The rendered samples (mono), made on first use.</summary>
    public AudioClip clip
    {
        get
        {
            if (rendered is null)
            {
                var samples = SynthRenderer.Render(this);
                var made = AudioClip.Create(string.IsNullOrEmpty(name) ? "synth" : name, samples.Length, 1, sampleRate);
                made.SetData(samples, 0);
                rendered = made;
            }
            return rendered;
        }
    }

    /// <summary>Sample frames the rendered clip holds.</summary>
    public int sampleCount => Math.Max(1, (int)MathF.Round(length * sampleRate));

    /// <summary>Seconds of one sequencer step.</summary>
    public float stepSeconds => 60f / bpm / stepsPerBeat;
}
