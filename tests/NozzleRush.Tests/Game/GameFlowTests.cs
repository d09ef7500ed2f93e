/*
 * Tests the GameManager: its state changes and their listeners, winning and losing, the choice of
 * level and theme, the saved progress, skins and balance, and the limits on adverts and haptics.
 * Most tests load a PlayRig and act on its manager. Those about level choice or start-up build a
 * manager of their own in a GameHarness, because the number of levels, the channel or a scene
 * reload matters there. Saved values go through Prefs, so the tests read the store by key as well
 * as asking the manager.
 */
using System.Numerics;
using NozzleRush.Engine;
using NozzleRush.Engine.Testing;
using Zu;

namespace NozzleRush.Tests.Game;

public sealed class GameFlowTests
{
    [Fact]
    public void State_changes_raise_one_event_each_and_a_repeat_raises_none()
    {
        using var rig = new PlayRig().Load(state: GameManager.State.Start);
        var seen = new List<GameManager.State>();
        rig.gm.OnStateChange += () => seen.Add(rig.gm.currentState);
        // The flag tells a real change from a repeat: it survives the repeated Start and the
        // change to Playing, and is cleared only by the real return to Start.
        rig.gm.waitingForAdToShow = true;
        rig.gm.SetState(GameManager.State.Start);
        rig.gm.SetState(GameManager.State.Playing);
        rig.gm.SetState(GameManager.State.Playing);
        Assert.True(rig.gm.waitingForAdToShow);
        rig.gm.SetState(GameManager.State.Start);
        Assert.Equal([GameManager.State.Playing, GameManager.State.Start], seen);
        Assert.False(rig.gm.waitingForAdToShow);
    }

    [Fact]
    public void State_listeners_hear_a_change_in_the_order_added_from_the_list_there_was_when_it_came()
    {
        using var rig = new PlayRig().Load(state: GameManager.State.Start);
        var gm = rig.gm;
        var heard = new List<string>();
        void Late() => heard.Add("late");
        void Twice() => heard.Add($"twice@{gm.currentState}");
        void Leaver() => heard.Add("leaver");
        void First()
        {
            heard.Add($"first@{gm.currentState}");
            // Changes made while the listeners are called count from the next change.
            gm.OnStateChange -= Leaver;
            gm.OnStateChange += Late;
            // Only the Playing call starts a nested change, so the inner round runs to its end
            // while the outer one is still at its first listener.
            if (gm.currentState == GameManager.State.Playing)
                gm.SetState(GameManager.State.Fail);
        }
        gm.OnStateChange += First;
        gm.OnStateChange += Twice;
        gm.OnStateChange += Leaver;
        gm.OnStateChange += Twice;

        gm.SetState(GameManager.State.Playing);
        // The outer round keeps its list of First, Twice, Leaver, Twice. The nested one sees
        // First, Twice, Twice, Late and finishes first, giving the second to fifth entries. The
        // outer round then goes on with its old list: Leaver is still heard though removed, Late
        // is not, and Twice reads the state as Fail because the nested change has already set it.
        Assert.Equal(["first@Playing", "first@Fail", "twice@Fail", "twice@Fail", "late", "twice@Fail", "leaver", "twice@Fail"], heard);

        // Of two equal listeners the one added last leaves; leaving allocates nothing.
        gm.OnStateChange -= First;
        // First ran twice and added Late both times, so two removals are needed.
        gm.OnStateChange -= Late;
        gm.OnStateChange -= Late;
        // Held in a variable because converting the method to a delegate allocates, which would
        // spoil the count of bytes below.
        Action twice = Twice;
        gm.OnStateChange += twice;
        var before = GC.GetAllocatedBytesForCurrentThread();
        gm.OnStateChange -= twice;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        heard.Clear();
        gm.SetState(GameManager.State.Start);
        Assert.Equal(["twice@Start", "twice@Start"], heard);
    }

    [Fact]
    public void Skin_progress_takes_three_wins_to_a_whole_skin()
    {
        var values = new List<float>();
        var p = 0f;
        // Each result is fed back in as the next starting value.
        for (var i = 0; i < 6; i++)
            values.Add(p = GameManager.AdvanceSkinProgress(p));
        // A win adds 0.334, and the third would give 1.002 but lands on the whole number 1.
        // Without that the surplus would build up from skin to skin.
        Assert.Equal([0.334f, 0.668f, 1f, 1.334f, 1.668f, 2f], values);
    }

    [Fact]
    public void Winning_counts_the_level_and_saves_it_before_the_state_becomes_win()
    {
        using var rig = new PlayRig().Load();
        // The listener reads the store during the state change itself, so values other than -1
        // prove that saving came first.
        var stored = (-1, -1f);
        rig.gm.OnStateChange += () => stored = (Prefs.GetInt("levelIndex", -1), Prefs.GetFloat("unlockLevel", -1f));
        // Blowing is what the manager takes as the win on the next step.
        rig.nozzle.isBlowing = true;
        rig.game.Step();
        Assert.Equal(GameManager.State.Win, rig.gm.currentState);
        Assert.Equal((1, 0.334f), stored);
        // The event carries the number of the level just won, counted from 1, while the store
        // already holds the index of the next.
        Assert.Equal("level_1", NozzleRush.Services.Analytics.Instance.Events.Single().name);
    }

    [Fact]
    public void Losing_sends_the_fail_event_and_leaves_the_store_alone()
    {
        using var rig = new PlayRig().Load();
        rig.gm.levelIndex = 4;
        rig.player.isDead = true;
        rig.game.Step();
        Assert.Equal(GameManager.State.Fail, rig.gm.currentState);
        // Level numbers in events count from 1, so index 4 is reported as level_5.
        Assert.Equal(("level_5", NozzleRush.Services.GAProgressionStatus.Fail), NozzleRush.Services.Analytics.Instance.Events.Select(e => (e.name, e.status)).Single());
        Assert.False(Prefs.HasKey("levelIndex"));
    }

    /// <summary>
    /// A null alternate means that the level has no second theme and keeps its normal one.
    /// </summary>
    private static Level LevelTemplate(string name, LevelEnvironment normal, LevelEnvironment? alternate)
    {
        var root = GameObject.CreateTemplate(name);
        var level = root.AddComponent<Level>();
        level.Environment = normal;
        level.AlternateEnvironment = alternate;
        return level;
    }

    private static LevelEnvironment Theme(string name)
    {
        var theme = GameObject.CreateTemplate(name).AddComponent<LevelEnvironment>();
        theme.Name = name;
        return theme;
    }

    [Theory]
    [InlineData(0, "L1", "T1")]
    [InlineData(4, "L5", "T5")]
    [InlineData(5, "L1", "A1")]
    [InlineData(7, "L3", "A3")]
    [InlineData(12, "L3", "T3")]
    [InlineData(16, "L2", "A2")]
    public void Levels_repeat_after_the_last_and_every_second_pass_uses_the_alternate_themes(int levelIndex, string level, string theme)
    {
        using var game = new GameHarness();
        game.LoadScene("Main", () => { });
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        // Five levels, so the index modulo 5 picks the level and an odd index / 5 picks the
        // alternate theme. Index 7 gives remainder 2 and pass 1, so L3 with A3; index 12 gives
        // remainder 2 and pass 2, so L3 with T3 again.
        gm.Levels = [.. Enumerable.Range(1, 5).Select(i => LevelTemplate("L" + i, Theme("T" + i), i == 4 ? null : Theme("A" + i)))];
        gm.levelIndex = levelIndex;
        var chosen = gm.ChooseLevel()!;
        Assert.Equal(level, chosen.name);
        Assert.Equal(theme == "A4" ? "T4" : theme, gm.ChooseTheme(chosen)!.Name);

        var overrideTheme = Theme("Override");
        gm.overrideTheme = overrideTheme;
        // An override beats both the normal and the alternate theme, whatever the pass.
        Assert.Same(overrideTheme, gm.ChooseTheme(chosen));
    }

    [Fact]
    public void A_level_without_an_alternate_keeps_its_theme_on_the_second_pass()
    {
        using var game = new GameHarness();
        game.LoadScene("Main", () => { });
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        gm.Levels = [LevelTemplate("Only", Theme("Normal"), null)];
        // With a single level, index 1 is already the second pass, the one that would ask for the
        // alternate.
        gm.levelIndex = 1;
        Assert.Equal("Normal", gm.ChooseTheme(gm.ChooseLevel()!)!.Name);
    }

    [Fact]
    public void Progress_skins_and_the_balance_use_their_store_keys()
    {
        using var rig = new PlayRig().Load();
        var skin = ScriptableSkin("skin007");
        rig.gm.levelIndex = 3;
        rig.gm.unlockLevel = 1.334f;
        rig.gm.vacuumSkin = skin;
        rig.gm.Save();
        Assert.Equal((3, 1.334f, "skin007"), (Prefs.GetInt("levelIndex"), Prefs.GetFloat("unlockLevel"), Prefs.GetString("skin")));
        Assert.Contains(("[GAMEMANAGER] SAVED", LogType.Log), rig.game.Logs);

        Prefs.SetInt("GenNum", 1000);
        // SetGenNum adds to the balance and does not replace it: 1000 - 500 + 20 = 520.
        rig.gm.SetGenNum(-500);
        rig.gm.SetGenNum(20);
        Assert.Equal(520, rig.gm.GetGenNum());

        // Despite its name, IsUnlockSkin returns true while the skin is still to be unlocked: with
        // no key in the store, and also with a value other than 1.
        Assert.True(rig.gm.IsUnlockSkin("skin009"));
        Prefs.SetInt("skin009", 2);
        Assert.True(rig.gm.IsUnlockSkin("skin009"));
        rig.gm.UnlockSkin(ScriptableSkin("skin009"), false);
        Assert.False(rig.gm.IsUnlockSkin("skin009"));
        // Unlocking a skin also stores it as the chosen one.
        Assert.Equal("skin009", Prefs.GetString("skin"));
    }

    /// <summary>
    /// The id doubles as the store key under which the skin's unlocked value is kept.
    /// </summary>
    private static VacuumSkin ScriptableSkin(string id) => new() { id = id, name = id };

    [Theory]
    [InlineData("sucai", 1200, 50000, true)]
    [InlineData("common", 60000, 60000, true)]
    [InlineData("desktop", 1200, 1200, false)]
    public void Free_channels_raise_the_balance_and_unlock_every_skin_at_the_first_start(string channel, int balance, int after, bool allUnlocked)
    {
        using var game = new GameHarness();
        // Channel and store are filled before the scene loads, because the manager acts on them at
        // its first start.
        PublisherBridge.Install(game.runtime, new PublisherSettings { channel = channel });
        Prefs.SetInt("GenNum", balance);
        // A key that exists with a value other than 1 separates the two ways of testing for a
        // skin.
        Prefs.SetInt("skin002", 5);
        GameManager gm = null!;
        game.LoadScene("Main", () =>
        {
            new GameObject("Halvo").AddComponent<HalvoManager>();
            gm = new GameObject("GameManager").AddComponent<GameManager>();
            gm.isTestScene = false;
            gm.skins = [ScriptableSkin("skin001"), ScriptableSkin("skin002"), ScriptableSkin("skin003")];
        });
        game.Step();
        Assert.Empty(game.Errors);
        Assert.NotNull(HalvoManager.instance);
        // The free channels lift the balance to at least 50000 and add nothing beyond that: 1200
        // becomes 50000, while 60000 stays.
        Assert.Equal(after, gm.GetGenNum());
        // The first skin is available on all the channels tested, the paid one included.
        Assert.False(gm.IsUnlockSkin("skin001"));
        Assert.Equal(allUnlocked, !gm.IsUnlockSkin("skin003"));
        // At creation the mere key counted as unlocked; the query wants the value 1.
        Assert.Equal([true, false, true], gm.skins.Select(s => s.locked));
        // On a free channel the stored 5 has given way to an unlocked value; on desktop it remains
        // and does not count.
        Assert.Equal(allUnlocked, !gm.IsUnlockSkin("skin002"));
        Assert.Contains(PublisherBridge.Instance.Calls, c => c.method == "startLevel" && c.args[0] == "L_1");
    }

    [Fact]
    public void A_reloaded_play_scene_keeps_the_first_manager_and_never_calls_old_listeners()
    {
        using var game = new GameHarness();
        var built = 0;
        // The builder runs again on each load, so built tells how often the scene was made and
        // every load offers a second manager.
        game.runtime.RegisterScene("Main", () =>
        {
            built++;
            var gm = new GameObject("GameManager").AddComponent<GameManager>();
            gm.isTestScene = false;
            gm.levelIndex = 40 + built;
            new GameObject("MainScene").AddComponent<MainScene>();
            new GameObject("Activator").AddComponent<StateActivator>().state = GameManager.State.Win;
        });
        game.runtime.LoadSceneNow("Main");
        game.Step();
        var first = GameManager.Instance!;
        // A value set by hand on the first manager shows after the reload that its state was
        // carried over.
        first.overrideThemeIndex = 3;
        first.reloadMain();
        game.Step(2);
        Assert.Equal(2, built);
        Assert.Same(first, GameManager.Instance);
        // The added 2 lets both values be compared with 3 in one assertion: it holds only if
        // exactly one manager is left in the scene.
        Assert.Equal((3, 3), (first.overrideThemeIndex, EngineObject.FindObjectsOfType<GameManager>().Count + 2));
        first.SetState(GameManager.State.Win);
        Assert.Empty(game.Errors);
        // Both builds created an activator, but only the one in the current scene may answer; a
        // listener left from the first would log a second line.
        Assert.Single(game.Logs, l => l.message == "[STATE ACTIVATOR] ACTIVE: Win");
    }

    [Theory]
    [InlineData(0, 0f, 0f, false)]
    [InlineData(1, 0f, 0f, false)]
    [InlineData(2, 0f, 0f, true)]
    [InlineData(2, 10f, 30f, false)]
    [InlineData(2, 10f, 60f, true)]
    public void Interstitials_wait_for_the_minimum_level_and_the_cap(int levelIndex, float last, float now, bool allowed)
    {
        using var rig = new PlayRig().Load();
        // Runs the real game clock up to the wanted time; 60 seconds are 3600 frames, within the
        // limit of 4000.
        rig.game.StepUntil(() => Time.time >= now, 4000);
        rig.gm.levelIndex = levelIndex;
        rig.gm.lastInterstitialTime = last;
        // Level index 2 is the first that allows an advert. After one at 10 seconds, 20 seconds of
        // waiting are too few and 50 are enough, while a last time of 0 holds nothing back.
        Assert.Equal(allowed, rig.gm.canShowInterstitial());
        rig.gm.showAds = false;
        // Switching adverts off wins even in the rows where level and time would allow one.
        Assert.False(rig.gm.ShowInterstitial());
    }

    [Fact]
    public void Haptics_play_only_while_allowed()
    {
        using var rig = new PlayRig().Load();
        rig.gm.Haptic(HapticType.MediumImpact);
        rig.gm.haptics = false;
        rig.gm.Haptic(HapticType.HeavyImpact);
        // The count is static, so it has to start from zero with each new rig for this to hold;
        // only the first of the two calls may raise it.
        Assert.Equal(1, Haptics.playedCount);
    }
}
