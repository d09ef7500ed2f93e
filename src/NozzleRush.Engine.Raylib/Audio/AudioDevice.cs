/*
 * Mirrors the engine's audio sources onto raylib sounds once per frame. Sync marks the voices
 * unseen, lets SyncSource update or create a voice for each source that has a non-empty clip, then
 * releases the voices left unmarked. SyncSource gets its sound from SoundFor, which uploads a clip
 * again when its version changes, and plays it through an alias owned by the voice. Aliases use
 * the sample data of the uploaded sound, so they have to go before that sound does, both on a new
 * upload and in Dispose.
 */
using Raylib_cs;
using NozzleRush.Engine;

namespace NozzleRush.Engine.Raylib.Audio;

/// <summary>
/// Plays the game's audio model on the sound device: one voice (a sound alias) per live source, clips uploaded
/// once per version. Without a sound device every call is skipped, so the game runs silent and unharmed.
/// Create it after the window exists and call <see cref="Sync"/> once a frame on the main thread.
/// </summary>
public sealed class AudioDevice : IDisposable
{
    /// <summary>
    /// Both dictionaries key by object identity, so two clips or sources that compare equal still
    /// get separate entries.
    /// </summary>
    private readonly Dictionary<AudioClip, (Sound sound, int version)> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> gone = [];
    private bool disposed;

    private sealed class Voice
    {
        public Sound alias;
        public AudioClip? clip;
        public int clipVersion;
        /// <summary>
        /// The playSerial last acted on; a difference from the source's value means a play request
        /// is pending.
        /// </summary>
        public int serial;
        /// <summary>
        /// Tracked here because raylib reports a paused sound as not playing, just like one that
        /// has ended.
        /// </summary>
        public bool paused;
        public bool seen;
    }

    public AudioDevice()
    {
        try
        {
            Raylib_cs.Raylib.InitAudioDevice();
            ready = Raylib_cs.Raylib.IsAudioDeviceReady();
            // Sounds will be played: have them rendered before their first play asks for them.
            if (ready)
                SynthSound.renderAhead = true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // A missing native library or entry point counts as having no device, so Sync and
            // Dispose then make no native calls.
            ready = false;
        }
    }

    /// <summary>A sound device opened; false on machines without one.</summary>
    public bool ready { get; }

    public int voiceCount => voices.Count;

    /// <summary>Brings the device in line with the sources of <paramref name="runtime"/>.</summary>
    public void Sync(Runtime runtime)
    {
        if (!ready || disposed)
            return;
        var system = runtime.FindService<AudioSystem>();
        if (system is null)
            return;
        Raylib_cs.Raylib.SetMasterVolume(1f);
        foreach (var v in voices.Values)
            v.seen = false;
        var sources = system.sources;
        for (var i = 0; i < sources.Count; i++)
            SyncSource(sources[i], system);
        foreach (var (source, voice) in voices)
        {
            // Stale sources are gathered first and removed after the loop, so the dictionary does
            // not change while it is enumerated.
            if (!voice.seen)
                gone.Add(source);
        }
        for (var i = 0; i < gone.Count; i++)
        {
            Release(voices[gone[i]]);
            voices.Remove(gone[i]);
        }
        gone.Clear();
    }

    private void SyncSource(AudioSource source, AudioSystem system)
    {
        var clip = source.clip;
        // Returning before the voice is marked seen means a source that loses its clip has its
        // voice released at the end of this Sync.
        if (clip is null || clip.samples == 0)
            return;
        if (!voices.TryGetValue(source, out var voice))
        {
            // One behind on purpose: with playSerial 5 the voice starts at 4, so a source already
            // playing is started on this first pass.
            voice = new Voice { serial = source.playSerial - 1 };
            voices[source] = voice;
        }
        voice.seen = true;
        // Must run before the check below: it fills clips[clip], and on a new upload it releases
        // the voices using the clip, which sets their clip to null and makes them load a fresh
        // alias.
        var sound = SoundFor(clip);
        if (voice.clip != clip || voice.clipVersion != clips[clip].version)
        {
            Release(voice);
            voice.alias = Raylib_cs.Raylib.LoadSoundAlias(sound);
            voice.clip = clip;
            voice.clipVersion = clips[clip].version;
            // The new alias has not been played yet, so a playing source has to start again on it.
            voice.serial = source.playSerial - 1;
        }
        var held = source.isPaused || (system.paused && !source.ignoreListenerPause);
        Raylib_cs.Raylib.SetSoundVolume(voice.alias, source.EffectiveVolume(system));
        Raylib_cs.Raylib.SetSoundPitch(voice.alias, Math.Max(0.01f, source.pitch));
        if (!source.isPlaying && !source.isPaused)
        {
            // The second test catches a paused voice, for which IsSoundPlaying returns false.
            if (Raylib_cs.Raylib.IsSoundPlaying(voice.alias) || voice.paused)
                Raylib_cs.Raylib.StopSound(voice.alias);
            voice.paused = false;
            // Takes over the current serial without playing, so only a later change of playSerial
            // starts the sound.
            voice.serial = source.playSerial;
            return;
        }
        // A held source with a new serial is played here and paused further down in the same call,
        // which leaves ResumeSound something to resume.
        if (voice.serial != source.playSerial)
        {
            voice.serial = source.playSerial;
            Raylib_cs.Raylib.PlaySound(voice.alias);
            voice.paused = false;
        }
        else if (source.loop && !held && !voice.paused && !Raylib_cs.Raylib.IsSoundPlaying(voice.alias))
        {
            Raylib_cs.Raylib.PlaySound(voice.alias); // the device does not loop a sound; start it again at its end
        }
        if (held && !voice.paused)
        {
            Raylib_cs.Raylib.PauseSound(voice.alias);
            voice.paused = true;
        }
        else if (!held && voice.paused)
        {
            Raylib_cs.Raylib.ResumeSound(voice.alias);
            voice.paused = false;
        }
    }

    private unsafe Sound SoundFor(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var cached) && cached.version == clip.version)
            return cached.sound;
        // Reached with an entry only when its version is outdated; the aliases are released before
        // the sound they share data with is unloaded.
        if (clips.TryGetValue(clip, out cached))
        {
            foreach (var v in voices.Values)
            {
                if (v.clip == clip)
                    Release(v);
            }
            Raylib_cs.Raylib.UnloadSound(cached.sound);
        }
        var data = clip.rawData;
        var pcm = new short[data.Length];
        // Converts floats to 16-bit: 1 becomes 32767, -1 becomes -32767, 0.5 becomes 16383
        // (truncated), and 2 is clamped to 32767.
        for (var i = 0; i < data.Length; i++)
            pcm[i] = (short)(Math.Clamp(data[i], -1f, 1f) * 32767f);
        Sound sound;
        fixed (short* p = pcm)
        {
            // raylib reads samples times channels values through Data, so pcm must hold at least
            // that many and stay pinned during the load.
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples,
                SampleRate = (uint)clip.frequency,
                SampleSize = 16,
                Channels = (uint)clip.channels,
                Data = p,
            };
            sound = Raylib_cs.Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        clips[clip] = (sound, clip.version);
        return sound;
    }

    /// <summary>
    /// A null clip means the voice holds no alias, so a second call does nothing.
    /// </summary>
    private static void Release(Voice voice)
    {
        if (voice.clip is null)
            return;
        Raylib_cs.Raylib.StopSound(voice.alias);
        Raylib_cs.Raylib.UnloadSoundAlias(voice.alias);
        voice.clip = null;
    }

    /// <summary>
    /// Order matters: aliases first, then the sounds they draw on, then the device.
    /// </summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        if (!ready)
            return;
        foreach (var v in voices.Values)
            Release(v);
        voices.Clear();
        foreach (var (sound, _) in clips.Values)
            Raylib_cs.Raylib.UnloadSound(sound);
        clips.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
