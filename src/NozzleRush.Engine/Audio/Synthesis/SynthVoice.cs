namespace NozzleRush.Engine;

/// <summary>
/// One voice of a synthesized sound: an oscillator or noise with a pitch sweep and vibrato, an attack-decay-sustain-
/// release envelope and a filter whose cutoff may sweep too. In a sequencer track it is the instrument, and each
/// note gives it its pitch and length.
/// </summary>
[Serializable]
public sealed class SynthVoice
{
    public SynthWave wave = SynthWave.Sine;

    /// <summary>Hz at the start. A track's notes replace it (a drum hit "x" keeps it).</summary>
    [ContentRange(1, 20000)]
    public float frequency = 440f;

    /// <summary>Hz at the end of the voice's length (an exponential sweep); 0 holds the pitch.</summary>
    [ContentRange(0, 20000)]
    public float frequencyEnd;

    /// <summary>Seconds from the start of the sound (ignored in a track).</summary>
    [ContentRange(0, 120)]
    public float start;

    /// <summary>Seconds held before the release; 0 lasts to the end of the sound (in a track: to the end of the note).</summary>
    [ContentRange(0, 120)]
    public float duration;

    [ContentRange(0, 4)]
    public float volume = 1f;

    [ContentRange(0, 10)]
    public float attack = 0.005f;

    [ContentRange(0, 10)]
    public float decay = 0.05f;

    /// <summary>The level held after the decay, as a part of the peak.</summary>
    [ContentRange(0, 1)]
    public float sustain = 1f;

    [ContentRange(0, 10)]
    public float release = 0.05f;

    /// <summary>The high part of a square wave's cycle.</summary>
    [ContentRange(0.05, 0.95)]
    public float duty = 0.5f;

    /// <summary>Vibrato speed in Hz and depth in semitones.</summary>
    [ContentRange(0, 50)]
    public float vibratoRate;

    [ContentRange(0, 12)]
    public float vibratoDepth;

    public SynthFilter filter = SynthFilter.None;

    [ContentRange(20, 20000)]
    public float cutoff = 20000f;

    /// <summary>Cutoff at the end of the voice's length; 0 holds it.</summary>
    [ContentRange(0, 20000)]
    public float cutoffEnd;

    /// <summary>The filter's Q: 0.7 is flat, higher rings at the cutoff.</summary>
    [ContentRange(0.5, 20)]
    public float resonance = 0.707f;
}
