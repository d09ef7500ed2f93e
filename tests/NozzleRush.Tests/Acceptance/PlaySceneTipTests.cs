using NozzleRush.Engine;

namespace NozzleRush.Tests.Acceptance;

/// <summary>The shipped play scene wires the publisher manager's floating tip to a label, in the player's language.</summary>
public sealed class PlaySceneTipTests
{
    [Theory]
    [InlineData(SystemLanguage.English, HalvoManager.NoVideoTip, "No video right now")]
    [InlineData(SystemLanguage.ChineseSimplified, HalvoManager.NoVideoTip, "沒有视频广告")] // the publisher's own text
    [InlineData(SystemLanguage.ChineseTraditional, HalvoManager.NoVideoTip, "沒有視頻廣告")]
    [InlineData(SystemLanguage.English, ShopController.NotEnoughTip, "Not enough gems")]
    [InlineData(SystemLanguage.ChineseSimplified, ShopController.NotEnoughTip, "钻石不足")]
    [InlineData(SystemLanguage.English, "另一个提示", "另一个提示")] // a notice the table does not list shows as given
    public void A_tip_floats_up_on_the_play_scene_and_goes(SystemLanguage language, string notice, string shown)
    {
        using var game = Autopilot.StartGame(language: language);
        var halvo = HalvoManager.instance!;
        Assert.NotNull(halvo.Tip);
        halvo.ShowTip(notice);
        game.Step();
        var tip = halvo.Tip!;
        Assert.True(tip.gameObject.activeInHierarchy);
        Assert.Equal(shown, tip.text);
        var startY = tip.GetComponent<RectTransform>()!.anchoredPosition.Y;
        game.StepSeconds(0.5f);
        Assert.True(tip.GetComponent<RectTransform>()!.anchoredPosition.Y > startY);
        game.StepSeconds(0.6f);
        Assert.False(tip.gameObject.activeInHierarchy);
        Assert.Empty(game.Errors);
    }
}
