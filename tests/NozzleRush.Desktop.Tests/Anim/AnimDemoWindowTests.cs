namespace NozzleRush.Desktop.Tests;

/// <summary>
/// The anim-demo scene in a real window (under Xvfb): each part of the animation layer shows up where and as it
/// should, and the figure changes clip on its trigger. The demo steps 1/60 s of game time per frame.
/// </summary>
public sealed class AnimDemoWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("nozzlerush-anim-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private static bool Red(int r, int g, int b) => r > g + 50 && r > b + 50;

    private static bool Yellow(int r, int g, int b) => r > 220 && g > 190 && b < 70;

    private static bool Magenta(int r, int g, int b) => r > 140 && b > 140 && g < r - 60;

    private static bool Green(int r, int g, int b) => g > r + 50 && g > b + 40;

    private static bool Blue(int r, int g, int b) => b > r + 70 && b > g + 50;

    private ScreenshotPng Shot(int frames)
    {
        var file = Path.Combine(dir, $"anim-{frames}.png");
        var r = GameProcess.Run(["--scene", "anim-demo", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", file, "--data-dir", dir]);
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");
        return ScreenshotPng.Read(file);
    }

    [Fact]
    public void The_demo_shows_every_part_and_the_figure_switches_clip_on_its_trigger()
    {
        var walking = Shot(60);
        Assert.Equal((540, 960), (walking.width, walking.height));
        int w = walking.width, h = walking.height;

        Assert.True(walking.Count(Red, 0, 0, w / 2, h).count > 2000, "the figure stands on the left");
        Assert.True(walking.Count(Blue, w / 2, 0, w, h / 2).count > 3000, "the tweened cube is up on the right");
        Assert.True(walking.Count(Yellow, w / 2, h / 3, w, 2 * h / 3).count > 300, "the sphere on the right is outlined");
        Assert.True(walking.Count(Magenta, 0, 0, w, h / 2).count > 100, "sparks fly at the top");
        Assert.True(walking.Count(Green, 0, h / 2, w, h).count > 3000, "the hose lies across the front");

        // At 1.5 s the trigger fires; by 2.5 s the fade is over and the right arm is raised above the head.
        var waving = Shot(150);
        var walkTop = walking.Count(Red, 0, 0, w / 2, h).top;
        var waveTop = waving.Count(Red, 0, 0, w / 2, h).top;
        Assert.True(waveTop < walkTop - 15, $"figure top at row {waveTop} while waving, {walkTop} while walking");

        // The hose's ends swing and its bulge travels: the green shape is not where it was.
        var moved = 0;
        for (var y = h / 2; y < h; y += 2)
        {
            for (var x = 0; x < w; x += 2)
            {
                var a = walking[x, y];
                var b = waving[x, y];
                if (Green(a.r, a.g, a.b) != Green(b.r, b.g, b.b))
                    moved++;
            }
        }
        Assert.True(moved > 200, $"only {moved} hose pixels changed");
    }
}
