namespace NozzleRush.Engine;

/// <summary>The raw shape of a synthesized voice.</summary>
public enum SynthWave
{
    Sine,
    Triangle,
    Square,
    Saw,

    /// <summary>Random values drawn at the voice's frequency and joined smoothly: white at the top, a rumble low down.</summary>
    Noise,
}

/// <summary>The filter a voice goes through (a state-variable filter: 12 dB per octave).</summary>
public enum SynthFilter
{
    None,
    LowPass,
    HighPass,
    BandPass,
}
