using System.Globalization;

namespace NozzleRush.Desktop.Tests;

/// <summary>The debug menu scene drawn in the real window: its buttons, captions and the green Play bar.</summary>
public sealed class DebugMenuWindowTests
{
    private static (byte r, byte g, byte b) Top(PngImage image, int x, int yFromTop) => image.At(x, image.height - 1 - yFromTop);

    [Fact]
    public void The_debug_menu_draws_its_buttons_and_captions()
    {
        var (image, summary) = GameProcess.Screenshot("DebugMenu", 10);
        Assert.Equal("DebugMenu", summary.GetProperty("scene").GetString());
        var background = Top(image, 10, 10);
        Assert.True(background.b > background.r && background.r < 60, $"background {background}");
        var play = Top(image, 100, 826); // left part of the Play bar, clear of its caption
        Assert.True(play.g > 140 && play.r < 100 && play.b < 120, $"Play bar {play}");
        var button = Top(image, 70, 451); // the UI switch, left of its caption
        Assert.True(button.b > background.b + 20, $"switch button {button}");
        // The captions are drawn: the switch row holds white letter pixels.
        var white = 0;
        for (var x = 200; x < 340; x++)
        {
            var p = Top(image, x, 451);
            if (p.r > 200 && p.g > 200 && p.b > 200)
                white++;
        }
        Assert.InRange(white, 3, 100);
        // The build date under Play, in its grey-blue, clear of the banner below.
        Assert.InRange(image.Share(120, 884, 420, 902, p => p.b > 150 && p.b > p.r + 20 && p.r > 90), 0.03f, 0.5f);
        Assert.Equal(0f, image.Share(0, 908, 540, 926, p => p.b > 150 && p.b > p.r + 20 && p.r > 90));
    }

    [Fact]
    public void The_debug_overlay_reads_on_a_dark_plate_over_the_sky()
    {
        // Four quick taps in the top-left corner, DEBUG INFO, PLAY: the menu of the play scene with the overlay.
        var lines = new List<string>();
        void Tap(float t, float x, float yFromTop)
        {
            lines.Add(ReplayLines.Pointer(t, x, 960 - yFromTop, held: true, pressed: true));
            lines.Add(ReplayLines.Pointer(t + 0.05f, x, 960 - yFromTop, released: true));
        }
        foreach (var t in new[] { 0.3f, 0.5f, 0.7f, 0.9f })
            Tap(t, 30, 30);
        Tap(1.6f, 270, 522);
        Tap(2.2f, 270, 825);
        lines.Add(ReplayLines.Pointer(4.5f, 270, 480));
        var dir = Directory.CreateTempSubdirectory("nozzlerush-debug-overlay-");
        try
        {
            var replay = Path.Combine(dir.FullName, "overlay.jsonl");
            File.WriteAllLines(replay, lines);
            var png = Path.Combine(dir.FullName, "overlay.png");
            var r = GameProcess.Run(["--level", "1", "--fixed-step", "--replay", replay, "--frames", 240.ToString(CultureInfo.InvariantCulture), "--screenshot", png, "--data-dir", Path.Combine(dir.FullName, "data")]);
            Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");
            var image = PngImage.Load(png);
            // Left of the menu's native ad, where the overlay's lines start: the plate under white letters, where
            // the light blue sky was.
            static bool Dark((byte r, byte g, byte b) p) => p.r < 70 && p.g < 70 && p.b < 80;
            static bool Letter((byte r, byte g, byte b) p) => p.r > 200 && p.g > 200 && p.b > 200;
            Assert.True(image.Share(4, 350, 40, 480, Dark) > 0.5f, "the overlay's plate");
            Assert.InRange(image.Share(4, 350, 40, 480, Letter), 0.02f, 0.5f);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
