using System.Globalization;

namespace NozzleRush.Desktop.Tests;

/// <summary>
/// The fail screen in the real window (under Xvfb), reached as a player reaches it: PLAY tapped on level 8 and
/// nothing else, until the enemies strike; the dancing enemies stand around the caption.
/// </summary>
public sealed class FailScreenWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("nozzlerush-fail-window-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private static bool CaptionBacking((byte r, byte g, byte b) p) => p.r is > 60 and < 140 && p.g < 60 && p.b < 60;

    private static bool White((byte r, byte g, byte b) p) => p.r > 225 && p.g > 225 && p.b > 225;

    private static bool Red((byte r, byte g, byte b) p) => p.r > 190 && p.g < 110 && p.b < 100;

    [Fact]
    public void The_caption_and_the_retry_button_read_over_whatever_the_dead_player_sees()
    {
        var replay = Path.Combine(dir, "idle.jsonl");
        File.WriteAllLines(replay,
        [
            ReplayLines.Pointer(0.5f, 270, 220),
            ReplayLines.Pointer(0.55f, 270, 220, held: true, pressed: true),
            ReplayLines.Pointer(0.65f, 270, 220, released: true),
            ReplayLines.Pointer(40f, 270, 220),
        ]);
        var png = Path.Combine(dir, "fail.png");
        var r = GameProcess.Run(["--fixed-step", "--level", "8", "--frames", "2000", "--screenshot", png, "--data-dir", Path.Combine(dir, "data"), "--replay", replay]);
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");
        Assert.Contains("\"state\":\"Fail\"", r.stdout, StringComparison.Ordinal);
        var image = PngImage.Load(png);

        // The caption sits on its own backing, the same colour beside its text as behind the enemy's arm.
        Assert.True(image.Share(60, 280, 95, 300, CaptionBacking) > 0.9f, "the caption's backing, left of the text");
        Assert.True(image.Share(445, 280, 480, 300, CaptionBacking) > 0.9f, "and right of it");
        Assert.InRange(image.Share(105, 270, 435, 310, White), 0.15f, 0.6f);
        Assert.True(image.Share(130, 720, 160, 760, Red) > 0.8f, "TRY AGAIN's face");
    }
}
