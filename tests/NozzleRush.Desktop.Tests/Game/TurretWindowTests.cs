namespace NozzleRush.Desktop.Tests;

/// <summary>Level 5 in the real window: once PLAY is pressed its turrets stand ahead on both sides of the corridor.</summary>
public sealed class TurretWindowTests
{
    /// <summary>A replay that taps PLAY (its centre, y up) at frame 10 and then idles.</summary>
    private static string TapPlayReplay(string folder, int frames)
    {
        var lines = new List<string>();
        for (var i = 1; i <= frames; i++)
            lines.Add(ReplayLines.Pointer(i / 60f, 270, 220, held: i is >= 10 and < 16, pressed: i == 10, released: i == 16));
        var path = Path.Combine(folder, "tap-play.jsonl");
        File.WriteAllLines(path, lines);
        return path;
    }

    // The lit orange of a turret's head; sky, walls, floor and the red of props and missiles fall outside it.
    private static bool HeadOrange((byte r, byte g, byte b) p) => p.r > 190 && p.g is > 80 and < 160 && p.b < 80;

    [Fact]
    public void The_turrets_of_level_five_show_their_orange_heads_on_both_sides_of_the_corridor()
    {
        var folder = Directory.CreateTempSubdirectory("nozzlerush-turrets-");
        try
        {
            var (image, summary) = GameProcess.Screenshot("Main", 40, "--level", "5", "--replay", TapPlayReplay(folder.FullName, 40));
            Assert.Equal("Playing", summary.GetProperty("state").GetString());
            // Around the horizon, left and right of the centre line; nothing else there is this orange.
            var left = image.Share(150, 440, 265, 495, HeadOrange);
            var right = image.Share(275, 440, 390, 495, HeadOrange);
            Assert.True(left > 0.004f && right > 0.004f, $"orange share left {left}, right {right}");
            Assert.True(image.Share(0, 0, 540, 400, HeadOrange) < 0.002f, "no orange in the sky");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
