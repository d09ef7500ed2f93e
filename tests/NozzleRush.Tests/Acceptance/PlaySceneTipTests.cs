using NozzleRush.Engine;

namespace NozzleRush.Tests.Acceptance;

/// <summary>The shipped play scene wires the publisher manager's floating tip to a label.</summary>
public sealed class PlaySceneTipTests
{
    [Fact]
    public void A_tip_floats_up_on_the_play_scene_and_goes()
    {
        using var game = Autopilot.StartGame();
        var halvo = HalvoManager.instance!;
        Assert.NotNull(halvo.Tip);
        halvo.ShowTip(HalvoManager.NoVideoTip);
        game.Step();
        var tip = halvo.Tip!;
        Assert.True(tip.gameObject.activeInHierarchy);
        Assert.Equal("沒有视频广告", tip.text);
        var startY = tip.GetComponent<RectTransform>()!.anchoredPosition.Y;
        game.StepSeconds(0.5f);
        Assert.True(tip.GetComponent<RectTransform>()!.anchoredPosition.Y > startY);
        game.StepSeconds(0.6f);
        Assert.False(tip.gameObject.activeInHierarchy);
        Assert.Empty(game.Errors);
    }
}
