namespace NozzleRush.Desktop.Video;

/// <summary>
/// Where the run's sound joins its video: the game's sound mixed on the same fixed clock as the frames, one game
/// frame's worth of samples at a time (<see cref="GameSoundtrack"/>). <see cref="FfmpegVideoWriter"/> takes it as
/// a second raw input beside the frames; an animated PNG has no sound.
/// </summary>
internal interface IVideoSoundtrack
{
    int sampleRate { get; }

    int channels { get; }

    /// <summary>Mixes the sound of game frame <paramref name="frame"/> (interleaved samples, −1…1) into <paramref name="samples"/>.</summary>
    void MixFrame(int frame, Span<float> samples);
}
