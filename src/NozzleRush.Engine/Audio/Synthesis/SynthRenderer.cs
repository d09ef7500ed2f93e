/*
 * Sums voices and sequencer notes into one shared mono buffer, then scales the finished mix.
 * Render works out a start, held time, pitch and level for each standalone voice and each track
 * note, and Voice adds that sound through oscillator, optional filter and envelope. A single
 * random state is passed through the calls in order, voices before tracks, so adding or reordering
 * voices changes the noise of those after them. Finish must run last, because its scale depends on
 * the peak of the whole sum.
 */
namespace NozzleRush.Engine;

/// <summary>Renders a <see cref="SynthSound"/> to mono samples in −1…1.</summary>
internal static class SynthRenderer
{
    /// <summary>The filter's cutoff is recomputed this often (samples) while it sweeps.</summary>
    private const int FilterUpdate = 16;

    public static float[] Render(SynthSound sound)
    {
        var output = new float[sound.sampleCount];
        // The low bit is forced on because a zero state would make Noise return the same value for
        // ever; seed 0 gives state 1. The one-element array lets successive Voice calls advance
        // the same state.
        var random = new uint[] { (uint)sound.seed * 2654435761u | 1u };
        foreach (var voice in sound.voices)
        {
            var duration = voice.duration > 0f ? voice.duration : Math.Max(0f, sound.length - voice.start);
            Voice(voice, voice.start, duration, voice.frequency, voice.volume, sound, output, random);
        }
        foreach (var track in sound.tracks)
        {
            var (notes, steps, _) = SynthNotes.Parse(track.notes);
            if (steps == 0)
                continue;
            var step = sound.stepSeconds;
            var patternSeconds = steps * step;
            // The margin keeps rounding in the summed offset from starting an extra pattern at the
            // end: 16 steps of 0.125 s in a 2 s sound play once, as offset 2 is not below 1.9999.
            for (var offset = 0f; offset < sound.length - 1e-4f; offset += patternSeconds)
            {
                foreach (var note in notes)
                {
                    var start = offset + note.step * step;
                    if (start >= sound.length - 1e-4f)
                        continue;
                    // A note without its own duration gives up half its release, so it overlaps
                    // the next only slightly: one 0.125 s step with a 0.05 s release is held 0.1 s
                    // and fades out at 0.15 s. The floor of 0.005 s below covers releases longer
                    // than the note.
                    var held = track.voice.duration > 0f ? track.voice.duration : note.steps * step - track.voice.release * 0.5f;
                    var f = note.midi < 0 ? track.voice.frequency : SynthNotes.Frequency(note.midi + track.transpose);
                    Voice(track.voice, start, Math.Max(0.005f, held), f, track.voice.volume * track.volume, sound, output, random);
                }
            }
        }
        Finish(output, sound.volume);
        return output;
    }

    /// <summary>
    /// Adds one sound to the buffer for held plus release seconds; f0 is the starting pitch and
    /// replaces the voice's own frequency.
    /// </summary>
    private static void Voice(SynthVoice v, float start, float held, float f0, float level, SynthSound sound, float[] output, uint[] random)
    {
        var rate = (float)sound.sampleRate;
        var n = output.Length;
        var total = held + v.release;
        var count = (int)(total * rate);
        var first = (int)(start * rate);
        // The sweep keeps its ratio at other pitches: a voice going from 440 to 220 Hz, played at
        // 880, ends at 440.
        var f1 = v.frequencyEnd > 0f ? v.frequencyEnd * (f0 / v.frequency) : f0;
        // Only a steady pitch can be tuned this way; 440.6 Hz in a 0.5 s loop makes 220.3 cycles,
        // rounded to 220, so it plays at 440 Hz.
        if (sound.loop && f1 == f0 && v.vibratoDepth == 0f && v.wave != SynthWave.Noise)
            f0 = f1 = MathF.Max(1f, MathF.Round(f0 * sound.length)) / sound.length; // a whole number of cycles in the loop
        var c0 = v.cutoff;
        var c1 = v.cutoffEnd > 0f ? v.cutoffEnd : c0;
        var phase = 0.0;
        float noiseA = Noise(random), noiseB = Noise(random);
        var filter = new StateVariableFilter();
        for (var i = 0; i < count; i++)
        {
            var t = i / rate;
            // Sweeps finish when the note is let go, so the release stays at the final pitch and
            // cutoff.
            var along = held > 0f ? Math.Min(1f, t / held) : 1f;
            var f = f0 * MathF.Pow(f1 / f0, along);
            if (v.vibratoDepth > 0f)
                f *= MathF.Pow(2f, v.vibratoDepth / 12f * MathF.Sin(2f * MathF.PI * v.vibratoRate * t));
            phase += f / rate;
            // Each completed cycle also moves noise on to its next random value. Floor removes
            // several whole cycles at once when the pitch exceeds the sample rate.
            if (phase >= 1.0)
            {
                phase -= Math.Floor(phase);
                noiseA = noiseB;
                noiseB = Noise(random);
            }
            var p = (float)phase;
            var x = v.wave switch
            {
                SynthWave.Sine => MathF.Sin(2f * MathF.PI * p),
                SynthWave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                SynthWave.Square => p < v.duty ? 1f : -1f,
                SynthWave.Saw => 2f * p - 1f,
                _ => noiseA + (noiseB - noiseA) * (0.5f - 0.5f * MathF.Cos(MathF.PI * p)),
            };
            if (v.filter != SynthFilter.None)
            {
                // Sample 0 always tunes, so the filter has its coefficients before the first
                // Process call.
                if (i % FilterUpdate == 0)
                    filter.Tune(c0 * MathF.Pow(c1 / c0, along), v.resonance, rate);
                x = filter.Process(x, v.filter);
            }
            var index = first + i;
            // In a loop the modulo folds the tail back onto the start, even a tail longer than the
            // buffer; otherwise later samples would fall outside too, so the voice ends.
            if (index >= n)
            {
                if (!sound.loop)
                    break;
                index %= n;
            }
            output[index] += x * level * Envelope(v, t, held);
        }
    }

    /// <summary>
    /// Gives the level at t seconds into the note. With attack 0.1, decay 0.1 and sustain 0.5, t =
    /// 0.15 is halfway through the decay and gives 0.75. The release calls this method once more
    /// with t equal to held, which returns before reaching the release branch.
    /// </summary>
    private static float Envelope(SynthVoice v, float t, float held)
    {
        float at;
        if (t < v.attack)
            return v.attack > 0f ? t / v.attack : 1f;
        var afterAttack = t - v.attack;
        at = afterAttack < v.decay && v.decay > 0f ? 1f - (1f - v.sustain) * (afterAttack / v.decay) : v.sustain;
        if (t <= held)
            return at;
        if (v.release <= 0f)
            return 0f;
        // The release starts from the level held at the end of the note.
        var heldLevel = Envelope(v, held, held);
        return heldLevel * MathF.Max(0f, 1f - (t - held) / v.release);
    }

    /// <summary>
    /// Steps a 32-bit xorshift generator, which never reaches zero from a nonzero state, and maps
    /// the result to −1…1.
    /// </summary>
    private static float Noise(uint[] state)
    {
        var x = state[0];
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state[0] = x;
        return x / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>Scales by the sound's volume and keeps the peak inside the range without clipping it.</summary>
    private static void Finish(float[] output, float volume)
    {
        var peak = 0f;
        for (var i = 0; i < output.Length; i++)
        {
            output[i] *= volume;
            peak = MathF.Max(peak, MathF.Abs(output[i]));
        }
        if (peak <= 0.98f)
            return;
        // One factor for the whole buffer keeps the balance between sounds: a peak of 1.96 halves
        // everything. Quieter mixes are not raised.
        var scale = 0.98f / peak;
        for (var i = 0; i < output.Length; i++)
            output[i] *= scale;
    }

    /// <summary>A trapezoidal state-variable filter: stable while its cutoff sweeps.</summary>
    private struct StateVariableFilter
    {
        private float a1, a2, a3, k, ic1, ic2;

        /// <summary>
        /// The clamp keeps the tangent away from half the sample rate, where it grows without
        /// bound; at 22050 Hz the cutoff stops at about 9922 Hz. The running state ic1 and ic2 is
        /// left alone, so retuning during a sweep does not restart the filter.
        /// </summary>
        public void Tune(float cutoff, float q, float rate)
        {
            var g = MathF.Tan(MathF.PI * Math.Clamp(cutoff, 10f, rate * 0.45f) / rate);
            k = 1f / q;
            a1 = 1f / (1f + g * (g + k));
            a2 = g * a1;
            a3 = g * a2;
        }

        /// <summary>
        /// Advances the filter by one sample, so it must be called exactly once per sample and in
        /// order.
        /// </summary>
        public float Process(float x, SynthFilter mode)
        {
            var v3 = x - ic2;
            var v1 = a1 * ic1 + a2 * v3;
            var v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2f * v1 - ic1;
            ic2 = 2f * v2 - ic2;
            return mode switch
            {
                SynthFilter.LowPass => v2,
                SynthFilter.HighPass => x - k * v1 - v2,
                _ => v1,
            };
        }
    }
}
