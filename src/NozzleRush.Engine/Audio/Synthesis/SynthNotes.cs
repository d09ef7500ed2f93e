namespace NozzleRush.Engine;

/// <summary>Reads a sequencer track's steps (see <see cref="SynthTrack"/>) into notes.</summary>
internal static class SynthNotes
{
    /// <summary>One note: first step, length in steps, MIDI note number (−1: the instrument's own pitch).</summary>
    public readonly record struct Note(int step, int steps, int midi);

    /// <summary>The notes of <paramref name="text"/> and its length in steps; the error names the first bad word.</summary>
    public static (List<Note> notes, int steps, string? error) Parse(string text)
    {
        var notes = new List<Note>();
        var step = 0;
        var open = new List<int>(); // notes of the step before, which "-" lengthens
        foreach (var word in text.Split((char[])[' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (word == "|")
                continue;
            if (word == "-")
            {
                for (var i = 0; i < open.Count; i++)
                    notes[open[i]] = notes[open[i]] with { steps = notes[open[i]].steps + 1 };
                step++;
                continue;
            }
            open.Clear();
            if (word != ".")
            {
                foreach (var part in word.Split('+'))
                {
                    var midi = part == "x" ? -1 : Midi(part);
                    if (midi is null)
                        return (notes, step, $"'{word}' at step {step + 1} is not a note (such as C4, F#3, Bb5), x, - or .");
                    open.Add(notes.Count);
                    notes.Add(new Note(step, 1, midi.Value));
                }
            }
            step++;
        }
        return (notes, step, null);
    }

    private static int? Midi(string name)
    {
        if (name.Length < 2)
            return null;
        int? tone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => null,
        };
        if (tone is null)
            return null;
        var i = 1;
        if (name[i] == '#')
        {
            tone++;
            i++;
        }
        else if (name[i] == 'b')
        {
            tone--;
            i++;
        }
        if (i != name.Length - 1 || name[i] is < '0' or > '8')
            return null;
        return (name[i] - '0' + 1) * 12 + tone;
    }

    public static float Frequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
}
