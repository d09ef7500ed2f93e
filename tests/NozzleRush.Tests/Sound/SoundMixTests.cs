/*
 * Starts the play scene through a RewardRig and reads the outcome from the listener and the music
 * source. Stored volumes go in when the rig is built, while the switch is worked by pressing the
 * settings panel's buttons.
 */
using NozzleRush.Engine;
using NozzleRush.Tests.Rewards;

namespace NozzleRush.Tests.Sound;

/// <summary>The master and music volumes from the store, and the music switch, on the shipped play scene.</summary>
public sealed class SoundMixTests
{
    private static AudioSource Music() => RewardRig.Find("HalvoManager/BGM").GetComponent<AudioSource>()!;

    /// <summary>
    /// The music level is half the stored value and leaves the master out: 0.2 gives 0.1 even with
    /// the master at 0.5. Out-of-range values are clamped first, so -1 becomes 0 and 7 becomes 1,
    /// giving 0.5.
    /// </summary>
    [Theory]
    [InlineData(null, null, 1f, 0.5f * SoundBoard.DefaultMusicVolume)]
    [InlineData(0.5f, 0.2f, 0.5f, 0.1f)]
    [InlineData(-1f, 7f, 0f, 0.5f)]
    public void The_stored_volumes_set_the_master_and_the_music_level_within_their_range(float? master, float? music, float listener, float bgm)
    {
        var store = new Dictionary<string, object>();
        // A null leaves the key out of the store, which exercises the defaults.
        if (master is { } m)
            store[SoundBoard.MasterVolumeKey] = m;
        if (music is { } v)
            store[SoundBoard.MusicVolumeKey] = v;
        using var rig = new RewardRig(store);
        Assert.Equal(listener, AudioListener.volume, 4);
        Assert.Equal(bgm, Music().volume, 4);
    }

    [Fact]
    public void The_music_switch_stops_and_restarts_the_theme_track()
    {
        using var rig = new RewardRig();
        var track = Music().clip;
        Assert.NotNull(track);
        Assert.StartsWith("music-", track!.name);
        Assert.True(Music().isPlaying);
        rig.Press("UI/MainUI/SettingButton");
        rig.Press("UI/SettingPanel/Card/Music/Switch");
        Assert.False(Music().isPlaying);
        rig.Press("UI/SettingPanel/Card/Music/Switch");
        Assert.True(Music().isPlaying);
        Assert.Same(track, Music().clip);
    }
}
