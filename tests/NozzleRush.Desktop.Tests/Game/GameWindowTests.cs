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
}
