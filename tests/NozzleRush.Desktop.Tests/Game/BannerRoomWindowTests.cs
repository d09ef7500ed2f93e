using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using NozzleRush.Desktop.Tests.UI;

namespace NozzleRush.Desktop.Tests;

/// <summary>
/// The play scene in the real window at 540 × 960 with the publisher's banner up: the hint on the menu and "FIRE!"
/// in level 1's final zone sit above the banner, not under it.
/// </summary>
public sealed partial class BannerRoomWindowTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    // Canvas units at 540 × 960 (the 1080 × 1920 canvas at half scale).
    private const float PixelsPerUnit = 0.5f;

    // What the scene lays out on the banner's top edge: the hint box and the FIRE! line, 50 units above it.
    private const float GapUnits = 50f;
    private const float HintWidthUnits = 860f;
    private const float HintHeightUnits = 100f;
    private const float FireHeightUnits = 110f;

    /// <summary>The simulated banner's yellow.</summary>
    private static bool Banner((byte r, byte g, byte b) p) => p.r > 235 && p.g is > 180 and < 215 && p.b < 60;

    /// <summary>The caption's orange of "FIRE!", lit or blended into the sand behind.</summary>
    private static bool FireOrange((byte r, byte g, byte b) p) => p.r > 220 && p.g is > 140 and < 195 && p.b < 90;

    /// <summary>The hint's dark blue box over the scene.</summary>
    private static bool HintBlue((byte r, byte g, byte b) p) => p.r < 160 && p.b > p.r + 10;

    // The banner is 50 density units of the monitor the game reports, plus the platform's half pixel.
    private static float BannerPixels(string output)
    {
        var match = DpiLine().Match(output);
        Assert.True(match.Success, "the game reports its density:\n" + output);
        var dpi = float.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
        return dpi / 160f * 50f + 0.5f;
    }

    [GeneratedRegex(@"window: ([0-9.]+) dpi")]
    private static partial Regex DpiLine();

    [Fact]
    public void The_menus_hint_sits_above_the_banner()
    {
        var folder = Directory.CreateTempSubdirectory("nozzlerush-banner-");
        try
        {
            var png = Path.Combine(folder.FullName, "menu.png");
            var run = GameProcess.Run(["--frames", "30", "--screenshot", png, "--data-dir", Path.Combine(folder.FullName, "data")]);
            Assert.True(run.exitCode == 0, run.stdout + run.stderr);
            var output = run.stdout + run.stderr;
            var image = PngImage.Load(png);
            var banner = BannerPixels(output);
            AssertBannerUp(image, banner);

            var bottom = banner + GapUnits * PixelsPerUnit;
            var top = bottom + HintHeightUnits * PixelsPerUnit;
            var (x0, x1) = Centred(HintWidthUnits);
            int y0 = Top(image, top) + 2, y1 = Top(image, bottom) - 2;
            Assert.True(image.Share(x0, y0, x1, y1, HintBlue) > 0.5f, "the hint's box is drawn");
            AssertNoBannerRows(image, y0, y1, png);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void Fire_in_the_final_zone_sits_above_the_banner()
    {
        // The recorded win of level 1, with F12 pressed a few times over the stretch in which FIRE! shows (the
        // window's run of the replay differs a little from the headless one).
        var replay = Path.Combine(Path.GetTempPath(), $"nozzlerush-fire-{Guid.NewGuid():N}.jsonl");
        var lines = Steady(File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Replays", "level1-win.jsonl")));
        foreach (var at in ShotTimes)
            lines = WithKeyPress(lines, F12, at + LeadIn + TapLength).ToArray();
        File.WriteAllLines(replay, lines);
        try
        {
            // Stepped by the replay's own frame time, so the window reaches the final zone as the headless run does.
            using var game = new UIGameProcess("--level", "1", "--replay", replay, "--fixed-step", "--frames", "100000");
            var until = DateTime.UtcNow + Limit;
            while (ShotPath().Matches(game.Output).Count < ShotTimes.Length && DateTime.UtcNow < until)
                Thread.Sleep(100);
            var paths = ShotPath().Matches(game.Output).Select(m => m.Groups[1].Value.Trim()).ToList();
            Assert.True(paths.Count == ShotTimes.Length, "every F12 took a shot:\n" + game.Output);
            var banner = BannerPixels(game.Output);
            var firing = 0;
            foreach (var path in paths)
            {
                var image = WaitForPng(path);
                AssertBannerUp(image, banner);
                var bottom = banner + GapUnits * PixelsPerUnit;
                var top = bottom + FireHeightUnits * PixelsPerUnit;
                int y0 = Top(image, top), y1 = Top(image, bottom);
                AssertNoBannerRows(image, y0, y1, path);
                // The word itself is about 120 pixels wide in the middle of its line.
                if (image.Share(190, y0, 350, y1, FireOrange) > 0.05f)
                    firing++;
            }
            Assert.True(firing > 0, "FIRE! is drawn in its box in one of the shots (the final zone was reached)");
        }
        finally
        {
            File.Delete(replay);
        }
    }

    [GeneratedRegex(@"screenshot: (.+)")]
    private static partial Regex ShotPath();

    private const int F12 = 293;

    // Seconds into the recording; headless, FIRE! shows from 11.9 s to 14.2 s.
    private static readonly double[] ShotTimes = [12.2, 12.6, 13.0, 13.4];

    private static void AssertBannerUp(PngImage image, float bannerPixels)
    {
        var rows = (int)bannerPixels;
        Assert.True(image.Share(0, image.height - rows + 2, image.width, image.height - 2, Banner) > 0.6f, "the banner is up along the bottom");
        // And no higher than its height.
        AssertNoBannerRows(image, image.height - rows - 12, image.height - rows - 4, "above the banner's height");
    }

    // The banner runs the full width; a yellow prop or the nozzle passing through a box does not.
    private static void AssertNoBannerRows(PngImage image, int yTop0, int yTop1, string what)
    {
        for (var y = yTop0; y < yTop1; y++)
            Assert.True(image.Share(0, y, image.width, y + 1, Banner) < 0.5f, $"row {y} (from the top) is banner: {what}");
    }

    private static (int x0, int x1) Centred(float widthUnits)
    {
        var half = widthUnits * PixelsPerUnit / 2f;
        return ((int)(270 - half) + 20, (int)(270 + half) - 20); // clear of the rounded ends
    }

    private static int Top(PngImage image, float yFromBottom) => image.height - 1 - (int)yFromBottom;

    private static PngImage WaitForPng(string path)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (true)
        {
            try
            {
                return PngImage.Load(path);
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or ArgumentException or IndexOutOfRangeException && DateTime.UtcNow < until)
            {
                Thread.Sleep(100);
            }
        }
    }

    // The window's first frames take their time, and a tap of one recorded frame can fall inside one of them: the
    // replay starts a little later and its first tap on PLAY lasts a tenth of a second.
    private const double LeadIn = 0.5;
    private const double TapLength = 0.1;

    private static string[] Steady(string[] lines)
    {
        var result = new string[lines.Length];
        for (var i = 0; i < lines.Length; i++)
        {
            var line = JsonNode.Parse(lines[i])!.AsObject();
            line["t"] = line["t"]!.GetValue<double>() + LeadIn + (i == 0 ? 0 : TapLength);
            result[i] = line.ToJsonString();
        }
        return result;
    }

    /// <summary>The replay's lines with <paramref name="key"/> pressed for one line at <paramref name="time"/> and released after.</summary>
    private static IEnumerable<string> WithKeyPress(IEnumerable<string> lines, int key, double time)
    {
        JsonObject? last = null;
        var pressed = false;
        foreach (var text in lines)
        {
            var line = JsonNode.Parse(text)!.AsObject();
            var t = line["t"]!.GetValue<double>();
            if (!pressed && last is not null && t > time)
            {
                pressed = true;
                yield return KeyLine(last, time, key, down: true).ToJsonString();
                // Released before the next recorded line at the latest: a replay's times never go back.
                yield return KeyLine(last, Math.Min(time + 0.05, t), key, down: false).ToJsonString();
            }
            last = line;
            yield return text;
        }
    }

    private static JsonObject KeyLine(JsonObject state, double time, int key, bool down)
    {
        var line = (JsonObject)state.DeepClone();
        line["t"] = time;
        line["gKD"] = new JsonArray();
        line["gKU"] = new JsonArray();
        if (down)
        {
            line["gK"]!.AsArray().Add(key);
            line["gKD"]!.AsArray().Add(key);
        }
        else
        {
            line["gKU"]!.AsArray().Add(key);
        }
        return line;
    }
}
