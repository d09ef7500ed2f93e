using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Tests.Rewards;

/// <summary>
/// The multiplier's buttons on the shipped win screen, measured on screen at several window shapes: a target as
/// tall as the screen's own buttons, a caption that reads, and nothing of the dial or the gem count under them.
/// </summary>
public sealed class MultiplierLayoutTests
{
    // The screen rect (pixels, bottom-left origin) of a unit quad drawn by the UI camera.
    private static Rect QuadOnScreen(Camera camera, Transform quad)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var corner in new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0) })
        {
            var p = camera.WorldToScreenPoint(quad.TransformPoint(corner));
            (x0, y0, x1, y1) = (MathF.Min(x0, p.X), MathF.Min(y0, p.Y), MathF.Max(x1, p.X), MathF.Max(y1, p.Y));
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private static Rect Canvas(string path) => RewardRig.Find(path).GetComponent<RectTransform>()!.screenRect;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(400, 700)]
    [InlineData(1000, 600)]
    public void The_stop_and_continue_buttons_are_full_size_targets_clear_of_the_dial_and_the_gems(int width, int height)
    {
        using var rig = new RewardRig();
        rig.game.runtime.SetScreenSize(width, height);
        rig.StartAndWin(10);
        rig.game.StepSeconds(ProgressionSkinUI.FillSeconds);
        var camera = RewardRig.Find("UICamera").GetComponent<Camera>()!;
        var root = "UI/WinPanel/Part2/Multiplier/";
        var dial = QuadOnScreen(camera, RewardRig.Find(root + "Dial/Back").transform);
        var collect = Canvas("UI/WinPanel/Part2/Rewards/One");
        var gems = Canvas("UI/WinPanel/Part2/Gems");
        var caption = Canvas("UI/WinPanel/Caption");
        var three = Canvas("UI/WinPanel/Part2/Rewards/Three");

        foreach (var name in new[] { "StopButton", "ContinueButton" })
        {
            var button = QuadOnScreen(camera, RewardRig.Find(root + name + "/Back").transform);
            Assert.True(button.height >= collect.height - 0.5f, $"{name} is {button.height:0} px tall, COLLECT {collect.height:0} px");
            Assert.True(button.width >= 2.5f * button.height, $"{name} is {button.width:0} px wide");
            foreach (var (what, rect) in new[] { ("the dial", dial), ("the gem count", gems), ("the caption", caption), ("the triple reward", three), ("COLLECT", collect) })
                Assert.False(button.Overlaps(rect), $"{name} {button} covers {what} {rect}");
            // The hit area is the face the player sees.
            var box = RewardRig.Find(root + name).GetComponent<BoxCollider2D>()!;
            var back = RewardRig.Find(root + name + "/Back").transform.localScale;
            Assert.Equal(new Vector2(back.X, back.Y), box.size);
        }

        // The caption's letters stand at least a third of the button's height.
        var stop = QuadOnScreen(camera, RewardRig.Find(root + "StopButton/Back").transform);
        var text = RewardRig.Find(root + "StopButton/StopText");
        var em = text.GetComponent<TextMesh>()!.emSize * text.transform.lossyScale.Y;
        var emPixels = camera.WorldToScreenPoint(new Vector3(0, em, 0)).Y - camera.WorldToScreenPoint(Vector3.Zero).Y;
        Assert.InRange(emPixels, stop.height / 3f, stop.height);
        Assert.Empty(rig.game.Errors);
    }
}
