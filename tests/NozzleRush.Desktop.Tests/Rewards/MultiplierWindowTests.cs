using System.Globalization;

namespace NozzleRush.Desktop.Tests;

/// <summary>
/// The multiplier demo in a real window (under Xvfb): the dial, its x4 tile and the stop button show, and the needle
/// swings from full deflection on the left (a positive turn about the screen axis) over to the right.
/// </summary>
public sealed class MultiplierWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("nozzlerush-multiplier-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private static bool White(int r, int g, int b) => r > 215 && g > 215 && b > 215;

    private static bool Orange(int r, int g, int b) => r > 200 && g > 120 && g < 200 && b < 80;

    private static bool Red(int r, int g, int b) => r > 190 && g < 120 && b < 110;

    private ScreenshotPng Shot(int frames)
    {
        var file = Path.Combine(dir, $"multiplier-{frames}.png");
        var r = GameProcess.Run(["--scene", "multiplier", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", file, "--data-dir", dir]);
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");
        return ScreenshotPng.Read(file);
    }

    [Fact]
    public void The_dial_and_button_show_and_the_needle_swings_from_left_to_right()
    {
        var early = Shot(10);
        int w = early.width, h = early.height;
        Assert.True(early.Count(Orange, w / 3, h / 4, 2 * w / 3, h / 3).count > 300, "the x4 tile tops the dial");
        Assert.True(early.Count(Red, w / 4, h / 2, 3 * w / 4, 2 * h / 3).count > 3000, "the stop button sits below it");

        // The band between the tiles and the needle's foot holds nothing white but the needle; the strip over the
        // foot, where either lean shows, is left out.
        int y0 = 3 * h / 8, y1 = 7 * h / 16, left = w / 2 - 12, right = w / 2 + 12;
        Assert.True(early.Count(White, 0, y0, left, y1).count > 40, "at first the needle leans left");
        Assert.True(early.Count(White, right, y0, w, y1).count < 5, "and not right");
        // The demo runs a fixed 1/60 s clock: frame 75 (1.25 s) is the far right of the swing (speed 2.5, cos).
        var late = Shot(75);
        Assert.True(late.Count(White, right, y0, w, y1).count > 20, "later it leans right");
        Assert.True(late.Count(White, 0, y0, left, y1).count < 5, "and not left");
    }

    // The x2 tiles' blue.
    private static bool Blue(int r, int g, int b) => b > 170 && r < 90 && g is > 90 and < 170;

    [Fact]
    public void The_tile_the_needle_stops_on_swells_on_the_dial()
    {
        // Stopped at once, the needle still far to the left: the left x2 tile swells and outgrows its twin.
        var replay = Path.Combine(dir, "stop.jsonl");
        File.WriteAllLines(replay,
        [
            ReplayLines.Pointer(0.05f, 270, 400),
            ReplayLines.Pointer(0.1f, 270, 400, held: true, pressed: true),
            ReplayLines.Pointer(0.2f, 270, 400, released: true),
            ReplayLines.Pointer(1f, 270, 400),
        ]);
        var file = Path.Combine(dir, "multiplier-stopped.png");
        var r = GameProcess.Run(["--scene", "multiplier", "--fixed-step", "--replay", replay, "--frames", "40", "--screenshot", file, "--data-dir", dir]);
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");
        var image = ScreenshotPng.Read(file);
        int w = image.width, h = image.height;
        var left = image.Count(Blue, 0, 0, w / 2, h / 2).count;
        var right = image.Count(Blue, w / 2, 0, w, h / 2).count;
        Assert.True(right > 300, $"the right x2 tile shows: {right}");
        Assert.True(left > 1.5f * right, $"the left x2 tile swelled: {left} blue pixels against {right}");
    }
}
