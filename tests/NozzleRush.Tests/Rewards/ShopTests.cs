/*
 * Plays the shop of the shipped game through real button presses and compares the store, the worn
 * skin and the widgets afterwards. OpenShop writes a balance and unlocked skins to the store,
 * launches the game on it and opens the panel from the menu. Tip, Balance and Shop look their
 * objects up by path on every call, so they read the current state. The shop's highlighted icon
 * and the game manager are reached through statics, so they are meaningful only while a rig is
 * alive.
 */
using NozzleRush.Engine;

namespace NozzleRush.Tests.Rewards;

/// <summary>The shop on the shipped game: slots, the 500-gem unlock, the 250-gem video, the worn skin.</summary>
public sealed class ShopTests
{
    private static ShopController Shop() => RewardRig.Find("UI/ShopPanel").GetComponent<ShopController>()!;

    private static string Tip() => RewardRig.Find("UI/TipLayer/Tip").GetComponent<Text>()!.text;

    private static string Balance() => RewardRig.Find("UI/ShopPanel/Balance/Count").GetComponent<Text>()!.text;

    /// <summary>
    /// The store has to be complete before the rig is constructed, since the constructor writes it
    /// to disk and launches the game. GenNum holds the balance, and a 1 under a skin's id marks
    /// that skin as unlocked. The caller owns the returned rig and must dispose it.
    /// </summary>
    private static RewardRig OpenShop(int gems, params string[] unlocked)
    {
        var store = new Dictionary<string, object> { ["GenNum"] = gems };
        foreach (var id in unlocked)
            store[id] = 1;
        var rig = new RewardRig(store);
        rig.Press("UI/MainUI/ShopButton");
        Assert.True(RewardRig.Find("UI/ShopPanel").activeInHierarchy);
        Assert.False(RewardRig.Find("UI/MainUI").activeSelf);
        return rig;
    }

    /// <summary>
    /// The rows sit on either side of the price: 499 is one gem short and is left untouched, 500 is
    /// exactly enough and drops to 0, and 1200 leaves 700 with three skins locked beforehand.
    /// </summary>
    [Theory]
    [InlineData(499, 0, "Not enough gems", 499)]
    [InlineData(500, 0, "Skin unlocked!", 0)]
    [InlineData(1200, 4, "Skin unlocked!", 700)]
    public void The_gem_button_unlocks_one_random_locked_skin_for_500_and_puts_it_on(int gems, int alreadyUnlocked, string tip, int left)
    {
        var ids = new[] { "skin002", "skin003", "skin004", "skin005", "skin006", "skin007", "skin008" };
        using var rig = OpenShop(gems, ids[..alreadyUnlocked]);
        // Copied to an array because a purchase shortens the shop's own list, and the checks below
        // need the locked skins as they were.
        var lockedBefore = Shop().shopUnLockItem.Select(s => s.skinId!).ToArray();
        Assert.Equal(7 - alreadyUnlocked, lockedBefore.Length);
        var wornBefore = rig.gm.vacuumSkin;

        rig.Press("UI/ShopPanel/UnlockByGems");

        Assert.Equal(tip, Tip());
        Assert.Equal(left, rig.gm.GetGenNum());
        Assert.Equal(left.ToString(), Balance());
        // The pick is random, so the bought skin is found by its new store entry. Searching only
        // the skins locked beforehand keeps those unlocked in advance out of the count.
        var bought = lockedBefore.Where(s => Prefs.GetInt(s.id, 0) == 1).ToArray();
        Assert.Equal(gems >= 500 ? 1 : 0, bought.Length);
        Assert.Equal(lockedBefore.Length - bought.Length, Shop().shopUnLockItem.Count);
        if (bought.Length == 0)
        {
            Assert.Same(wornBefore, rig.gm.vacuumSkin);
            return;
        }
        // Bought, worn at once on the player and highlighted in the shop.
        var skin = bought[0];
        Assert.Same(skin, rig.gm.vacuumSkin);
        // Only the beginning of the name is compared, which tolerates a suffix on the instance's
        // name.
        Assert.StartsWith(skin.model!.name, rig.gm.player!.SkinParent!.GetChild(0).gameObject.name);
        Assert.Same(skin, ShopIcon.currentlySelected!.skinId);
        Assert.False(ShopIcon.currentlySelected.isLocked);
        Assert.False(ShopIcon.currentlySelected.gunLocked!.gameObject.activeSelf);
    }

    [Fact]
    public void Buying_the_last_skin_hides_both_buttons_and_reopening_shows_it_worn_and_unlocked()
    {
        // Six of the seven lockable skins are already owned, so the random pick can only be
        // skin008, the one in Slot8. The price takes 1100 down to 600.
        using var rig = OpenShop(1100, "skin002", "skin003", "skin004", "skin005", "skin006", "skin007");
        rig.Press("UI/ShopPanel/UnlockByGems");
        Assert.False(RewardRig.Find("UI/ShopPanel/UnlockByGems").activeSelf);
        Assert.False(RewardRig.Find("UI/ShopPanel/UnlockByVideo").activeSelf);
        Shop().OnClickUnLockByCoin(); // the hidden button's safeguard
        Assert.Equal("Every skin is unlocked", Tip());
        // 600 would still cover another purchase, so an unchanged balance shows that the lack of
        // locked skins stopped the call, not the price.
        Assert.Equal(600, rig.gm.GetGenNum());

        rig.Press("UI/ShopPanel/Back");
        Assert.True(RewardRig.Find("UI/MainUI").activeSelf);
        rig.Press("UI/MainUI/ShopButton");
        var slot = RewardRig.Find("UI/ShopPanel/Slots/Slot8").GetComponent<ShopIcon>()!;
        Assert.True(slot.isSelected);
        Assert.False(slot.isLocked);
        Assert.False(RewardRig.Find("UI/ShopPanel/Slots/Slot1").GetComponent<ShopIcon>()!.isSelected);
    }

    [Fact]
    public void Pressing_a_locked_slot_does_nothing_and_an_unlocked_one_is_worn_at_once()
    {
        // With no gems and only skin003 unlocked, Slot2 is locked and Slot3 is wearable; the
        // change of skin therefore cannot come from a purchase.
        using var rig = OpenShop(0, "skin003");
        var worn = rig.gm.vacuumSkin;
        rig.Press("UI/ShopPanel/Slots/Slot2");
        Assert.Same(worn, rig.gm.vacuumSkin);
        rig.Press("UI/ShopPanel/Slots/Slot3");
        var lava = RewardRig.Find("UI/ShopPanel/Slots/Slot3").GetComponent<ShopIcon>()!.skinId!;
        Assert.Same(lava, rig.gm.vacuumSkin);
        Assert.StartsWith(lava.model!.name, rig.gm.player!.SkinParent!.GetChild(0).gameObject.name);
        Assert.Same(lava.icon, RewardRig.Find("UI/ShopPanel/Showcase/Gun").GetComponent<Image>()!.sprite);
        Assert.False(RewardRig.Find("UI/ShopPanel/Slots/Slot1").GetComponent<ShopIcon>()!.isSelected);
    }

    [Fact]
    public void The_worn_skin_is_highlighted_and_only_locked_slots_carry_a_lock_when_the_shop_opens()
    {
        // The key "skin" names the worn skin, while the skin's own id records that it is unlocked;
        // both are needed for a worn, unlocked Slot3 at launch.
        var store = new Dictionary<string, object> { ["skin003"] = 1, ["skin"] = "skin003" };
        using var rig = new RewardRig(store);
        rig.Press("UI/MainUI/ShopButton");
        ShopIcon Slot(int n) => RewardRig.Find($"UI/ShopPanel/Slots/Slot{n}").GetComponent<ShopIcon>()!;
        Assert.True(Slot(3).isSelected);
        Assert.Same(ShopIcon.currentlySelected, Slot(3));
        Assert.False(Slot(1).isSelected);
        Assert.NotEqual(Slot(1).iconImage!.color, Slot(3).iconImage!.color);
        // Slot1 carries no lock although the store has no entry for it, so the first skin counts
        // as unlocked by default; Slot3 is open through its stored 1.
        Assert.Equal([false, true, false, true, true, true, true, true], Enumerable.Range(1, 8).Select(n => Slot(n).gunLocked!.gameObject.activeSelf));
        Assert.All(Enumerable.Range(1, 8), n => Assert.Same(Slot(n).skinId!.icon, Slot(n).gunImage!.sprite));
        Assert.Same(Slot(3).skinId!.icon, RewardRig.Find("UI/ShopPanel/Showcase/Gun").GetComponent<Image>()!.sprite);
    }

    [Theory]
    [InlineData(true, 250)]
    [InlineData(false, 0)]
    public void The_video_button_earns_250_gems_for_a_watched_video(bool watched, int earned)
    {
        using var rig = OpenShop(10);
        rig.Press("UI/ShopPanel/UnlockByVideo");
        // The session must be read before FinishAds ends it; its position ties this button to one
        // particular video placement.
        Assert.Equal(["box_mfzs"], RewardRig.Bridge.Sessions.Select(s => s.position));
        rig.FinishAds(watched);
        Assert.Equal(10 + earned, rig.gm.GetGenNum());
        Assert.Equal(watched ? "+250 gems" : "The video did not play", Tip());
        Assert.Equal((10 + earned).ToString(), Balance());
    }

    private static Color UnlockColor() => RewardRig.Find("UI/ShopPanel/UnlockByGems").GetComponent<Image>()!.color;

    // Short of 500 the gem button is greyed (still pressable: it says why), and it takes its colour as soon as a video
    // brings the balance up to the price, and greys again once a skin is bought with it.
    [Fact]
    public void The_gem_button_greys_while_the_balance_is_short_of_the_price()
    {
        // 260 is short of the price by 240, so one video lifts it to 510, and buying a skin leaves
        // 10, short again. One run thus crosses the threshold in both directions.
        using var rig = OpenShop(260);
        // A frame is run before each reading of the colour, so that the shop has had an update
        // since the balance last changed.
        rig.game.Step();
        var grey = UnlockColor();
        Assert.False(Shop().ShowsAffordable);
        rig.Press("UI/ShopPanel/UnlockByVideo");
        rig.FinishAds(watched: true);
        rig.game.Step();
        Assert.Equal(510, rig.gm.GetGenNum());
        Assert.True(Shop().ShowsAffordable);
        var bright = UnlockColor();
        Assert.NotEqual(grey, bright);
        // Orange is recognised by strong red with little blue; in the grey checked at the end, the
        // two channels nearly match.
        Assert.True(bright.r > 0.9f && bright.b < 0.3f, $"the button's own orange, not {bright}");
        rig.Press("UI/ShopPanel/UnlockByGems");
        rig.game.Step();
        Assert.Equal(10, rig.gm.GetGenNum());
        Assert.Equal(grey, UnlockColor());
        Assert.Equal(grey.r, grey.b, 0.1f); // a grey, not a tint of the orange
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_video_button_shows_only_while_a_video_is_ready_and_the_shine_turns_slowly(bool ready)
    {
        using var rig = new RewardRig();
        // The replacement list leaves out box_mfzs, the position this button plays. It is set
        // before the shop opens, so the panel sees it on opening.
        if (!ready)
            RewardRig.Bridge.settings.readyPositions = ["banner", "mini_video", "load_msg"];
        rig.Press("UI/MainUI/ShopButton");
        Assert.True(RewardRig.Find("UI/ShopPanel/UnlockByGems").activeSelf);
        Assert.Equal(ready, RewardRig.Find("UI/ShopPanel/UnlockByVideo").activeSelf);
        var shine = RewardRig.Find("UI/ShopPanel/World/Shine").transform;
        rig.game.StepSeconds(1f);
        // W of a unit quaternion is the cosine of half the angle, so twice its arccosine is the
        // turn from the unrotated pose, about any axis. The clamp keeps a W rounded just past 1
        // from giving NaN. Sixty frames of 0.12° make 7.2°, and the range allows a few frames
        // either way.
        var turned = 2f * MathF.Acos(Math.Clamp(shine.localRotation.W, -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(turned, 6.5f, 7.7f); // 0.12° a frame at 60 frames a second
    }

    [Theory]
    [InlineData("oppo", true)]
    [InlineData("vivo", false)]
    public void The_more_games_button_is_the_oppo_channels(string channel, bool shown)
    {
        // The channel is handed to the constructor because it is applied while the game is
        // configured, before it starts.
        using var rig = new RewardRig(channel: channel);
        rig.Press("UI/MainUI/ShopButton");
        Assert.Equal(shown, RewardRig.Find("UI/ShopPanel/MoreGames").activeSelf);
        if (shown)
        {
            rig.Press("UI/ShopPanel/MoreGames");
            Assert.Contains(RewardRig.Bridge.Calls, c => c.method == "openMoreGame");
        }
    }
}
