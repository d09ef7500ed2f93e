namespace NozzleRush.Engine;

/// <summary>
/// Plays an <see cref="AudioClip"/>. With <see cref="playOnAwake"/> it starts each time it is switched on; switched
/// off it stops. <see cref="time"/> follows playback on unscaled time, held while paused (by <see cref="Pause"/> or
/// <see cref="AudioListener.pause"/>), and a clip that is not looping stops at its end.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake = true;
    public bool mute;

    /// <summary>Keeps playing through <see cref="AudioListener.pause"/>.</summary>
    public bool ignoreListenerPause;

    private bool playing;
    private bool pausedHere;
    private float position;

    /// <summary>Counts Play calls, so the host can restart the device's voice.</summary>
    internal int playSerial;

    /// <summary>Started and not stopped or finished (true while paused).</summary>
    public bool isPlaying => playing && !pausedHere;

    internal bool isPaused => pausedHere;

    /// <summary>Seconds into the clip.</summary>
    public float time
    {
        get => position;
        set => position = Math.Max(0f, value);
    }

    /// <summary>The volume the device should use now, with master volume and mute applied.</summary>
    internal float EffectiveVolume(AudioSystem system) => mute ? 0f : Mathf.Clamp01(volume) * system.masterVolume;

    public void Play()
    {
        if (clip is null)
            return;
        playing = true;
        pausedHere = false;
        position = 0f;
        playSerial++;
    }

    public void Stop()
    {
        playing = false;
        pausedHere = false;
        position = 0f;
    }

    public void Pause()
    {
        if (playing)
            pausedHere = true;
    }

    public void UnPause() => pausedHere = false;

    protected override void OnEnable()
    {
        AudioSystem.For(Runtime.Require()).sources.Add(this);
        if (playOnAwake)
            Play();
    }

    protected override void OnDisable()
    {
        Stop();
        AudioSystem.For(Runtime.Require()).sources.Remove(this);
    }

    internal void Advance(float dt, bool listenerPaused)
    {
        if (!playing || pausedHere || (listenerPaused && !ignoreListenerPause) || clip is null)
            return;
        position += dt * Math.Max(0f, pitch);
        var length = clip.length;
        if (position < length)
            return;
        if (loop && length > 0f)
            position %= length;
        else
            Stop();
    }

    internal override void CopyFrom(Component source, Cloner.Map map)
    {
        playing = false;
        pausedHere = false;
        position = 0f;
    }
}
