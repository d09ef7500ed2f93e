namespace NozzleRush.Desktop.Tests;

/// <summary>
/// Level 13 in the real window, part way through its kept win: the corner turrets' missiles, just launched some
/// 28 units ahead, show as red-rimmed shapes a player can aim at, not as dots.
/// </summary>
public sealed class FarThreatWindowTests
{
    // The missile's rim: a flat hot red that nothing lit in the canyon (enemies, walls, the turret heads) reaches.
    private static bool Rim((byte r, byte g, byte b) p) => p.r > 235 && p.g < 70 && p.b < 60;

    [Fact]
    public void Missiles_launched_far_ahead_read_as_red_rimmed_shapes()
    {
        var replay = Path.Combine(AppContext.BaseDirectory, "Replays", "level13-win.jsonl");
        // Frame 1030: both turrets have fired their first missile, which is still near its turret.
        var (image, summary) = GameProcess.Screenshot("Main", 1030, "--level", "13", "--fixed-step", "--replay", replay);
        Assert.Equal("Playing", summary.GetProperty("state").GetString());

        // The band of the view around the far end of the corridor, where the turrets stand.
        int rim = 0, left = 0;
        for (var yTop = 250; yTop < 560; yTop++)
        {
            for (var x = 0; x < image.width; x++)
            {
                if (!Rim(image.At(x, image.height - 1 - yTop)))
                    continue;
                rim++;
                if (x < image.width / 2)
                    left++;
            }
        }
        // A bare missile at that distance covers a few dozen pixels, its rim next to none.
        Assert.True(rim >= 300, $"{rim} rim pixels");
        Assert.True(left >= 80 && rim - left >= 80, $"rim pixels {left} on the left, {rim - left} on the right: one missile each side");
    }
}
