using NozzleRush.Engine;
using NozzleRush.Tests.Rewards;

namespace NozzleRush.Tests.Menus;

/// <summary>The settings panel on the shipped game: the two switches, what is stored, the legal pages, the extras.</summary>
public sealed class SettingsTests
{
    private const string Panel = "UI/SettingPanel";
    private const string MusicSwitch = "UI/SettingPanel/Card/Music/Switch";
    private const string VibrationSwitch = "UI/SettingPanel/Card/Vibration/Switch";

    // The legal page's title as the publisher shows it, or "" while no page is up.
    private static string Page(RewardRig rig)
    {
        rig.game.Step();
        var overlay = AdOverlay.Ensure();
        return overlay.page.activeSelf ? overlay.pageTitle.text : "";
    }

    private static Toggle Switch(string path) => RewardRig.Find(path).GetComponent<Toggle>()!;

    private static AudioSource Music() => RewardRig.Find("HalvoManager/BGM").GetComponent<AudioSource>()!;

    private static Sprite? Picture(string path) => RewardRig.Find(path).GetComponent<Image>()!.sprite;

    [Fact]
    public void The_switches_act_at_once_are_stored_on_close_and_hold_after_a_restart()
    {
        using var rig = new RewardRig();
        Assert.True(Music().enabled);
        Assert.NotNull(Music().clip);
        rig.Press("UI/MainUI/SettingButton");
        Assert.True(RewardRig.Find("UI/MainUI").activeSelf); // the menu stays under the panel
        Assert.Same(SwitchSprites.On, Picture(MusicSwitch));
        Assert.Same(SwitchSprites.On, Picture(VibrationSwitch));

        rig.Press(MusicSwitch);
        rig.Press(VibrationSwitch);
        Assert.False(Music().enabled);
        Assert.False(rig.gm.haptics);
        Assert.False(Haptics.Play(HapticType.HeavyImpact)); // no camera shake either
        Assert.Same(SwitchSprites.Off, Picture(MusicSwitch));
        Assert.False(Prefs.HasKey(Settings.MusicKey)); // stored only on close
        rig.Press("UI/SettingPanel/Card/Close");
        Assert.False(RewardRig.Find(Panel).activeSelf);
        Assert.Equal(0, Prefs.GetInt(Settings.MusicKey, 1));
        Assert.Equal(0, Prefs.GetInt(Settings.VibrationKey, 1));

        rig.Restart();
        Assert.False(Music().enabled);
        Assert.False(rig.gm.haptics);
        Assert.False(Haptics.enabled);
        rig.Press("UI/MainUI/SettingButton");
        Assert.False(Switch(MusicSwitch).isOn);
        Assert.False(Switch(VibrationSwitch).isOn);
        Assert.Same(SwitchSprites.Off, Picture(VibrationSwitch));
    }

    [Fact]
    public void Leaving_the_panel_without_close_keeps_the_stored_choice()
    {
        using var rig = new RewardRig(new Dictionary<string, object> { [Settings.MusicKey] = 1 });
        rig.Press("UI/MainUI/SettingButton");
        rig.Press(MusicSwitch);
        Assert.False(Music().enabled);
        UIManager.instance!.ShowAndCloseAll(UIManager.instance.MainUI);
        Assert.Equal(1, Prefs.GetInt(Settings.MusicKey, 0));
        rig.Restart();
        Assert.True(Music().enabled);
    }

    [Fact]
    public void The_main_native_ad_goes_while_the_panel_is_up_and_comes_back_when_it_closes_over_the_menu()
    {
        using var rig = new RewardRig();
        rig.game.StepSeconds(GUIMainUI.NativeAdDelay + 0.1f);
        Assert.Contains("mini_video", RewardRig.Bridge.VisiblePositions);
        rig.Press("UI/MainUI/SettingButton");
        Assert.DoesNotContain("mini_video", RewardRig.Bridge.VisiblePositions);
        Assert.False(RewardRig.Find("UI/MainAd").activeSelf);
        rig.Press("UI/SettingPanel/Card/Close");
        Assert.Contains("mini_video", RewardRig.Bridge.VisiblePositions);

        // With the exit panel up as well, closing the settings leaves the slot shut.
        rig.Press("UI/MainUI/SettingButton");
        RewardRig.Find("UI/ExitPanel").SetActive(true);
        RewardRig.Find(Panel).GetComponent<Settings>()!.Quit();
        Assert.DoesNotContain("mini_video", RewardRig.Bridge.VisiblePositions);
        RewardRig.Find("UI/ExitPanel").SetActive(false);
        Assert.Contains("mini_video", RewardRig.Bridge.VisiblePositions);

        // Going from the settings to the shop closes the menu first: the settings find it down and open nothing.
        rig.Press("UI/MainUI/SettingButton");
        UIManager.instance!.ShowAndCloseAll(UIManager.instance.Shop);
        rig.game.StepSeconds(GUIMainUI.NativeAdDelay + 0.1f);
        Assert.DoesNotContain("mini_video", RewardRig.Bridge.VisiblePositions);
    }

    // The card's shown rows, top to bottom, sit one gap apart with no overlap, the channel's extra (if any) between
    // the legal pages and the close button, and the card ends a margin below its last row: no hole anywhere.
    private static void AssertCardHasNoHole(RewardRig rig, string? extra)
    {
        rig.game.Step();
        var card = RewardRig.Find("UI/SettingPanel/Card").transform;
        var rows = Enumerable.Range(0, card.childCount).Select(card.GetChild).Where(t => t.gameObject.activeSelf).ToList();
        string[] expected = extra is null
            ? ["Title", "Music", "Vibration", "UserAgreement", "Privacy", "Close"]
            : ["Title", "Music", "Vibration", "UserAgreement", "Privacy", extra, "Close"];
        Assert.Equal(expected, rows.Select(t => t.gameObject.name));
        var rects = rows.Select(t => t.gameObject.GetComponent<RectTransform>()!.canvasRect).ToList();
        var cardRect = card.gameObject.GetComponent<RectTransform>()!.canvasRect;
        for (var i = 1; i < rects.Count; i++)
        {
            var gap = rects[i - 1].yMin - rects[i].yMax;
            Assert.InRange(gap, 10f, 30f);
        }
        Assert.InRange(cardRect.yMax - rects[0].yMax, 10f, 60f);
        Assert.InRange(rects[^1].yMin - cardRect.yMin, 10f, 60f);
    }

    [Theory]
    [InlineData("desktop", false, false)]
    [InlineData("vivo", true, false)]
    [InlineData("oppo", false, true)]
    public void The_legal_pages_open_through_the_publisher_and_each_channel_gets_its_extra(string channel, bool feedback, bool notice)
    {
        using var rig = new RewardRig(channel: channel);
        rig.Press("UI/MainUI/SettingButton");
        Assert.Equal(feedback, RewardRig.Find("UI/SettingPanel/Card/Feedback").activeSelf);
        Assert.Equal(notice, RewardRig.Find("UI/SettingPanel/Card/Notice").activeSelf);
        AssertCardHasNoHole(rig, feedback ? "Feedback" : notice ? "Notice" : null);
        rig.Press("UI/SettingPanel/Card/UserAgreement");
        Assert.Equal("USER AGREEMENT", Page(rig));
        Assert.StartsWith("Nozzle Rush is yours", AdOverlay.Ensure().pageBody.text, StringComparison.Ordinal);
        // The page is in front: the button under it takes no press, the page's own close does.
        rig.Press("UI/SettingPanel/Card/Privacy");
        Assert.Equal("USER AGREEMENT", Page(rig));
        rig.Press("AdOverlay/Page/Card/Close");
        Assert.Equal("", Page(rig));
        rig.Press("UI/SettingPanel/Card/Privacy");
        Assert.Equal("PRIVACY POLICY", Page(rig));
        // The back key shuts the page, and only the page.
        rig.game.PressKey(KeyCode.Escape);
        Assert.Equal("", Page(rig));
        Assert.False(RewardRig.Find("UI/ExitPanel").activeSelf);
        Assert.True(RewardRig.Find("UI/SettingPanel").activeSelf);
        Assert.Equal(["openUserAgreementByWeb", "openPrivacyPolicy"], RewardRig.Bridge.Calls.Where(c => c.method is "openUserAgreementByWeb" or "openPrivacyPolicy").Select(c => c.method));
        if (!feedback)
            return;
        rig.Press("UI/SettingPanel/Card/Feedback");
        Assert.True(RewardRig.Find("UI/SettingPanel/FeedbackPanel").activeSelf);
        rig.Press("UI/SettingPanel/FeedbackPanel/Close");
        Assert.False(RewardRig.Find("UI/SettingPanel/FeedbackPanel").activeSelf);
    }
}
