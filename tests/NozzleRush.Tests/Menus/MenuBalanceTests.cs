using NozzleRush.Engine;
using NozzleRush.Tests.Rewards;

namespace NozzleRush.Tests.Menus;

/// <summary>The menu's balance label (GUIPlayerGen) on the shipped game, and the gem count it writes.</summary>
public sealed class MenuBalanceTests
{
    private static string MenuBalance() => RewardRig.Find("UI/MainUI/Balance/Count").GetComponent<Text>()!.text;

    [Fact]
    public void Back_from_the_shop_the_menu_shows_what_was_spent_there()
    {
        using var rig = new RewardRig(new Dictionary<string, object> { ["GenNum"] = 600 });
        Assert.Equal("600", MenuBalance());
        rig.Press("UI/MainUI/ShopButton");
        rig.Press("UI/ShopPanel/UnlockByGems");
        Assert.Equal(100, rig.gm.GetGenNum());
        rig.Press("UI/ShopPanel/Back");
        rig.game.Step();
        Assert.True(RewardRig.Find("UI/MainUI").activeInHierarchy);
        Assert.Equal("100", MenuBalance());
    }

    [Fact]
    public void The_next_levels_menu_counts_no_gems_of_the_level_before()
    {
        using var rig = new RewardRig();
        var gm = rig.gm;
        Assert.True(rig.StartAndWin(gems: 12) >= 12);
        rig.game.StepUntil(() => gm.gems == gm.level!.gems, 60 * 3, "the counter reached the level's gems");
        rig.Press("UI/WinPanel/Part2/Rewards/Three");
        rig.FinishAds(watched: true);
        rig.StepToNextLevel();

        // From the menu's first frame on: no count-down from the last level's gems, and nothing of them left in the
        // count the needle multiplier would multiply at the next win.
        var hud = RewardRig.Find("UI/GemCounter/Count").GetComponent<Text>()!;
        for (var frame = 0; frame < 30; frame++)
        {
            Assert.Equal("+0", hud.text);
            Assert.Equal(0, gm.gems);
            rig.game.Step();
        }
        Assert.Equal(gm.GetGenNum().ToString(), MenuBalance());
        Assert.Empty(rig.game.Errors);
    }
}
