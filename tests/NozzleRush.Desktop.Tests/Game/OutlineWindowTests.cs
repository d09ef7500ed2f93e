using System.Globalization;

namespace NozzleRush.Desktop.Tests;

/// <summary>Outlines in the real window read in their own colour, whatever the theme's light does to the scene.</summary>
public sealed class OutlineWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("nozzlerush-outline-window-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    // The heavy crate's outline colour, #ffe14a, give or take the screen's rounding.
    private static bool CrateYellow((byte r, byte g, byte b) p) => p.r > 235 && p.g is > 205 and < 240 && p.b < 110;

    [Fact]
    public void A_resisting_heavy_crate_is_rimmed_in_its_yellow_under_the_dusk_light()
    {
        // PLAY, then a hold straight ahead: level 11's first two heavy crates resist the nozzle from afar.
        var replay = Path.Combine(dir, "hold.jsonl");
        var lines = new List<string>
        {
            ReplayLines.Pointer(0.5f, 270, 220),
            ReplayLines.Pointer(0.55f, 270, 220, held: true, pressed: true),
            ReplayLines.Pointer(0.65f, 270, 220, released: true),
            ReplayLines.Pointer(1f, 270, 480),
            ReplayLines.Pointer(1.05f, 270, 480, held: true, pressed: true),
        };
        for (var t = 1.5f; t < 3f; t += 0.5f)
            lines.Add(ReplayLines.Pointer(t, 270, 480, held: true));
        File.WriteAllLines(replay, lines);
        var png = Path.Combine(dir, "level11.png");
        var r = GameProcess.Run(["--level", "11", "--fixed-step", "--replay", replay, "--frames", 110.ToString(CultureInfo.InvariantCulture), "--screenshot", png, "--data-dir", Path.Combine(dir, "data")]);
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");

        var image = PngImage.Load(png);
        // Around the two crates, left of the nozzle: a rim of yellow, not a tint of the lilac floor.
        Assert.True(image.Share(190, 490, 330, 560, CrateYellow) > 0.04f, "the crates' yellow rims");
    }
}
