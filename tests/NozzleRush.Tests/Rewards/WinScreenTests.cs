/*
 * Plays the shipped game through RewardRig and checks what the win screen shows and pays. A
 * typical test starts a level and wins it, steps the game by frames or seconds until a button is
 * due, presses it by its scene path, finishes any open ad and moves on to the next level. Results
 * are read back from the scene objects, from the gem balance in the game manager, from Prefs and
 * from the calls recorded by the ad bridge. The order of waits matters, because the progress fill,
 * the delayed choices and the gem counters all run on game time. The last theory calls ChooseSkin
 * directly and needs no rig.
 */
using NozzleRush.Engine;
using NozzleRush.Services;
using Zu;

namespace NozzleRush.Tests.Rewards;

/// <summary>The win screen on the shipped game: skin progress over wins, the claim, the rewards and their ads.</summary>
public sealed class WinScreenTests
{
    private static Text Percent() => RewardRig.Find("UI/WinPanel/Part2/Progress/Percent").GetComponent<Text>()!;

    /// <summary>
    /// Reads activeInHierarchy, so a hidden parent counts as down too. Many checks expect false, so
    /// the path has to resolve for inactive objects as well.
    /// </summary>
    private static bool Up(string path) => RewardRig.Find(path).activeInHierarchy;

    [Fact]
    public void Three_wins_from_a_fresh_store_fill_the_first_skin_and_the_watched_claim_unlocks_and_wears_it()
    {
        using var rig = new RewardRig();
        var first = rig.gm.progressSkins[0];
        // Guards the end of the test: if the first skin were worn from the start, finding it worn
        // after the claim would prove nothing.
        Assert.False(rig.gm.vacuumSkin == first);

        // Win 1: a third, and the free triple on the first level. The fill runs up from a quarter below.
        var won = rig.StartAndWin(10);
        var fill = RewardRig.Find("UI/WinPanel/Part2/Progress/Icon").GetComponent<Image>()!;
        rig.game.Step();
        // One frame into the run the fill has barely left its start: 0.334 less a quarter is
        // 0.084, just inside the lower bound.
        Assert.InRange(fill.fillAmount, 0.08f, 0.2f);
        rig.game.StepSeconds(ProgressionSkinUI.FillSeconds);
        Assert.Equal(0.334f, fill.fillAmount, 3);
        Assert.Equal("33%", Percent().text);
        Assert.Same(first, rig.Win.skin);
        Assert.False(rig.Win.isClaiming);
        Assert.True(Up("UI/WinPanel/Part2/Multiplier"));
        won = rig.LevelGems; // the last gems ahead may still be landing
        rig.Press("UI/WinPanel/Part2/Rewards/Three");
        // The store began empty, so the whole balance is this one payment.
        Assert.Equal(3 * won, rig.gm.GetGenNum());
        // The balance carries over between levels, so the later wins are checked as sums on top of
        // this value.
        var balance = rig.gm.GetGenNum();
        rig.StepToNextLevel();

        // Win 2: two thirds; the plain reward comes up after three seconds.
        won = rig.StartAndWin(5);
        rig.game.StepSeconds(ProgressionSkinUI.FillSeconds);
        // Two wins at 0.334 make 0.668, which is shown rounded as 67%. A third passes 1 and
        // completes the skin.
        Assert.Equal("67%", Percent().text);
        Assert.False(Up("UI/WinPanel/Part2/Rewards/One"));
        // The fill time has already been stepped, so only the rest of the delay is waited, plus a
        // tenth of a second to get past it.
        rig.game.StepSeconds(ProgressionSkinUI.SecondChoiceDelay - ProgressionSkinUI.FillSeconds + 0.1f);
        won = rig.LevelGems;
        rig.Press("UI/WinPanel/Part2/Rewards/One");
        // The assertion also updates balance through the += inside it, and the check after win 3
        // relies on that new value.
        Assert.Equal(balance += won, rig.gm.GetGenNum());
        rig.StepToNextLevel();

        // Win 3: the skin is complete; the claim goes through the rewarded video.
        won = rig.StartAndWin(4);
        Assert.True(rig.Win.isClaiming);
        Assert.False(Up("UI/WinPanel/Part2/Multiplier"));
        // While the fill runs no gem reward is offered, only to be taken away when the claim comes.
        for (var frame = 0; frame < 60 * ProgressionSkinUI.FillSeconds; frame += 10)
        {
            Assert.False(Up("UI/WinPanel/Part2/Rewards/Three"), $"the triple reward at frame {frame}");
            Assert.False(Up("UI/WinPanel/Part2/Rewards/One"), $"the plain reward at frame {frame}");
            // Moves on ten frames between looks, at 60 frames to the second, so the loop ends with
            // the whole fill time played and the claim due.
            rig.game.Step(10);
        }
        Assert.True(Up("UI/WinPanel/Part2/Claim"));
        Assert.False(Up("UI/WinPanel/Part2/Rewards/Three"));
        rig.Press("UI/WinPanel/Part2/Claim");
        // Comparing the whole list shows that the claim opened one ad session and no other.
        Assert.Equal(["pass_mfzs"], RewardRig.Bridge.Sessions.Select(s => s.position));
        won = rig.LevelGems;
        // Noted before the video ends, so that the check after it can tell whether the model on
        // the player changed.
        var wornModel = rig.gm.player!.SkinParent!.GetChild(0).gameObject.name;
        rig.FinishAds(watched: true);
        Assert.True(Up("UI/WinPanel/Part2/GotIt"));
        Assert.False(Up("UI/WinPanel/Part2/Claim"));
        Assert.False(Up("UI/WinPanel/Part2/NoThanks"));
        // The skin goes on with the next level, not on this screen.
        Assert.Equal(wornModel, rig.gm.player!.SkinParent!.GetChild(0).gameObject.name);
        // An unlocked skin is stored as 1 under its own id, and the default of 0 stands for a
        // locked one.
        Assert.Equal(1, Prefs.GetInt(first.id, 0));
        // The claim also pays the level's gems, once and without a multiplier.
        Assert.Equal(balance + won, rig.gm.GetGenNum());
        rig.StepToNextLevel();

        Assert.Same(first, rig.gm.vacuumSkin);
        var worn = rig.gm.player!.SkinParent!;
        // A single child means the old model was removed and not just joined by the new one.
        Assert.Equal(1, worn.childCount);
        // Only the start of the name is compared, so a suffix on the instantiated model does no
        // harm.
        Assert.StartsWith(first.model!.name, worn.GetChild(0).gameObject.name);
        Assert.Equal(first.id, Prefs.GetString("skin", ""));
        Assert.Empty(rig.game.Errors);
    }

    [Fact]
    public void Declining_a_finished_skin_keeps_it_locked_credits_once_and_the_next_cycle_works_toward_the_next_skin()
    {
        // Starts at two wins' worth of progress, so the first win here completes the skin: 0.668 +
        // 0.334 is just over 1.
        using var rig = new RewardRig(new Dictionary<string, object> { ["levelIndex"] = 4, ["unlockLevel"] = 0.668f });
        var skins = rig.gm.progressSkins;
        var won = rig.StartAndWin(12);
        Assert.True(rig.Win.isClaiming);
        // The fill has to end before the choices of a completed skin appear, and declining comes
        // later still, so both times are waited.
        rig.game.StepSeconds(ProgressionSkinUI.FillSeconds + ProgressionSkinUI.SecondChoiceDelay);
        won = rig.LevelGems;
        rig.Press("UI/WinPanel/Part2/NoThanks");
        Assert.Equal(won, rig.gm.GetGenNum());
        rig.Press("UI/WinPanel/Part2/NoThanks"); // a second tap before the reload pays nothing more
        Assert.Equal(won, rig.gm.GetGenNum());
        // Declining must leave no entry at all, which is stricter than reading back a 0.
        Assert.False(Prefs.HasKey(skins[0].id));
        rig.StepToNextLevel(0.5f);

        // A win without gems still moves the progress on, so the new cycle stands at a third.
        rig.StartAndWin(0);
        Assert.Same(skins[1], rig.Win.skin);
        rig.game.StepSeconds(ProgressionSkinUI.FillSeconds);
        Assert.Equal("33%", Percent().text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_triple_reward_pays_three_times_the_gems_only_for_a_watched_video_and_only_once(bool watched)
    {
        // Level 5 is used because on the first level the triple is free and no video would open.
        using var rig = new RewardRig(level: 5);
        rig.StartAndWin(40);
        rig.game.StepSeconds(ProgressionSkinUI.FillSeconds);
        Assert.True(Up("UI/WinPanel/Part2/Rewards/Three/AdIcon"));
        rig.Press("UI/WinPanel/Part2/Rewards/Three");
        Assert.Equal(["gift_mfzs"], RewardRig.Bridge.Sessions.Select(s => s.position));
        // Taken before the video ends: with 40 gems the watched case expects 120, and the
        // abandoned one expects nothing.
        var credited = watched ? 3 * rig.LevelGems : 0;
        rig.FinishAds(watched);
        Assert.Equal(credited, rig.gm.GetGenNum());
        // After an unwatched video the triple and the multiplier stay on offer; after a paid one
        // both are gone.
        Assert.Equal(!watched, Up("UI/WinPanel/Part2/Rewards/Three"));
        Assert.Equal(!watched, Up("UI/WinPanel/Part2/Multiplier"));
        if (!watched)
        {
            Assert.Equal("The video did not play", RewardRig.Find("UI/TipLayer/Tip").GetComponent<Text>()!.text);
            return;
        }
        // The plain reward's delayed show finds the reward paid: it stays away, and a late call pays nothing.
        rig.game.StepSeconds(1.5f);
        Assert.False(Up("UI/WinPanel/Part2/Rewards/One"));
        // The button is hidden and cannot be pressed, so its handler is called directly to stand
        // for the late call.
        rig.Win.OnClickOne();
        Assert.Equal(credited, rig.gm.GetGenNum());
        rig.StepToNextLevel();
        // Loading the next level must not credit the reward a second time.
        Assert.Equal(credited, rig.gm.GetGenNum());
        Assert.Contains(RewardRig.Bridge.Calls, c => c.method == "TJCustomEvent" && c.args.SequenceEqual(["ad_video_ready", "ad_pos=gift_mfzs"]));
    }

    // The reward part has its own gem counter; the HUD's "+N" would show the same number beside it, so it is not
    // drawn while the part is up (it is through the fly-in, counting the gems as they land) and is back once the next
    // level is played. Its counter still steps meanwhile: the count the needle multiplies is the level's, not one
    // left behind.
    private static bool HudCounterDrawn() =>
        Up("UI/GemCounter") && RewardRig.Find("UI/GemCounter").GetComponentsInChildren<Graphic>().All(g => g.enabled);

    [Fact]
    public void The_reward_part_counts_the_tripled_gems_in_its_own_counter_with_the_huds_counter_hidden()
    {
        using var rig = new RewardRig();
        // The level is played by hand here, because the HUD counter has to be seen at the caption,
        // before the reward part comes up.
        rig.Press("UI/MainUI/StartButton");
        rig.gm.player!.ShootOn();
        // Limits are given in frames, 60 to the second, so the caption has three seconds to
        // appear.
        rig.game.StepUntil(() => Up("UI/WinPanel/Caption"), 60 * 3, "the win caption");
        Assert.True(HudCounterDrawn());
        rig.game.StepUntil(() => RewardRig.Part2().activeInHierarchy, 60 * 12, "the reward part of the win screen");
        rig.gm.level!.gems += 150; // a big late credit: both counters step to it
        rig.game.Step(2);
        Assert.False(HudCounterDrawn());
        rig.game.StepSeconds(1f);
        var won = rig.LevelGems;
        // After a second the stepping counter has caught up with the level's gems, including the
        // late 150.
        Assert.Equal(won, rig.gm.gems);
        rig.Press("UI/WinPanel/Part2/Rewards/Three"); // free on the first level
        rig.game.StepSeconds(1f);
        Assert.Equal((3 * won).ToString(System.Globalization.CultureInfo.InvariantCulture), RewardRig.Find("UI/WinPanel/Part2/Gems/Count").GetComponent<Text>()!.text);
        // The hidden counter follows the tripled amount as well, so the two never part even though
        // only one is drawn.
        Assert.Equal(3 * won, rig.gm.gems);
        Assert.False(HudCounterDrawn());
        rig.StepToNextLevel();
        rig.game.Step(2);
        Assert.False(HudCounterDrawn()); // the next level's menu
        rig.Press("UI/MainUI/StartButton");
        rig.game.Step(2);
        Assert.True(HudCounterDrawn());
        // The counter starts the new level from nothing; the tripled amount must not carry over.
        Assert.Equal("+0", RewardRig.Find("UI/GemCounter/Count").GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_multiplier_pays_the_amount_its_stop_button_showed()
    {
        using var rig = new RewardRig(level: 5);
        rig.StartAndWin(40);
        rig.game.StepSeconds(0.5f);
        var multiplier = rig.Win.multiplier!;
        // Has to be read before the press, since the counter may still be climbing toward the
        // level's gems.
        var shownGems = rig.gm.gems; // what the gem counter shows is what the needle multiplies
        rig.PressInWorld("UI/WinPanel/Part2/Multiplier/StopButton");
        Assert.False(multiplier.IsSpinning);
        var shown = multiplier.Score;
        // Half a second in, the counter may lag behind the level's gems, so a range is checked and
        // not one value.
        Assert.InRange(shownGems, 40, rig.LevelGems);
        Assert.Equal(multiplier.Multiplier * shownGems, shown);
        Assert.Equal(shown.ToString(), RewardRig.Find("UI/WinPanel/Part2/Multiplier/StopButton/Score/Amount").GetComponent<TextMesh>()!.text);
        // The first press only stopped the needle. This one, on the same button, accepts the
        // amount, which brings up Continue and withdraws the triple.
        rig.PressInWorld("UI/WinPanel/Part2/Multiplier/StopButton");
        rig.game.Step();
        Assert.True(Up("UI/WinPanel/Part2/Multiplier/ContinueButton"));
        Assert.False(Up("UI/WinPanel/Part2/Rewards/Three"));
        rig.game.StepSeconds(1f);
        Assert.Equal(shown.ToString(), RewardRig.Find("UI/WinPanel/Part2/Gems/Count").GetComponent<Text>()!.text); // counted up
        rig.game.StepSeconds(ProgressionSkinUI.SecondChoiceDelay);
        Assert.False(Up("UI/WinPanel/Part2/Rewards/One"));
        rig.PressInWorld("UI/WinPanel/Part2/Multiplier/ContinueButton");
        Assert.Equal(shown, rig.gm.GetGenNum());
        rig.StepToNextLevel(0.5f);
        // The amount was credited at Continue, and the load that follows must add nothing.
        Assert.Equal(shown, rig.gm.GetGenNum());
    }

    [Theory]
    [InlineData("desktop", true)]
    [InlineData("oppo", false)]
    public void The_win_reports_the_level_and_opens_its_ads_where_the_channel_wants_them(string channel, bool interstitialOnCollect)
    {
        using var rig = new RewardRig(level: 5, channel: channel);
        rig.StartAndWin(8);
        // Held once and counted again after the collect press, so this has to be a live list: on
        // desktop the interstitial shows up in it only then.
        var calls = RewardRig.Bridge.Calls;
        Assert.Contains(calls, c => c.method == "finishLevel" && c.args.SequenceEqual(["L_5", ""]));
        Assert.Contains("load_msg", RewardRig.Bridge.VisiblePositions);
        // On oppo the interstitial opens with the win itself, on desktop not until a reward is
        // collected.
        Assert.Equal(interstitialOnCollect ? 0 : 1, calls.Count(c => c.ToString() == "openAd(level_win)"));
        // Ends whatever ad is open, which on oppo includes the interstitial, before the reward is
        // pressed.
        rig.FinishAds(watched: true);
        rig.game.StepSeconds(ProgressionSkinUI.SecondChoiceDelay + 0.1f);
        var won = rig.LevelGems;
        rig.Press("UI/WinPanel/Part2/Rewards/One");
        // Both channels end at one opening: desktop has just made its own, and oppo must not add
        // another.
        Assert.Equal(1, calls.Count(c => c.ToString() == "openAd(level_win)"));
        Assert.Equal(won, rig.gm.GetGenNum());
        rig.StepToNextLevel(0.5f);
        Assert.DoesNotContain("load_msg", RewardRig.Bridge.VisiblePositions);
    }

    [Theory]
    [InlineData(40, true)]
    [InlineData(0, false)]
    public void Confetti_falls_over_a_win_of_thirty_gems_or_more(int gems, bool confetti)
    {
        using var rig = new RewardRig();
        rig.Press("UI/MainUI/StartButton");
        // Set directly on the level before the shooting starts, so the row's amount is there when
        // the win is reached.
        rig.gm.level!.gems = gems;
        rig.gm.player!.ShootOn();
        var bits = EngineObject.FindObjectOfType<MainScene>()!.WinScrenConfetti!;
        rig.game.StepUntil(() => rig.gm.currentState == GameManager.State.Win, 120, "the win");
        // The object is active at the moment of the win in both rows; the gem count shows only
        // once the reward part is up.
        Assert.True(bits.activeInHierarchy);
        rig.game.StepUntil(() => RewardRig.Part2().activeInHierarchy, 60 * 12, "the reward part");
        Assert.Equal(confetti, bits.activeInHierarchy);
        // Passing true includes inactive children, so the effect can be read on the row where the
        // object is hidden.
        Assert.Equal(confetti, bits.GetComponentInChildren<ParticleEffect>(true)!.isEmitting);
    }

    /// <summary>
    /// Ordinary starts the progress at 0, Completing at 0.668 so that one win finishes the skin,
    /// and AllUnlocked stores the skins as owned so that none is left to work toward.
    /// </summary>
    public enum Progress { Ordinary, Completing, AllUnlocked }

    [Theory]
    [InlineData(Progress.Ordinary, 1)]
    [InlineData(Progress.Ordinary, 5)]
    [InlineData(Progress.Completing, 5)]
    [InlineData(Progress.AllUnlocked, 5)]
    public void The_screen_lays_itself_out_for_the_progress_and_the_level(Progress progress, int level)
    {
        var store = new Dictionary<string, object> { ["unlockLevel"] = progress == Progress.Completing ? 0.668f : 0f };
        if (progress == Progress.AllUnlocked)
        {
            // These ids have to cover all of the game's progress skins. One left out would become
            // the skin worked toward, and the AllUnlocked row would fail.
            foreach (var id in new[] { "skin002", "skin003", "skin004", "skin005", "skin006", "skin007", "skin008" })
                store[id] = 1;
        }
        using var rig = new RewardRig(store, level: level);
        rig.StartAndWin(5);
        var win = rig.Win;
        static System.Numerics.Vector2 At(RectTransform? rt) => rt!.anchoredPosition;
        static float Y(RectTransform? rt) => rt!.localPosition.Y;

        Assert.Equal(progress == Progress.Completing, win.isClaiming);
        Assert.Equal(progress != Progress.AllUnlocked, win.part!.gameObject.activeSelf);
        Assert.Equal(progress == Progress.AllUnlocked ? null : rig.gm.progressSkins[0], win.skin);
        Assert.Equal(new System.Numerics.Vector2(0, progress == Progress.Completing ? -380 : -750), At(win.gemUI));
        Assert.Equal(new System.Numerics.Vector2(0, progress == Progress.Completing ? -1000 : -800), At(win.part));
        // With no progress part on screen, the two reward buttons move up into its space.
        Assert.Equal(progress == Progress.AllUnlocked ? (400f, 300f) : (50f, -50f), (Y(win.three), Y(win.one)));
        Assert.Equal(level != 1, win.rewardButtonImage!.activeSelf);
        // Without the ad icon on the first level the button's content sits at 0; with the icon it
        // is shifted by 30.
        Assert.Equal(level == 1 ? 0f : 30f, win.rewardButton!.localPosition.X);
        Assert.Equal(progress != Progress.Completing, Up("UI/WinPanel/Part2/Multiplier"));

        rig.game.StepSeconds(ProgressionSkinUI.SecondChoiceDelay + 0.1f);
        // The plain reward comes after three seconds, except on the first level and on a completing win.
        Assert.Equal(progress != Progress.Completing && level != 1, Up("UI/WinPanel/Part2/Rewards/One"));
        Assert.Equal(progress == Progress.Completing, Up("UI/WinPanel/Part2/Claim"));
    }

    /// <summary>
    /// A row holds the stored progress, the ids already unlocked and the expected index, or null
    /// when none is left. The search starts at the skin of the current cycle: 1.334 starts at B and
    /// 2.334 at C. With C unlocked it goes round to A.
    /// </summary>
    public static TheoryData<float, string[], int?> Choices => new()
    {
        { 0f, [], 0 },
        { 0.668f, ["A"], 1 },      // a skin already unlocked is skipped
        { 1f, [], 0 },             // a completed skin still belongs to the cycle before
        { 1.334f, [], 1 },         // after declining A the next cycle aims at B
        { 2.334f, ["A"], 2 },
        { 2.334f, ["C"], 0 },      // the search wraps around to the declined one
        { 0.334f, ["A", "B", "C"], null },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_skin_worked_toward_is_the_first_locked_one_from_the_progress_cycle(float unlockLevel, string[] unlocked, int? expected)
    {
        VacuumSkin[] skins = [new() { id = "A" }, new() { id = "B" }, new() { id = "C" }];
        // The unlock test is passed in as a function, so the choice can be checked without a game
        // or a store.
        var chosen = ProgressionSkinUI.ChooseSkin(skins, unlockLevel, unlocked.Contains);
        Assert.Equal(expected is int i ? skins[i] : null, chosen);
    }
}
