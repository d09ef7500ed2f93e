using System.Numerics;
using NozzleRush.Desktop.Tests.UI;
using RL = Raylib_cs.Raylib;

namespace NozzleRush.Desktop.Tests.Services;

/// <summary>The ad overlay in the real window: what covers the game, and a real click on its close button.</summary>
[Collection(ExclusiveWindowInput.Name)]
public sealed class AdOverlayWindowTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    // 540 × 960 window over the 1080 × 1920 canvas: half a pixel per unit. The close button sits 60 units in from
    // the top-right corner and is 260 × 120.
    private static readonly Vector2 ClosePixel = new(540 - 30 - 65, 30 + 30);

    [Fact]
    public void A_video_covers_the_game_and_the_banner_with_its_countdown_and_close_button()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"nozzlerush-ad-overlay-{Guid.NewGuid():N}.png");
        using (var game = new UIGameProcess("--scene", "ad-overlay", "--frames", "4", "--width", "540", "--height", "960", "--screenshot", shot))
        {
            Assert.Equal(0, game.WaitForExit(Limit));
            Assert.DoesNotContain("[error]", game.Output);
        }
        var image = RL.LoadImage(shot);
        try
        {
            // The light game screen and the yellow banner are both under the dark ad screen.
            foreach (var (x, y) in new[] { (20, 480), (270, 800), (20, 940), (270, 940) })
            {
                var p = RL.GetImageColor(image, x, y);
                Assert.True(p.R + p.G + p.B < 3 * 60, $"({x}, {y}) is {p.R},{p.G},{p.B}, not the ad screen");
            }
            var close = RL.GetImageColor(image, (int)ClosePixel.X - 50, (int)ClosePixel.Y);
            Assert.True(close.R > 180 && close.G < 90 && close.B < 90, $"close button pixel is {close.R},{close.G},{close.B}");
            // The countdown's white digit strokes, centred 120 units below the middle.
            var bright = 0;
            for (var y = 510; y < 570; y++)
            {
                for (var x = 230; x < 310; x++)
                {
                    var p = RL.GetImageColor(image, x, y);
                    if (p.R > 200 && p.G > 200 && p.B > 200)
                        bright++;
                }
            }
            Assert.InRange(bright, 100, 80 * 60 / 2);
        }
        finally
        {
            RL.UnloadImage(image);
            File.Delete(shot);
        }
    }

    [Fact]
    public void A_real_click_on_close_ends_the_video_early_as_a_failure()
    {
        using var game = new UIGameProcess("--scene", "ad-overlay", "--frames", "100000");
        var window = UIGameProcess.Tool("xdotool", Limit, "search", "--sync", "--onlyvisible", "--pid", $"{game.processId}").Trim().Split('\n')[0];
        game.WaitForOutput("window: first frame presented", Limit);
        Thread.Sleep(300);
        UIGameProcess.Tool("xdotool", Limit, "mousemove", "--window", window, $"{(int)ClosePixel.X}", $"{(int)ClosePixel.Y}");
        Thread.Sleep(150);
        UIGameProcess.Tool("xdotool", Limit, "mousedown", "1");
        Thread.Sleep(150);
        UIGameProcess.Tool("xdotool", Limit, "mouseup", "1");
        game.WaitForOutput("ad-overlay: video Failed", Limit);
        Assert.DoesNotContain("ad-overlay: video Success", game.Output);
    }
}
