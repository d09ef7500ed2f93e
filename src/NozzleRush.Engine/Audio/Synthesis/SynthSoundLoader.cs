/*
 * Fills a SynthSound from its document, then reports timing and step faults against the field that
 * holds them, such as voices[0].start. The checks run on past a fault, so one load can report
 * several, and the sound is returned either way.
 */
namespace NozzleRush.Engine;

/// <summary>Binds a synthesis description and checks what binding cannot: the sequencer's steps and the voices' timing.</summary>
public sealed class SynthSoundLoader : AssetLoader<SynthSound>
{
    protected override SynthSound LoadAsset(AssetLoadContext context)
    {
        var sound = new SynthSound();
        if (!context.isDocument)
        {
            context.Error("a synthesized sound is a document (type: SynthSound)");
            return sound;
        }
        context.Bind(sound);
        if (sound.voices.Count == 0 && sound.tracks.Count == 0)
            context.Error("the sound has neither voices nor tracks, so it would be silent", "voices");
        for (var i = 0; i < sound.voices.Count; i++)
        {
            if (sound.voices[i].start >= sound.length)
                context.Error($"starts at {sound.voices[i].start} s, after the sound's {sound.length} s", $"voices[{i}].start");
        }
        for (var i = 0; i < sound.tracks.Count; i++)
        {
            // Only the step count and error matter here. Rendering parses the text again and
            // ignores the error, so a bad word is reported at this point or not at all.
            var (_, steps, error) = SynthNotes.Parse(sound.tracks[i].notes);
            if (error is not null)
                context.Error(error, $"tracks[{i}].notes");
            else if (steps == 0)
                context.Error("the track has no steps", $"tracks[{i}].notes");
            else if (sound.loop && !WholeRepeats(sound.length, steps * sound.stepSeconds))
                context.Error($"a loop of {sound.length} s does not hold a whole number of the track's {steps} steps ({steps * sound.stepSeconds:0.###} s), so it would stumble at the seam", $"tracks[{i}].notes");
        }
        return sound;
    }

    /// <summary>
    /// A 2 s loop holds a 0.5 s pattern 4 times and passes; a 1.25 s pattern gives 1.6 and fails.
    /// The lower bound rejects a pattern far longer than the loop, whose ratio would round to 0.
    /// </summary>
    private static bool WholeRepeats(float length, float pattern)
    {
        var repeats = length / pattern;
        return MathF.Abs(repeats - MathF.Round(repeats)) < 1e-3f && repeats >= 0.999f;
    }
}
