namespace NozzleRush.Engine;

/// <summary>
/// The audio model of one game: live sources, the pause-all switch and the master volume. Playback position
/// advances on unscaled time at <see cref="FramePhase.EndOfFrame"/>; the window host mirrors it onto the sound
/// device, and with no device (or headless) nothing is heard and nothing else changes.
/// </summary>
internal sealed class AudioSystem
{
    private readonly Runtime runtime;
    public readonly List<AudioSource> sources = [];
    public bool paused;
    public float masterVolume = 1f;

    private AudioSystem(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.AddPhaseHandler(FramePhase.EndOfFrame, Advance);
    }

    public static AudioSystem For(Runtime runtime) => runtime.GetService(static r => new AudioSystem(r));

    private void Advance()
    {
        var dt = runtime.time.unscaledDeltaTime;
        for (var i = 0; i < sources.Count; i++)
            sources[i].Advance(dt, paused);
    }
}
