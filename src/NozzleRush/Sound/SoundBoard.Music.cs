using NozzleRush.Engine;

namespace NozzleRush;

public sealed partial class SoundBoard
{
    /// <summary>Frames to wait for the level's theme before falling back to the default music (scenes without levels).</summary>
    private const int ThemeWaitFrames = 3;

    private bool musicChosen;
    private int musicWait;
    private float musicBaseVolume = -1f;

    /// <summary>The theme the music was chosen for ("" for the default music).</summary>
    public string musicTheme { get; private set; } = "";

    /// <summary>Gives <see cref="HalvoManager.BGM"/> the level theme's music, once the level is built.</summary>
    private void ChooseMusic()
    {
        if (HalvoManager.instance?.BGM is not { } bgm || !IsAlive(bgm))
        {
            musicChosen = true;
            return;
        }
        var theme = FindObjectOfType<LevelEnvironment>();
        if (theme is null && ++musicWait < ThemeWaitFrames)
            return;
        musicChosen = true;
        var sound = MusicFor(theme?.Name ?? "", out var chosen);
        musicTheme = chosen;
        if (sound is null)
            return;
        if (musicBaseVolume < 0f)
            musicBaseVolume = bgm.volume;
        var musicVolume = StoredVolume(MusicVolumeKey, DefaultMusicVolume);
        bgm.volume = musicBaseVolume * musicVolume;
        bgm.loop = true;
        if (bgm.clip != sound.clip)
        {
            bgm.clip = sound.clip;
            if (bgm.isActiveAndEnabled)
                bgm.Play();
        }
        if (bgm.isActiveAndEnabled)
            Record(SoundCue.Music, true, 1f, bgm.volume);
    }

    private SynthSound? MusicFor(string theme, out string chosen)
    {
        chosen = theme;
        if (themeMusic.TryGetValue(theme, out var exact))
            return exact;
        var space = theme.IndexOf(' ', StringComparison.Ordinal);
        if (space > 0 && themeMusic.TryGetValue(chosen = theme[..space], out var base_))
            return base_;
        chosen = "";
        return defaultMusic;
    }
}
