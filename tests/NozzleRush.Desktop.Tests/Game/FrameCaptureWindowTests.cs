using System.Globalization;

namespace NozzleRush.Desktop.Tests;

/// <summary>--capture-frames records through the game's frame recorder; --dev play shows the developer corner.</summary>
public sealed class FrameCaptureWindowTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("nozzlerush-capture-");

    public void Dispose() => folder.Delete(recursive: true);

    private string In(string name) => Path.Combine(folder.FullName, name);

    private static bool White((byte r, byte g, byte b) p) => p.r > 220 && p.g > 220 && p.b > 220;

    private static bool Purple((byte r, byte g, byte b) p) => p.r is > 100 and < 150 && p.g < 90 && p.b > 170;

    [Fact]
    public void Every_frame_is_an_image_on_the_fixed_capture_clock_and_dev_play_shows_the_level_next_button_and_rate()
    {
        var frames = In("frames");
        var run = GameProcess.Run(["--dev", "--autoplay", "--level", "1", "--frames", "120", "--capture-frames", frames, "--capture-fps", "30", "--data-dir", In("data")]);
        Assert.True(run.exitCode == 0, run.stderr);
        var summary = run.Summary();
        // 120 frames at 30 a second of game time, however fast the window drew them.
        Assert.Equal(4.0, summary.GetProperty("gameTime").GetDouble(), 3);
        Assert.Equal(120, summary.GetProperty("screenshots").GetInt32());
        var names = Directory.GetFiles(frames).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(Enumerable.Range(1, 120).Select(i => string.Create(CultureInfo.InvariantCulture, $"image_{i:D4}.png")), names);

        // The last frame is in play (the autoplayer pressed PLAY): the level's caption in the top-left corner and,
        // with --dev, the purple NEXT LEVEL button and the frame rate under it, clear of the gem counter.
        var image = PngImage.Load(Path.Combine(frames, "image_0120.png"));
        Assert.Equal("Playing", summary.GetProperty("state").GetString());
        Assert.InRange(image.Share(30, 40, 170, 75, White), 0.08f, 0.6f); // "LEVEL 1"
        Assert.True(image.Share(25, 105, 175, 143, Purple) > 0.5f, "the NEXT LEVEL button");
        Assert.InRange(image.Share(40, 120, 160, 130, White), 0.05f, 0.7f); // its caption
        Assert.InRange(image.Share(28, 160, 122, 180, White), 0.05f, 0.6f); // "FPS: 30"
        Assert.Equal(0f, image.Share(380, 100, 520, 190, Purple)); // nothing of it under the gem counter
    }

    [Fact]
    public void A_capture_folder_that_cannot_be_made_is_named_before_the_run()
    {
        File.WriteAllText(In("file"), "");
        var run = GameProcess.Run(["--frames", "5", "--capture-frames", In("file/frames"), "--data-dir", In("data")]);
        Assert.Equal(2, run.exitCode);
        Assert.Contains($"--capture-frames {In("file/frames")}: cannot make the folder", run.stderr);
        Assert.DoesNotContain("window: first frame", run.stderr);
    }
}
