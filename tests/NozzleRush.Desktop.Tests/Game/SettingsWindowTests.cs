namespace NozzleRush.Desktop.Tests;

/// <summary>The settings card in the real window, opened by a tap on the menu's SETTINGS button.</summary>
public sealed class SettingsWindowTests
{
    private static string TapReplay(string folder, float x, float y, int frames)
    {
        var lines = new List<string>();
        for (var i = 1; i <= frames; i++)
            lines.Add(ReplayLines.Pointer(i / 60f, x, y, held: i is >= 10 and < 16, pressed: i == 10, released: i == 16));
        var path = Path.Combine(folder, "tap-settings.jsonl");
        File.WriteAllLines(path, lines);
        return path;
    }

    private static bool White((byte r, byte g, byte b) p) => p.r > 235 && p.g > 235 && p.b > 235;

    private static bool Green((byte r, byte g, byte b) p) => p.g > 130 && p.r < 90 && p.b < 120;

    private static bool Purple((byte r, byte g, byte b) p) => p.r > 100 && p.b > 170 && p.g < 90;

    // Without the channel's extra the close button follows the privacy button straight away and the card ends
    // under it; with the extra, its row (the purple FEEDBACK) comes first. Regions are in window pixels from the
    // top, at the default size and a wide one; the settings button's centre is given from the bottom.
    [Theory]
    [InlineData("desktop", "en", 540, 960, 476, 220, 170, 612, 190, 630, 60, 692, 100, 706)]
    [InlineData("desktop", "zh-CN", 540, 960, 476, 220, 170, 612, 190, 630, 60, 692, 100, 706)]
    [InlineData("desktop", "en", 1600, 900, 992, 207, 700, 580, 720, 600, 600, 652, 640, 668)]
    [InlineData("vivo", "en", 540, 960, 476, 220, 170, 580, 190, 600, 60, 722, 100, 736)]
    public void The_card_closes_up_where_the_channel_shows_no_extra(string channel, string lang, int w, int h,
        int tapX, int tapY, int rowX0, int rowY0, int rowX1, int rowY1, int belowX0, int belowY0, int belowX1, int belowY1)
    {
        var folder = Directory.CreateTempSubdirectory("nozzlerush-settings-");
        try
        {
            var size = new[] { "--width", w.ToString(System.Globalization.CultureInfo.InvariantCulture), "--height", h.ToString(System.Globalization.CultureInfo.InvariantCulture) };
            var (image, _) = GameProcess.Screenshot("Main", 40, [.. size, "--channel", channel, "--lang", lang, "--replay", TapReplay(folder.FullName, tapX, tapY, 40)]);
            var extra = channel == "vivo";
            var row = image.Share(rowX0, rowY0, rowX1, rowY1, extra ? Purple : Green);
            Assert.True(row > 0.8f, $"the row under PRIVACY POLICY is the {(extra ? "feedback" : "close")} button ({row})");
            var below = image.Share(belowX0, belowY0, belowX1, belowY1, White);
            Assert.True(below < 0.05f, $"the card ends under its close button ({below} white below it)");
            Assert.True(image.Share(belowX0, rowY0, belowX1, rowY1, White) > 0.9f, "the card's margin beside that row");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
