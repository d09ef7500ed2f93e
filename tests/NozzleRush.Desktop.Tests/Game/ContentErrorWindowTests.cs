namespace NozzleRush.Desktop.Tests;

/// <summary>A broken level in the real window: the game plays the others and a red panel at the top names the fault.</summary>
public sealed class ContentErrorWindowTests : IDisposable
{
    private readonly string copy = Directory.CreateTempSubdirectory("nozzlerush-broken-content-").FullName;

    public void Dispose() => Directory.Delete(copy, true);

    private static bool PanelRed((byte r, byte g, byte b) p) => p.r > 110 && p.g < 80 && p.b < 80;

    private static bool Orange((byte r, byte g, byte b) p) => p.r > 200 && p.g is > 90 and < 180 && p.b < 90;

    [Fact]
    public void A_broken_level_shows_an_error_panel_over_the_game_that_still_runs()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var level = Path.Combine(copy, "levels", "level1.yaml");
        var text = File.ReadAllText(level);
        var at = text.IndexOf("components:\n", StringComparison.Ordinal) + "components:\n".Length;
        File.WriteAllText(level, text[..at] + "  - NoSuchPart\n" + text[at..]);

        var (image, summary) = GameProcess.Screenshot("Main", 20, "--content", copy);

        Assert.Equal("Main", summary.GetProperty("scene").GetString());
        Assert.True(image.Share(30, 20, 510, 90, PanelRed) > 0.5f, "the error panel across the top");
        Assert.Equal(0f, image.Share(30, 140, 510, 200, PanelRed));
        Assert.True(image.Share(150, 715, 390, 765, Orange) > 0.5f, "the PLAY button of the level that loaded");
    }
}
