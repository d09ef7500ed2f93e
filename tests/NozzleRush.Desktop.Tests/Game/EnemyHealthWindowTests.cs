namespace NozzleRush.Desktop.Tests;

/// <summary>
/// Level 2 in the real window, part way through its kept win: the enemies ahead carry their health as bright pips on
/// a dark plate above their heads, which reads against the sky and the floor alike.
/// </summary>
public sealed class EnemyHealthWindowTests
{
    // The pips' green (unlit); nothing else in level 2's view is this green without being blue as well.
    private static bool Pip((byte r, byte g, byte b) p) => p.g > 200 && p.r is > 80 and < 190 && p.b < 140;

    // The plate: dark whatever lies behind it (the sky shows through it only a little).
    private static bool Plate((byte r, byte g, byte b) p) => p.r < 70 && p.g < 75 && p.b < 85;

    [Fact]
    public void The_enemies_ahead_show_green_pips_framed_by_a_dark_plate()
    {
        var replay = Path.Combine(AppContext.BaseDirectory, "Replays", "level2-win.jsonl");
        var (image, summary) = GameProcess.Screenshot("Main", 300, "--level", "2", "--fixed-step", "--replay", replay);
        Assert.Equal("Playing", summary.GetProperty("state").GetString());

        // Column by column over the middle of the view: the topmost pip pixel has the plate just above it.
        int columns = 0, framed = 0;
        for (var x = 60; x < 480; x++)
        {
            for (var yTop = 250; yTop < 700; yTop++)
            {
                if (!Pip(image.At(x, image.height - 1 - yTop)))
                    continue;
                columns++;
                for (var up = 1; up <= 4; up++)
                {
                    if (Plate(image.At(x, image.height - 1 - (yTop - up))))
                    {
                        framed++;
                        break;
                    }
                }
                break;
            }
        }
        Assert.True(columns >= 12, $"pips in {columns} columns");
        Assert.True(framed >= columns * 0.8f, $"{framed} of {columns} pip columns have the plate above them");
    }
}
