using NozzleRush.Engine;

namespace NozzleRush.Desktop.Video;

/// <summary>The run's own sound for its video: what the game is playing each frame, mixed in software (mono, 44.1 kHz).</summary>
internal sealed class GameSoundtrack(Runtime runtime) : IVideoSoundtrack
{
    public int sampleRate => 44100;

    public int channels => 1;

    public void MixFrame(int frame, Span<float> samples)
    {
        samples.Clear();
        AudioMixer.MixFrame(runtime, samples, sampleRate);
    }
}
