using System.Globalization;
using System.Text;

namespace NozzleRush.Desktop.Tests;

/// <summary>The back key in the real window opens the exit confirmation over the menu.</summary>
public sealed class ExitPanelWindowTests
{
    private const int EscapeKey = 27;

    /// <summary>A replay that presses Escape once, at <paramref name="pressFrame"/>, and then idles.</summary>
    private static string EscapeReplay(string folder, int pressFrame, int frames)
    {
        var text = new StringBuilder();
        for (var i = 1; i <= frames; i++)
        {
            var down = i == pressFrame ? EscapeKey.ToString(CultureInfo.InvariantCulture) : "";
            var up = i == pressFrame + 1 ? EscapeKey.ToString(CultureInfo.InvariantCulture) : "";
            text.Append(CultureInfo.InvariantCulture, $"{{\"t\":{(i / 60f).ToString(CultureInfo.InvariantCulture)},\"gK\":[{down}],\"gKD\":[{down}],\"gKU\":[{up}],")
                .Append("\"mP\":{\"x\":0,\"y\":0,\"z\":0},\"mWP\":{\"x\":0,\"y\":0,\"z\":0},\"mSD\":{\"x\":0,\"y\":0},\"vB\":[],\"vBD\":[],\"vBU\":[],\"vA\":[]}\n");
        }
        var path = Path.Combine(folder, "escape.jsonl");
        File.WriteAllText(path, text.ToString());
        return path;
    }


    private static bool White((byte r, byte g, byte b) p) => p.r > 235 && p.g > 235 && p.b > 235;

    private static bool Red((byte r, byte g, byte b) p) => p.r > 190 && p.g < 110 && p.b < 100;

    private static bool Green((byte r, byte g, byte b) p) => p.g > 130 && p.r < 90 && p.b < 120;

    // From level 2 on the back key brings the exit interstitial first: it hides the whole dialog (no question
    // showing through under its caption), and when it has run its seconds the dialog is there to answer.
    [Fact]
    public void The_exit_interstitial_hides_the_dialog_whole_and_leaves_it_readable_when_it_ends()
    {
        var folder = Directory.CreateTempSubdirectory("nozzlerush-exit-ad-");
        try
        {
            var replay = EscapeReplay(folder.FullName, 10, 320);
            var (during, _) = GameProcess.Screenshot("Main", 60, "--level", "2", "--fixed-step", "--replay", replay);
            Assert.True(during.Share(400, 45, 490, 75, Red) > 0.5f, "the interstitial's close button");
            // Over the card and beside it the ad's backdrop is one colour.
            var beside = during.At(20, during.height - 470);
            bool Backdrop((byte r, byte g, byte b) p) => Math.Abs(p.r - beside.r) <= 2 && Math.Abs(p.g - beside.g) <= 2 && Math.Abs(p.b - beside.b) <= 2;
            Assert.True(during.Share(50, 440, 90, 500, Backdrop) > 0.95f, $"the card shows through the ad (beside it {beside})");
            Assert.True(during.Share(95, 525, 125, 575, Backdrop) > 0.95f, "the YES button shows through the ad");

            var (after, _) = GameProcess.Screenshot("Main", 300, "--level", "2", "--fixed-step", "--replay", replay);
            Assert.True(after.Share(50, 440, 90, 500, White) > 0.9f, "the card after the ad");
            Assert.True(after.Share(95, 525, 125, 575, Red) > 0.8f, "YES after the ad");
            Assert.True(after.Share(415, 525, 445, 575, Green) > 0.8f, "NO after the ad");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_back_key_opens_the_exit_panel_with_its_two_answers(bool pressed)
    {
        var folder = Directory.CreateTempSubdirectory("nozzlerush-exit-");
        try
        {
            // Without the press the same replay shows the plain menu: the card comes from the key, not the scene.
            var replay = EscapeReplay(folder.FullName, pressed ? 10 : 1000, 60);
            var (image, _) = GameProcess.Screenshot("Main", 40, "--replay", replay);
            // Card margins left and right of the caption, and the two buttons' faces beside their captions.
            Assert.Equal(pressed, image.Share(50, 440, 90, 500, White) > 0.9f);
            Assert.Equal(pressed, image.Share(95, 525, 125, 575, Red) > 0.8f);
            Assert.Equal(pressed, image.Share(415, 525, 445, 575, Green) > 0.8f);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
