using System.Globalization;

namespace NozzleRush.Desktop.Tests;

/// <summary>
/// The reward screens in the real window (under Xvfb), reached as a player reaches them and stepped at the fixed
/// frame time so every run shows the same frame: the recorded win of level 1 for the win screens, a tap on the
/// menu's buttons for the shop and the settings. The store is written beforehand to set the progress and gems.
/// </summary>
public sealed class RewardScreensWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("nozzlerush-rewards-window-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private static string Win1Replay => Path.Combine(AppContext.BaseDirectory, "Replays", "level1-win.jsonl");

    // A run ends with its replay; a shot taken later needs the replay to go on, holding still, until then.
    private string Held(string replay, float untilSeconds)
    {
        var lines = File.ReadAllLines(replay).Where(l => l.Length > 0).ToList();
        lines.Add(ReplayLines.HeldStillUntil(lines, untilSeconds));
        var file = Path.Combine(dir, Path.GetFileNameWithoutExtension(replay) + "-held.jsonl");
        File.WriteAllLines(file, lines);
        return file;
    }

    private static bool Green((byte r, byte g, byte b) p) => p.g > 130 && p.r < 90 && p.b < 120;

    private static bool Orange((byte r, byte g, byte b) p) => p.r > 200 && p.g is > 100 and < 180 && p.b < 80;

    // The native ad placeholder's colour, over whatever lies beneath it.
    private static bool Teal((byte r, byte g, byte b) p) => p.r < 80 && p.g is > 115 and < 175 && p.b is > 125 and < 185 && Math.Abs(p.g - p.b) < 25;

    private static bool Gold((byte r, byte g, byte b) p) => p.r > 230 && p.g is > 170 and < 215 && p.b < 90;

    private static bool Navy((byte r, byte g, byte b) p) => p.b > p.r + 20 && p.r < 60 && p.b < 110;

    // The level gem counter's icon.
    private static bool Cyan((byte r, byte g, byte b) p) => p.r < 90 && p.g > 200 && p.b > 200;

    private static bool White((byte r, byte g, byte b) p) => p.r > 225 && p.g > 225 && p.b > 225;

    private PngImage Shot(string name, string store, int frames, string[] extra)
    {
        var data = Path.Combine(dir, name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"version\":1,\"values\":{" + store + "}}");
        var png = Path.Combine(dir, name + ".png");
        string[] args = ["--fixed-step", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", png, "--data-dir", data, .. extra];
        var r = GameProcess.Run(args);
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");
        return PngImage.Load(png);
    }

    /// <summary>A replay that waits, taps once at (x, y from the bottom), and holds still.</summary>
    private string TapReplay(string name, int x, int y)
    {
        var file = Path.Combine(dir, name + ".jsonl");
        File.WriteAllLines(file,
        [
            ReplayLines.Pointer(0.5f, x, y),
            ReplayLines.Pointer(0.55f, x, y, held: true, pressed: true),
            ReplayLines.Pointer(0.65f, x, y, released: true),
            ReplayLines.Pointer(0.7f, x, y),
            ReplayLines.Pointer(5f, x, y),
        ]);
        return file;
    }

    [Fact]
    public void The_first_win_shows_the_dial_the_skin_card_and_the_free_triple_above_the_bottom_ad()
    {
        var image = Shot("win", "", 1000, ["--level", "1", "--replay", Held(Win1Replay, 20)]);
        Assert.True(image.Share(180, 160, 360, 255, Navy) > 0.5f, "the multiplier's dial");
        Assert.True(image.Share(100, 650, 440, 680, Green) > 0.7f, "the triple reward button");
        Assert.True(image.Share(235, 575, 305, 600, Green) > 0.1f, "the green percent label");
        Assert.True(image.Share(20, 830, 520, 950, Teal) > 0.6f, "the bottom native ad's placeholder");
        Assert.Equal(0f, image.Share(100, 650, 440, 680, Teal)); // and not over the button
        Assert.True(image.Share(192, 366, 206, 382, Cyan) > 0.8f, "the win screen's own gem counter");
        Assert.Equal(0f, image.Share(370, 30, 520, 85, Cyan)); // and not the play HUD's beside it
    }

    [Fact]
    public void Taking_the_multiplied_gems_leaves_continue_and_no_stray_confetti_under_the_caption()
    {
        var lines = File.ReadAllLines(Win1Replay).Where(l => l.Length > 0).ToList();
        // STOP, then the multiplied amount on the same button, once the win screen is up.
        foreach (var t in new[] { 17f, 18f })
        {
            lines.Add(ReplayLines.Pointer(t, 270, 658));
            lines.Add(ReplayLines.Pointer(t + 0.05f, 270, 658, held: true, pressed: true));
            lines.Add(ReplayLines.Pointer(t + 0.15f, 270, 658, released: true));
        }
        lines.Add(ReplayLines.Pointer(22f, 270, 658));
        var replay = Path.Combine(dir, "multiplier-taken.jsonl");
        File.WriteAllLines(replay, lines);

        var image = Shot("multiplier-taken", "", 1260, ["--level", "1", "--replay", replay]);
        Assert.True(image.Share(180, 280, 360, 325, Green) > 0.6f, "the continue button");
        Assert.Equal(0f, image.Share(180, 160, 360, 255, Navy)); // the dial is gone
        // The confetti's tiles (the dial's own orange, blue, purple) no longer hang in the sky below the caption.
        Assert.Equal(0f, image.Share(150, 150, 400, 270, p => Orange(p) || p.b > 150 && p.r < 80 && p.g < 140 || p.r > 100 && p.b > 150 && p.g < 80));
    }

    [Fact]
    public void A_win_that_completes_a_skin_offers_the_claim_and_later_no_thanks()
    {
        var image = Shot("claim", "\"levelIndex\":{\"int\":4},\"unlockLevel\":{\"float\":0.668}", 1400, ["--level", "1", "--replay", Held(Win1Replay, 30)]);
        Assert.True(image.Share(140, 725, 400, 755, Orange) > 0.6f, "the claim button"); // its white caption takes the rest
        // The see-through pill takes the floor's colour, so look for its light caption in the row above the bottom ad.
        Assert.InRange(image.Share(200, 782, 340, 802, p => p.r > 215 && p.g > 215 && p.b > 195), 0.015f, 0.5f);
        Assert.Equal(0f, image.Share(150, 160, 390, 255, Navy)); // no multiplier on a claiming win
    }

    private static bool Grey((byte r, byte g, byte b) p) => p.r is > 110 and < 170 && Math.Abs(p.r - p.b) < 25 && Math.Abs(p.g - p.b) < 25;

    [Fact]
    public void The_shop_greys_the_unlock_button_while_the_balance_is_short()
    {
        var image = Shot("shop-short", "\"GenNum\":{\"int\":120}", 70, ["--replay", TapReplay("shop-short", 64, 220)]);
        Assert.True(image.Share(0, 300, 540, 330, Navy) > 0.3f, "the shop's backdrop");
        Assert.Equal(0f, image.Share(140, 705, 400, 735, Orange));
        Assert.True(image.Share(140, 705, 400, 735, Grey) > 0.5f, "the greyed unlock button");
        Assert.True(image.Share(240, 705, 300, 735, White) > 0.05f, "its caption still reads");
    }

    [Theory]
    [InlineData("en")]
    [InlineData("zh-CN")]
    public void The_shop_shows_the_worn_skin_and_locked_and_unlocked_slots(string lang)
    {
        var store = "\"GenNum\":{\"int\":1200},\"skin003\":{\"int\":1},\"skin006\":{\"int\":1},\"skin\":{\"string\":\"skin003\"}";
        var image = Shot("shop-" + lang, store, 70, ["--lang", lang, "--replay", TapReplay("shop", 64, 220)]);
        Assert.True(image.Share(0, 300, 540, 330, Navy) > 0.3f, "the shop's backdrop");
        // Slot 3 (the worn lava skin) is highlighted, slot 6 (unlocked candy) is not, slot 2 carries a gold lock.
        Assert.True(image.Share(275, 402, 390, 517, Gold) > 0.4f, "the worn slot's highlight");
        Assert.True(image.Share(150, 532, 265, 647, Gold) < 0.03f, "an unlocked slot that is not worn");
        Assert.InRange(image.Share(150, 402, 265, 517, Gold), 0.05f, 0.3f);
        Assert.True(image.Share(140, 705, 400, 735, Orange) > 0.7f, "the unlock button");
        Assert.Equal(0f, image.Share(370, 30, 520, 85, Cyan)); // the play HUD's level gem counter stays out of the shop
    }

    [Theory]
    [InlineData("en")]
    [InlineData("zh-CN")]
    public void The_user_agreement_opens_as_a_page_over_the_settings(string lang)
    {
        var replay = Path.Combine(dir, "agreement.jsonl");
        var lines = File.ReadAllLines(TapReplay("settings", 476, 220)).ToList();
        lines.RemoveAt(lines.Count - 1); // the hold to the end comes after the second tap
        lines.Add(ReplayLines.Pointer(1.2f, 270, 456));
        lines.Add(ReplayLines.Pointer(1.25f, 270, 456, held: true, pressed: true));
        lines.Add(ReplayLines.Pointer(1.35f, 270, 456, released: true));
        lines.Add(ReplayLines.Pointer(5f, 270, 456));
        File.WriteAllLines(replay, lines);
        var image = Shot("agreement-" + lang, "", 110, ["--lang", lang, "--replay", replay]);
        // The page's card reaches above the settings card, and its close button sits below the settings' own.
        Assert.True(image.Share(60, 170, 480, 190, White) > 0.8f, "the page's card");
        Assert.True(image.Share(170, 685, 370, 715, Green) > 0.5f, "the page's close button");
        Assert.True(image.Share(80, 260, 460, 300, Navy) > 0.02f, "the page's text");
    }

    [Fact]
    public void The_oppo_channels_chinese_notice_reads_as_two_whole_sentences()
    {
        var image = Shot("settings-oppo", "", 70, ["--lang", "zh-CN", "--channel", "oppo", "--replay", TapReplay("settings", 476, 220)]);
        static bool Ink((byte r, byte g, byte b) p) => p.r < 170 && p.g < 170 && p.b < 185 && Math.Abs(p.r - p.b) < 45;
        // Each sentence fills its own line from end to end; a notice wrapped by width left one character alone below.
        foreach (var (top, bottom) in new[] { (581, 598), (601, 620) })
        {
            Assert.True(image.Share(165, top, 265, bottom, Ink) > 0.04f, $"the left half of the line at {top}");
            Assert.True(image.Share(275, top, 370, bottom, Ink) > 0.04f, $"the right half of the line at {top}");
        }
    }

    [Theory]
    [InlineData("en")]
    [InlineData("zh-CN")]
    public void The_settings_panel_opens_over_the_menu_with_both_switches_on(string lang)
    {
        var image = Shot("settings-" + lang, "", 70, ["--lang", lang, "--replay", TapReplay("settings", 476, 220)]);
        Assert.True(image.Share(60, 248, 480, 262, White) > 0.8f, "the white card");
        Assert.True(image.Share(350, 345, 390, 365, p => p.g > 150 && p.r < 100) > 0.6f, "the music switch is on");
        Assert.True(image.Share(170, 610, 370, 658, Green) > 0.5f, "the close button");
        Assert.Equal(0f, image.Share(60, 330, 480, 560, Teal)); // the main native ad is shut under the panel
    }
}
