namespace NozzleRush.Desktop.Tests;

/// <summary>A broken level in the real window: the game plays the others and a red panel under the top row names the fault.</summary>
public sealed class ContentErrorWindowTests : IDisposable
{
    private readonly string copy = Directory.CreateTempSubdirectory("nozzlerush-broken-content-").FullName;

    public void Dispose() => Directory.Delete(copy, true);

    private static bool PanelRed((byte r, byte g, byte b) p) => p.r > 110 && p.g < 80 && p.b < 80;

    private static bool Cyan((byte r, byte g, byte b) p) => p.r < 90 && p.g > 200 && p.b > 200;

    private static bool Gold((byte r, byte g, byte b) p) => p.r > 220 && p.g is > 150 and < 220 && p.b < 90;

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
        // Between the menu's top row and its title: the balance stays in view (the level's gem counter is drawn from
        // PLAY on, so the top right is the level behind).
        Assert.True(image.Share(30, 95, 510, 145, PanelRed) > 0.5f, "the error panel below the top row");
        Assert.Equal(0f, image.Share(30, 20, 510, 80, PanelRed));
        Assert.Equal(0f, image.Share(388, 46, 412, 70, Cyan));
        Assert.True(image.Share(36, 46, 62, 70, Gold) > 0.5f, "the balance's coin");
        Assert.Equal(0f, image.Share(30, 170, 510, 230, PanelRed)); // nor over the title
        Assert.True(image.Share(150, 715, 390, 765, Orange) > 0.5f, "the PLAY button of the level that loaded");
    }
}
