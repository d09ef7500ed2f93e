namespace NozzleRush.Engine;

/// <summary>
/// One line of a step sequencer: an instrument and its steps, played from the start of the sound and repeated to
/// its end. Steps are written as words: a note ("C4", "F#3", "Bb5"), notes played together ("C4+E4+G4"), "x" for
/// the instrument at its own pitch (drums), "-" to hold the step before, "." for a rest; "|" between bars is ignored.
/// </summary>
[Serializable]
public sealed class SynthTrack
{
    public SynthVoice voice = new();

    public string notes = "";

    /// <summary>Semitones added to every note.</summary>
    [ContentRange(-48, 48)]
    public int transpose;

    [ContentRange(0, 4)]
    public float volume = 1f;
}
