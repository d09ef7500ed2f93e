using System.Numerics;
using NozzleRush.Desktop.Demos;
using RL = Raylib_cs.Raylib;

namespace NozzleRush.Desktop.Tests.UI;

/// <summary>The ui-demo in the real window under Xvfb: its pixels, and a real pointer click reaching a handler.</summary>
[Collection(ExclusiveWindowInput.Name)]
public sealed class UIWindowTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>A canvas point (units from the centre, y up) as a window pixel (origin top-left).</summary>
    private static Vector2 Pixel(Vector2 canvasPoint, int width, int height)
    {
        var s = MathF.Min(width / 1080f, height / 1920f);
        return new Vector2(width / 2f + canvasPoint.X * s, height / 2f - canvasPoint.Y * s);
    }

    /// <summary>Share of the pixels of a canvas rect that are dark like caption text (the panel is light).</summary>
    private static float InkShare(Raylib_cs.Image image, Vector2 center, Vector2 size)
    {
        var s = MathF.Min(image.Width / 1080f, image.Height / 1920f);
        var c = Pixel(center, image.Width, image.Height);
        int x0 = (int)(c.X - size.X * s / 2), x1 = (int)(c.X + size.X * s / 2);
        int y0 = (int)(c.Y - size.Y * s / 2), y1 = (int)(c.Y + size.Y * s / 2);
        var ink = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = RL.GetImageColor(image, x, y);
                if (p.R + p.G + p.B < 3 * 110)
                    ink++;
            }
        }
        return ink / (float)((x1 - x0) * (y1 - y0));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_demo_panel_shows_English_and_Chinese_captions(int width, int height)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"nozzlerush-ui-demo-{width}x{height}-{Guid.NewGuid():N}.png");
        using (var game = new UIGameProcess("--scene", "ui-demo", "--frames", "4", "--width", $"{width}", "--height", $"{height}", "--screenshot", shot))
        {
            Assert.Equal(0, game.WaitForExit(Limit));
            Assert.DoesNotContain("Fonts:", game.Output); // no missing or empty glyphs
        }
        var image = RL.LoadImage(shot);
        try
        {
            Assert.Equal((width, height), (image.Width, image.Height));
            var english = InkShare(image, UIDemoScene.EnglishCaptionPosition, UIDemoScene.CaptionSize);
            var chinese = InkShare(image, UIDemoScene.ChineseCaptionPosition, UIDemoScene.CaptionSize);
            // Caption strokes cover a few percent of their boxes; an empty strip of the panel has none.
            Assert.InRange(english, 0.04f, 0.5f);
            Assert.InRange(chinese, 0.04f, 0.5f);
            Assert.Equal(0f, InkShare(image, new Vector2(0, -640), new Vector2(700, 60)));
            // The panel is where the layout puts it at this size: its light colour just inside its left edge.
            var inside = Pixel(new Vector2(-UIDemoScene.PanelSize.X / 2 + 30, 0), width, height);
            var outside = Pixel(new Vector2(-UIDemoScene.PanelSize.X / 2 - 30, 0), width, height);
            Assert.True(RL.GetImageColor(image, (int)inside.X, (int)inside.Y).R > 200);
            Assert.True(RL.GetImageColor(image, (int)outside.X, (int)outside.Y).R < 60);
        }
        finally
        {
            RL.UnloadImage(image);
            File.Delete(shot);
        }
    }

    // Held for a few frames: the game reads the button state once a frame, as a finger would press.
    private static void Click(string window, Vector2 at)
    {
        UIGameProcess.Tool("xdotool", Limit, "mousemove", "--window", window, $"{(int)at.X}", $"{(int)at.Y}");
        Thread.Sleep(150);
        UIGameProcess.Tool("xdotool", Limit, "mousedown", "1");
        Thread.Sleep(150);
        UIGameProcess.Tool("xdotool", Limit, "mouseup", "1");
    }

    [Fact]
    public void A_real_click_on_the_button_reaches_its_handler()
    {
        using var game = new UIGameProcess("--scene", "ui-demo", "--frames", "100000");
        var window = UIGameProcess.Tool("xdotool", Limit, "search", "--sync", "--onlyvisible", "--pid", $"{game.processId}").Trim().Split('\n')[0];
        // The window shows before the loop runs its first frame; a click before that would be lost.
        game.WaitForOutput("window: first frame presented", Limit);
        var button = Pixel(UIDemoScene.ButtonPosition, 540, 960);
        var toggle = Pixel(new Vector2(-270, -90), 540, 960);
        Click(window, button);
        game.WaitForOutput("ui-demo: play pressed 1", Limit);
        Click(window, toggle);
        game.WaitForOutput("ui-demo: sound off", Limit);
        Click(window, new Vector2(270, 870)); // the bare panel: nothing there takes the press
        Thread.Sleep(500);
        Assert.DoesNotContain("play pressed 2", game.Output);
    }

    [Fact]
    public void Clicks_shorter_than_a_frame_each_count_as_a_press()
    {
        using var game = new UIGameProcess("--scene", "ui-demo", "--frames", "100000");
        var window = UIGameProcess.Tool("xdotool", Limit, "search", "--sync", "--onlyvisible", "--pid", $"{game.processId}").Trim().Split('\n')[0];
        game.WaitForOutput("window: first frame presented", Limit);
        var button = Pixel(UIDemoScene.ButtonPosition, 540, 960);
        UIGameProcess.Tool("xdotool", Limit, "mousemove", "--window", window, $"{(int)button.X}", $"{(int)button.Y}");
        Thread.Sleep(150);
        // xdotool's click, and a press and release sent back to back: both land between two frames.
        UIGameProcess.Tool("xdotool", Limit, "click", "1");
        game.WaitForOutput("ui-demo: play pressed 1", Limit);
        Thread.Sleep(100);
        UIGameProcess.Tool("xdotool", Limit, "mousedown", "1", "mouseup", "1");
        game.WaitForOutput("ui-demo: play pressed 2", Limit);
        Thread.Sleep(100);
        UIGameProcess.Tool("xdotool", Limit, "mousedown", "1", "mouseup", "1");
        game.WaitForOutput("ui-demo: play pressed 3", Limit);
    }
}
