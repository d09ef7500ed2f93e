/*
 * Tests sounds that are described in YAML and computed as samples: waveforms, envelopes, filters,
 * note tracks, loops, error positions and the moment of rendering. Load turns a description into a
 * SynthSound through an in-memory database, and Samples reads its clip out as an array.
 * ZeroCrossings and Roughness then measure pitch and brightness, so the tests need no stored
 * reference audio. The last tests compare a clip's samples with a direct SynthRenderer.Render of a
 * separately loaded copy.
 */
using static NozzleRush.Engine.Tests.Content.ContentKit;

namespace NozzleRush.Engine.Tests.Audio;

public sealed class SynthSoundTests
{
    private static SynthSound Load(string text)
    {
        // The type line goes in front of the text, so line n of a test's text is line n + 1 of the
        // document.
        var db = Database(("sounds/s.yaml", "type: SynthSound\n" + text));
        Assert.True(db.TryLoad<SynthSound>("sounds/s", out var sound, out var error), error?.Message);
        return sound!;
    }

    private static float[] Samples(SynthSound sound)
    {
        var clip = sound.clip;
        var data = new float[clip.samples];
        clip.GetData(data, 0);
        return data;
    }

    /// <summary>
    /// Two crossings make one cycle, so the count divided by twice the duration is the frequency.
    /// Zero counts as positive, so a silent stretch has no crossings.
    /// </summary>
    private static int ZeroCrossings(ReadOnlySpan<float> s)
    {
        var n = 0;
        for (var i = 1; i < s.Length; i++)
        {
            if ((s[i - 1] < 0f) != (s[i] < 0f))
                n++;
        }
        return n;
    }

    // How rough the signal is: the energy of its first difference against its own energy (high frequencies score high).
    private static double Roughness(ReadOnlySpan<float> s)
    {
        // Dividing by the signal's own energy makes the score independent of volume. The input
        // must not be silent, or this becomes 0 / 0.
        double d = 0, e = 0;
        for (var i = 1; i < s.Length; i++)
        {
            d += (s[i] - s[i - 1]) * (s[i] - s[i - 1]);
            e += s[i] * s[i];
        }
        return d / e;
    }

    [Fact]
    public void A_sine_renders_its_stated_length_at_its_pitch_and_a_sweep_moves_the_pitch()
    {
        var steady = Samples(Load("length: 0.5\nsampleRate: 8000\nvoices:\n  - { wave: Sine, frequency: 400, attack: 0, release: 0 }"));
        Assert.Equal(4000, steady.Length);
        // 400 Hz for half a second: 200 cycles, two crossings each.
        Assert.InRange(ZeroCrossings(steady), 396, 402);
        // The peak must come near full scale but stay below it.
        Assert.InRange(steady.Max(), 0.9f, 0.98f);

        var sweep = Samples(Load("length: 0.5\nsampleRate: 8000\nvoices:\n  - { wave: Sine, frequency: 800, frequencyEnd: 200, attack: 0, release: 0 }"));
        // Each slice is 50 ms. A steady 800 Hz would cross 80 times in it and a steady 200 Hz 20
        // times; asking for a factor of 3 instead of 4 allows for the pitch moving within the
        // slices.
        var early = ZeroCrossings(sweep.AsSpan(0, 400));
        var late = ZeroCrossings(sweep.AsSpan(3600, 400));
        Assert.True(early > 3 * late, $"falls from 800 Hz to 200 Hz ({early} crossings early, {late} late)");
    }

    [Fact]
    public void The_envelope_shapes_the_level_and_the_voice_starts_where_it_is_placed()
    {
        // At 8000 Hz the voice starts at sample 2000, peaks at 2400, reaches its sustain level at
        // 2800, is let go at 4000 and is silent from 4800. The release comes after the duration
        // and is not part of it.
        var s = Samples(Load("length: 1\nsampleRate: 8000\nvoices:\n  - { wave: Square, frequency: 100, start: 0.25, duration: 0.25, attack: 0.05, decay: 0.05, sustain: 0.5, release: 0.1 }"));
        Assert.All(s[..1999], v => Assert.Equal(0f, v));
        // A 100 Hz square repeats every 80 samples, so even the 100-sample window holds a full
        // cycle and its true peak.
        float Peak(int from, int to) => s[from..to].Max(MathF.Abs);
        // Peak reached after the attack, half of it held after the decay, nothing after the release.
        Assert.True(Peak(2400, 2500) > 1.8f * Peak(3200, 3900), "decays to the sustain level");
        Assert.InRange(Peak(3200, 3900) / Peak(2400, 2500), 0.45f, 0.55f);
        Assert.Equal(0f, Peak(4900, 8000));
    }

    [Theory]
    [InlineData("LowPass", false)]
    [InlineData("HighPass", true)]
    public void A_filter_takes_away_the_other_end_of_the_noise(string filter, bool brighter)
    {
        // The voice's brace is left open so that the same text can be closed as it is or extended
        // with a filter first.
        const string noise = "length: 0.5\nsampleRate: 22050\nvoices:\n  - { wave: Noise, frequency: 20000, attack: 0, release: 0";
        var plain = Roughness(Samples(Load(noise + " }")));
        var filtered = Roughness(Samples(Load(noise + $", filter: {filter}, cutoff: {(brighter ? 6000 : 500)} }}")));
        if (brighter)
            Assert.True(filtered > 1.3 * plain, $"{filtered} against {plain}");
        else
            Assert.True(filtered < 0.1 * plain, $"{filtered} against {plain}");
    }

    [Fact]
    public void A_sequencer_track_plays_its_notes_at_their_steps_and_repeats_to_the_end()
    {
        // 120 bpm, 2 steps a beat: 0.25 s a step. A4 for two steps, a rest, then A5; the 1 s pattern comes twice.
        var s = Samples(Load("length: 2\nsampleRate: 8000\nbpm: 120\nstepsPerBeat: 2\ntracks:\n  - voice: { wave: Sine, attack: 0, release: 0 }\n    notes: \"A4 - | . A5\""));
        Assert.Equal(16000, s.Length);
        Assert.InRange(ZeroCrossings(s.AsSpan(0, 2000)), 215, 225);     // 440 Hz over 0.25 s
        Assert.Equal(0f, s[4000..6000].Max(MathF.Abs));                  // the rest
        Assert.InRange(ZeroCrossings(s.AsSpan(6000, 2000)), 435, 445);  // 880 Hz
        Assert.InRange(ZeroCrossings(s.AsSpan(8000, 2000)), 215, 225);  // the second time round
    }

    [Fact]
    public void A_loop_wraps_its_tail_to_the_start_and_tunes_steady_tones_to_whole_cycles()
    {
        // 7.3 cycles would not fit; tuned to 7 the last sample leads straight into the first.
        var tone = Samples(Load("length: 0.1\nloop: true\nsampleRate: 8000\nvoices:\n  - { wave: Sine, frequency: 73, attack: 0, release: 0 }"));
        // At 70 Hz one sample moves the phase by about 0.055 radians, which keeps the seam under
        // 0.1. Untuned, the tone would break off 0.3 of a cycle in, near 0.95.
        Assert.True(MathF.Abs(tone[^1] - tone[0]) < 0.1f, $"seam {tone[^1]} → {tone[0]}");

        // The voice is let go at 0.95 s and its release runs to 1.25 s, so the last 0.25 s has to
        // land on the first 2000 samples.
        var ring = Samples(Load("length: 1\nloop: true\nsampleRate: 8000\nvoices:\n  - { wave: Sine, frequency: 200, start: 0.9, duration: 0.05, release: 0.3 }"));
        Assert.True(ring[..1000].Max(MathF.Abs) > 0.1f, "the release past the end rings at the start");
    }

    [Fact]
    public void Rendering_is_the_same_every_time_and_kept_once_made()
    {
        const string doc = "length: 0.2\nseed: 7\nvoices:\n  - { wave: Noise, frequency: 5000 }";
        var a = Load(doc);
        // The clip is made once per sound; the next line loads the document twice to compare two
        // separate renderings.
        Assert.Same(a.clip, a.clip);
        Assert.Equal(Samples(a), Samples(Load(doc)));
        Assert.NotEqual(Samples(a), Samples(Load(doc.Replace("seed: 7", "seed: 8"))));
    }

    // Lines count from the "type:" line the test puts first; columns point at the bad value.
    [Theory]
    [InlineData("length: 1\ntracks:\n  - notes: \"C4 H4\"", "tracks[0].notes", 4, 12, "'H4' at step 2 is not a note")]
    [InlineData("length: 1\ntracks:\n  - notes: \"| |\"", "tracks[0].notes", 4, 12, "no steps")]
    [InlineData("length: 1.1\nloop: true\nbpm: 120\ntracks:\n  - notes: \"C4 D4\"", "tracks[0].notes", 6, 12, "whole number")]
    [InlineData("length: 1", "voices", 1, 1, "silent")] // the field left out: the document itself
    [InlineData("length: 1\nvoices: []\ntracks: []", "voices", 3, 9, "silent")]
    [InlineData("length: 1\nvoices:\n  - { wave: Sine }\n  - { start: 2 }", "voices[1].start", 5, 14, "after the sound's")]
    [InlineData("length: 1\nsampleRate: 400\nvoices:\n  - {}", "sampleRate", 3, 13, "from 8000 to 48000")]
    [InlineData("length: 1\nvoices:\n  - { wave: Buzz }", "wave", 4, 13, "Buzz")]
    public void A_broken_description_fails_naming_the_field_and_where_it_stands(string text, string field, int line, int column, string reason)
    {
        var db = Database(("sounds/bad.yaml", "type: SynthSound\n" + text));
        Assert.False(db.TryLoad<SynthSound>("sounds/bad", out _, out var error));
        // Only the first error is checked, so each row should hold one fault or have the expected
        // one come first.
        var bad = error!.errors[0];
        Assert.Equal(("sounds/bad.yaml", line, column), (bad.file, bad.line, bad.column));
        Assert.Contains(field, bad.field);
        Assert.Contains(reason, bad.message);
        // The message opens with file, line and column in that order, as the row gives them.
        Assert.StartsWith($"sounds/bad.yaml:{line}:{column}: ", error.Message);
    }

    /// <summary>
    /// Includes noise and a voice that starts late, so the comparisons below also cover random
    /// samples and placement.
    /// </summary>
    private const string Chord = "length: 0.3\nsampleRate: 8000\nvoices:\n  - { wave: Saw, frequency: 220 }\n  - { wave: Noise, start: 0.1, volume: 0.3 }";

    [Fact]
    public void A_clip_knows_its_length_before_rendering_and_renders_the_same_samples_when_read()
    {
        var sound = Load(Chord);
        var clip = sound.clip;
        Assert.Same(clip, sound.clip);
        // 0.3 s at 8000 Hz is 2400 samples. Both length checks come before Samples reads the data,
        // because they must not depend on a finished rendering.
        Assert.Equal(2400, clip.samples);
        Assert.Equal(0.3f, clip.length, 4);
        // Rendered from a second load, so the clip under test is not touched before Samples reads
        // it.
        var eager = SynthRenderer.Render(Load(Chord));
        Assert.Equal(eager, Samples(sound));
        Assert.Equal(eager, clip.rawData);
        Assert.True(clip.version > 0, "reading the samples counts as a change, so a host uploads them");
    }

    [Fact]
    public void Rendering_ahead_on_the_thread_pool_gives_the_same_samples()
    {
        var ahead = Load(Chord).clip;
        // Nothing here waits for the work to finish, so reading rawData must give the complete
        // samples however far it has got.
        ahead.MakeAhead();
        Assert.Equal(SynthRenderer.Render(Load(Chord)), ahead.rawData);
    }

    [Fact]
    public void Writing_into_a_clip_that_has_not_rendered_yet_keeps_the_rendered_rest()
    {
        var clip = Load(Chord).clip;
        // The write comes before anything has read the clip. If it took the place of the
        // rendering, everything outside samples 10 and 11 would be missing.
        Assert.True(clip.SetData([0.5f, 0.5f], 10));
        var expected = SynthRenderer.Render(Load(Chord));
        expected[10] = expected[11] = 0.5f;
        Assert.Equal(expected, clip.rawData);
    }
}
