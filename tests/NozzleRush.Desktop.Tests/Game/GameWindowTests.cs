namespace NozzleRush.Desktop.Tests;

/// <summary>The game itself in the real window: the play scene opens on the main menu over the level.</summary>
public sealed class GameWindowTests
{
    private static bool Orange((byte r, byte g, byte b) p) => p.r > 200 && p.g is > 90 and < 180 && p.b < 90;

    private static bool White((byte r, byte g, byte b) p) => p.r > 225 && p.g > 225 && p.b > 225;

    private static bool Sky((byte r, byte g, byte b) p) => p.b > p.r + 40 && p.b > 180;


    [Fact]
    public void The_play_scene_opens_on_the_menu_with_the_level_behind_it()
    {
        var (image, summary) = GameProcess.Screenshot("Main", 20);
        Assert.Equal("Main", summary.GetProperty("scene").GetString());
        Assert.Equal((540, 960), (image.width, image.height));
        Assert.True(image.Share(0, 100, 540, 160, Sky) > 0.6f, "sky above the title");
        Assert.InRange(image.Share(40, 170, 500, 230, White), 0.05f, 0.6f); // the title's letters
        Assert.True(image.Share(150, 715, 390, 765, Orange) > 0.5f, "the PLAY button");
        // Effects follow each camera's culling mask: the UI camera once drew a second hose floating above the road.
        Assert.Equal(0f, image.Share(260, 360, 350, 430, p => p.r + p.g + p.b < 300));
        // The corridor floor in front of the player is lit sand, not sky or a blank clear colour.
        var floor = image.At(60, 960 - 1 - 640);
        Assert.True(floor.r > 180 && floor.g > 170 && floor.b < floor.r, $"floor pixel {floor}");
    }

    /// <summary>
    /// The level's name sits on a backing that the nozzle's mouth reaches behind: the backing must hide it, or the
    /// end of a longer name is read against red. Its right end (behind it the nozzle) and left end (the floor) are the
    /// same colour.
    /// </summary>
    [Fact]
    public void The_level_names_backing_hides_the_nozzle_behind_it()
    {
        var (image, _) = GameProcess.Screenshot("Main", 20);
        var overNozzle = Mean(image, 392, 632, 440, 668);
        var overFloor = Mean(image, 100, 632, 148, 668);
        var apart = Math.Max(Math.Abs(overNozzle.r - overFloor.r), Math.Max(Math.Abs(overNozzle.g - overFloor.g), Math.Abs(overNozzle.b - overFloor.b)));
        Assert.True(apart < 16f, $"the backing shows what is behind it: {overNozzle} in front of the nozzle, {overFloor} in front of the floor");
    }

    // The default skin's body, and the level gem counter's icon.
    private static bool Yellow((byte r, byte g, byte b) p) => p.r > 200 && p.g > 170 && p.b < 80;

    private static bool Cyan((byte r, byte g, byte b) p) => p.r < 90 && p.g > 200 && p.b > 200;

    /// <summary>
    /// The menu is the level ahead and the menu's own buttons: the nozzle is held low out of the way of SETTINGS and
    /// the level's name, and the level's "+N" (nothing yet) is not drawn. Once PLAY is pressed both come up.
    /// </summary>
    [Fact]
    public void The_nozzle_and_the_levels_gem_counter_come_up_at_play_and_not_before()
    {
        var (menu, _) = GameProcess.Screenshot("Main", 20);
        var replay = Path.Combine(AppContext.BaseDirectory, "Replays", "level1-win.jsonl");
        var (play, summary) = GameProcess.Screenshot("Main", 60, "--level", "1", "--fixed-step", "--replay", replay);
        Assert.Equal("Playing", summary.GetProperty("state").GetString());
        // Right of PLAY and under SETTINGS, down to the banner: where the nozzle is held in play.
        Assert.Equal(0f, menu.Share(300, 560, 540, 925, Yellow));
        var held = play.Share(300, 560, 540, 925, Yellow);
        Assert.True(held > 0.01f, $"the nozzle in the hands: {held}");
        Assert.Equal(0f, menu.Share(370, 30, 520, 85, Cyan));
        Assert.True(play.Share(380, 40, 420, 75, Cyan) > 0.5f, "the level's gem counter in play");
    }

    private static (float r, float g, float b) Mean(PngImage image, int x0, int yTop0, int x1, int yTop1)
    {
        float r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = yTop0; y < yTop1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = image.At(x, image.height - 1 - y);
                (r, g, b, n) = (r + p.r, g + p.g, b + p.b, n + 1);
            }
        }
        return (r / n, g / n, b / n);
    }
}
