/*
 * Covers two sides of audio: reading WAV files from disk into clips, and the playback state of
 * sources as game time passes. Wav builds the file bytes for the loading test, which writes them
 * to a temporary directory. The playback test makes its clip in code and counts steps of 1/60 s.
 */
using System.Text;
using NozzleRush.Engine.Testing;

namespace NozzleRush.Engine.Tests.Audio;

public sealed class AudioTests
{
    /// <summary>
    /// Builds a PCM file with a 44-byte header. Samples are written as 16-bit values whatever bits
    /// says, so the header is right only with bits left at 16.
    /// </summary>
    private static byte[] Wav(short[] samples, int channels, int rate, int bits = 16, bool truncate = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        var dataBytes = samples.Length * bits / 8;
        // The tags go out as byte arrays because BinaryWriter puts a length prefix before a
        // string.
        w.Write("RIFF"u8.ToArray());
        w.Write(36 + dataBytes);
        w.Write("WAVEfmt "u8.ToArray());
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        w.Write("data"u8.ToArray());
        // With truncate, the header promises 100 bytes more than follow: three samples are 6
        // bytes, declared as 106.
        w.Write(dataBytes + (truncate ? 100 : 0));
        foreach (var s in samples)
            w.Write(s);
        return ms.ToArray();
    }

    [Fact]
    public void A_wav_file_loads_and_a_broken_one_is_an_error_naming_it()
    {
        var dir = Directory.CreateTempSubdirectory("nozzlerush-audio");
        try
        {
            var good = Path.Combine(dir.FullName, "pop.wav");
            File.WriteAllBytes(good, Wav([0, 16384, -32768, 32767], channels: 2, rate: 8000));
            var clip = AudioClip.Load(good);
            Assert.Equal("pop", clip.name);
            // Four values in two channels make two samples per channel; GetData still fills all
            // four, interleaved.
            Assert.Equal((2, 2, 8000), (clip.channels, clip.samples, clip.frequency));
            var data = new float[4];
            clip.GetData(data, 0);
            // 16-bit values are divided by 32768, so -32768 gives exactly -1 and 32767 stays just
            // below 1.
            Assert.Equal([0f, 0.5f, -1f, 32767f / 32768f], data);

            var bad = Path.Combine(dir.FullName, "cut.wav");
            File.WriteAllBytes(bad, Wav([1, 2, 3], 1, 8000, truncate: true));
            var ex = Assert.Throws<InvalidDataException>(() => AudioClip.Load(bad));
            Assert.Contains("cut.wav", ex.Message);
            Assert.Contains("runs past the end", ex.Message);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void Sources_play_to_the_end_hold_under_pause_all_and_stop_when_switched_off()
    {
        using var game = new GameHarness();
        var clip = AudioClip.Create("beep", 22050, 1, 44100); // half a second
        AudioSource? once = null, music = null;
        game.LoadScene("s", () =>
        {
            once = new GameObject("Sfx").AddComponent<AudioSource>();
            once.playOnAwake = false;
            once.clip = clip;
            music = new GameObject("BGM").AddComponent<AudioSource>();
            // playOnAwake is left at its default here, so the music starts with the scene while
            // the other source waits for Play.
            music.clip = clip;
            music.loop = true;
        });
        Assert.True(music!.isPlaying);
        Assert.False(once!.isPlaying);
        once.Play();
        game.Step(15);
        Assert.Equal(0.25f, once.time, 3);

        AudioListener.pause = true;
        game.Step(30);
        Assert.Equal(0.25f, once.time, 3);
        AudioListener.pause = false;
        // 15 steps before the pause and 16 after it make 31/60 = 0.517 s, just past the 0.5 s
        // clip. The 30 paused steps count for nothing.
        game.Step(16);
        Assert.False(once.isPlaying);
        Assert.True(music.isPlaying);
        Assert.InRange(music.time, 0f, 0.5f);

        music.enabled = false;
        Assert.False(music.isPlaying);
        // Enabling starts the source again from the beginning; it does not resume where it was
        // switched off.
        music.enabled = true;
        Assert.True(music.isPlaying);
        Assert.Equal(0f, music.time);
    }
}
