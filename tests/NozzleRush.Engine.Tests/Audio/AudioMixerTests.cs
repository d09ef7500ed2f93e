/*
 * Checks the samples the audio mixer produces by mixing clips with known content into a plain
 * array. Mix works at 1024 Hz, the clips' own rate, so at pitch 1 each output sample is one clip
 * sample. Mixing does not move a source on: positions are set by hand and no game step runs, so
 * repeated calls read from the same place.
 */
using NozzleRush.Engine.Testing;

namespace NozzleRush.Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    // A ramp 0, 0.001, 0.002 … at 1024 Hz (times in 1024ths are exact): a value says where in the clip it came from.
    private static AudioClip Ramp(int samples)
    {
        var clip = AudioClip.Create("ramp", samples, 1, 1024);
        clip.SetData(Enumerable.Range(0, samples).Select(i => i / 1000f).ToArray(), 0);
        return clip;
    }

    private static float[] Mix(GameHarness game, int count)
    {
        var output = new float[count];
        AudioMixer.MixFrame(game.runtime, output, 1024);
        return output;
    }

    [Fact]
    public void Each_playing_source_is_mixed_from_where_it_is_at_its_pitch_and_volume_and_a_loop_wraps()
    {
        using var game = new GameHarness();
        var source = new GameObject("s").AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = Ramp(100);
        Assert.All(Mix(game, 10), v => Assert.Equal(0f, v)); // not started
        source.Play();
        source.time = 50 / 1024f;
        source.pitch = 2f;
        source.volume = 0.5f;
        // Reading starts at sample 50 and moves by 2: samples 50, 52, 54 and 56 at half volume
        // give 0.025 to 0.028.
        var mixed = Mix(game, 4);
        Assert.Equal([0.025f, 0.026f, 0.027f, 0.028f], mixed.Select(v => MathF.Round(v, 4)));
        // Past the end: a one-shot stops there, a loop comes round to the start.
        source.time = 98 / 1024f;
        source.pitch = 1f;
        source.volume = 1f;
        Assert.Equal([0.098f, 0.099f, 0f, 0f], Mix(game, 4).Select(v => MathF.Round(v, 4)));
        // The source is still at sample 98, so the same stretch is read again, now with samples 0
        // and 1 following 99.
        source.loop = true;
        Assert.Equal([0.098f, 0.099f, 0f, 0.001f], Mix(game, 4).Select(v => MathF.Round(v, 4)));
    }

    [Fact]
    public void Master_volume_mute_and_pause_all_are_heard_as_the_device_would_and_the_sum_stays_in_range()
    {
        using var game = new GameHarness();
        var clip = AudioClip.Create("full", 100, 1, 1024);
        clip.SetData(Enumerable.Repeat(0.8f, 100).ToArray(), 0);
        var a = new GameObject("a").AddComponent<AudioSource>();
        var b = new GameObject("b").AddComponent<AudioSource>();
        a.clip = b.clip = clip;
        a.Play();
        b.Play();
        Assert.All(Mix(game, 5), v => Assert.Equal(1f, v)); // 1.6 held at full scale
        AudioListener.volume = 0.25f;
        // 1.6 × 0.25 = 0.4 shows that the master volume acts before the limit; limiting first
        // would give 0.25.
        Assert.All(Mix(game, 5), v => Assert.Equal(0.4f, v, 4));
        b.mute = true;
        Assert.All(Mix(game, 5), v => Assert.Equal(0.2f, v, 4));
        AudioListener.pause = true;
        b.mute = false;
        // Only b is exempt from the pause, so a falls silent and one source remains: 0.8 × 0.25 =
        // 0.2.
        b.ignoreListenerPause = true;
        Assert.All(Mix(game, 5), v => Assert.Equal(0.2f, v, 4));
    }
}
