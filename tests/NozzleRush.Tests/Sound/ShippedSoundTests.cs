/*
 * Renders the sound files of the content folder and checks that the play scene has a sound for
 * what it plays. The theory runs once per yaml file that the data method finds, so a new sound is
 * covered without touching the tests. The fact starts a game and holds its live board against the
 * board's own fields and the theme files.
 */
using NozzleRush.Engine;
using NozzleRush.Tests.Acceptance;

namespace NozzleRush.Tests.Sound;

public sealed class ShippedSoundTests
{
    public static TheoryData<string> Sounds()
    {
        var data = new TheoryData<string>();
        // Ordinal order keeps the cases in the same sequence whatever order the file system lists
        // them in.
        foreach (var file in Directory.GetFiles(Path.Combine(Autopilot.ShippedContent(), "sounds"), "*.yaml").Order(StringComparer.Ordinal))
            data.Add("sounds/" + Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Every_sound_renders_to_audible_samples_of_its_stated_length(string path)
    {
        var db = new AssetDatabase(new FolderContentStore(Autopilot.ShippedContent()), typeof(SoundBoard).Assembly) { logger = new Logger { consoleEnabled = false } };
        Assert.True(db.TryLoad<SynthSound>(path, out var sound, out var error), error?.Message);
        var clip = sound!.clip;
        // A sound of 0.5 s at 8000 samples per second must give exactly 4000 samples.
        Assert.Equal((int)MathF.Round(sound.length * sound.sampleRate), clip.samples);
        Assert.Equal(sound.sampleRate, clip.frequency);
        var data = new float[clip.samples];
        clip.GetData(data, 0);
        double energy = 0;
        var peak = 0f;
        foreach (var v in data)
        {
            Assert.True(float.IsFinite(v));
            energy += v * v;
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        var rms = Math.Sqrt(energy / data.Length);
        Assert.True(peak <= 1f, $"peak {peak}");
        // Peak alone would let a lone click through: one full-scale sample among 10000 silent ones
        // has peak 1 but rms 0.01, and fails.
        Assert.True(peak > 0.2f && rms > 0.02, $"{path} is too quiet to hear (peak {peak}, rms {rms:0.0000})");
        // The stated length is the sound's own: it still sounds in its last third, not a long silence after it.
        var tail = data.AsSpan(data.Length * 2 / 3);
        var tailPeak = 0f;
        foreach (var v in tail)
            tailPeak = MathF.Max(tailPeak, MathF.Abs(v));
        Assert.True(tailPeak > 0.001f, $"{path} is silent after {sound.length * 2 / 3:0.00} s of its {sound.length} s");
    }

    [Fact]
    public void Every_cue_and_theme_of_the_play_scene_has_a_sound()
    {
        using var game = Autopilot.StartGame();
        var board = SoundBoard.instance!;
        // Reflection takes public fields declared exactly as SynthSound, so a new cue is checked
        // as soon as it is declared.
        foreach (var field in typeof(SoundBoard).GetFields().Where(f => f.FieldType == typeof(SynthSound)))
            Assert.True(field.GetValue(board) is SynthSound, $"{field.Name} has no sound");
        var themes = Directory.GetFiles(Path.Combine(Autopilot.ShippedContent(), "themes"), "*.yaml")
            .Select(f => AssetDatabase.Of(game.runtime)!.Load<LevelEnvironment>("themes/" + Path.GetFileNameWithoutExtension(f))!.Name);
        // Music may be keyed by the full theme name or its first word, so "Desert Night" is also
        // served by "Desert".
        foreach (var theme in themes)
            Assert.True(board.themeMusic.ContainsKey(theme) || board.themeMusic.ContainsKey(theme.Split(' ')[0]), $"no music for the theme '{theme}'");
        Assert.Empty(game.Errors);
    }
}
