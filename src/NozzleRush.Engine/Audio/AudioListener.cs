namespace NozzleRush.Engine;

/// <summary>The whole game's audio: a pause-all switch and a master volume.</summary>
public static class AudioListener
{
    private static AudioSystem S => AudioSystem.For(Runtime.Require());

    /// <summary>While set, every source that does not ignore it is held where it is (ads pause the game's audio).</summary>
    public static bool pause
    {
        get => S.paused;
        set => S.paused = value;
    }

    /// <summary>Master volume, 0…1.</summary>
    public static float volume
    {
        get => S.masterVolume;
        set => S.masterVolume = Mathf.Clamp01(value);
    }
}
