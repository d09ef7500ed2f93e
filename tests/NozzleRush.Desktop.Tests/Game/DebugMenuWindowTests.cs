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
}
