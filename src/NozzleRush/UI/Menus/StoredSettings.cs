using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Applies the stored music and vibration choices when the play scene starts, so they hold from the first frame of
/// a run and not only once the settings panel has been opened.
/// </summary>
public sealed class StoredSettings : Behaviour
{
    protected override void Start()
    {
        var music = Prefs.GetInt(Settings.MusicKey, 1) == 1;
        var vibration = Prefs.GetInt(Settings.VibrationKey, 1) == 1;
        if (HalvoManager.instance?.BGM is { } bgm && IsAlive(bgm))
            bgm.enabled = music;
        if (GameManager.Instance is { } gm)
            gm.haptics = vibration;
        Haptics.enabled = vibration;
    }
}
