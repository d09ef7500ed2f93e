namespace NozzleRush.Desktop.Video;

/// <summary>
/// Where the run's sound joins its video once the game makes sound: the game's cues mixed on the same fixed clock
/// as the frames, one frame's worth of samples at a time. Nothing implements it yet, and a video without one is
/// silent; <see cref="FfmpegVideoWriter"/> would take it as a second raw input beside the frames.
/// </summary>
internal interface IVideoSoundtrack
{
    int sampleRate { get; }

    int channels { get; }

    /// <summary>Mixes the sound of game frame <paramref name="frame"/> (interleaved samples, −1…1) into <paramref name="samples"/>.</summary>
    void MixFrame(int frame, Span<float> samples);
}
