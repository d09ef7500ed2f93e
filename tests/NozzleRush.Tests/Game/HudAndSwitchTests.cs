/*
 * Tests the on-screen parts and the objects that react to game state: gem counter, balance label,
 * ammo bar, state activators, a 2D button and the start button. The tests build these in code,
 * change a value on the game manager, the level or the part itself, and check what the player
 * would see. Labels follow on the next stepped frames, while state changes and menu clicks are
 * read back at once. Analytics events sit in a shared instance, so the start button test looks
 * only at those added by its own clicks.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Tests.Game;

public sealed class HudAndSwitchTests
{
    /// <summary>
    /// A frame moves the shown number by 100 while the gap is above 100, by 10 while it is above
    /// 10, and otherwise by 1. From 0 to 250 it passes 200 and goes on by tens to 240, where the
    /// gap is exactly 10 and the ones begin. Going down is the same: 50 to 37 is a gap of 13, so 40
    /// comes first.
    /// </summary>
    [Theory]
    [InlineData(0, 250, new[] { 100, 200, 210, 220, 230, 240, 241, 242, 243, 244, 245, 246, 247, 248, 249, 250 })]
    [InlineData(50, 37, new[] { 40, 39, 38, 37 })]
    [InlineData(5, 5, new int[0])]
    [InlineData(0, 100, new[] { 10, 20, 30, 40, 50, 60, 70, 80, 90, 91, 92, 93, 94, 95, 96, 97, 98, 99, 100 })] // a gap of exactly 100 or 10 is not above it
    [InlineData(20, 10, new[] { 19, 18, 17, 16, 15, 14, 13, 12, 11, 10 })] // nor an excess of exactly 10
    public void The_gem_counter_steps_toward_the_level_count_and_writes_each_step(int from, int to, int[] steps)
    {
        using var rig = new PlayRig().Load(r => r.gm.level = new GameObject("Level").AddComponent<Level>());
        rig.gm.level!.gems = from;
        var label = new GameObject("Counter").AddComponent<Text>();
        var counter = label.gameObject.AddComponent<GUIGemUI>();
        counter.gemText = label;
        rig.game.Step();
        Assert.Equal(from.ToString(), label.text);
        rig.gm.level.gems = to;
        var seen = new List<int>();
        for (var i = 0; i < steps.Length + 3; i++)
        {
            rig.game.Step();
            if (seen.Count == 0 || seen[^1] != counter.Shown)
                seen.Add(counter.Shown);
        }
        Assert.Equal(steps, seen.Where(v => v != from));
        // The counter also writes the number to the game manager's gems as it steps, not just to
        // the label.
        if (steps.Length > 0)
            Assert.Equal((to, to.ToString()), (rig.gm.gems, label.text));
    }

    [Theory]
    [InlineData("", 0, 250, "250")]
    [InlineData("+", 0, 12, "+12")]
    [InlineData("+", 990, 1005, "+1005")] // past the labels written ahead
    [InlineData("", 1003, 995, "995")] // and back into them
    public void The_gem_counter_writes_its_prefix_and_steps_without_making_strings(string prefix, int from, int to, string end)
    {
        using var rig = new PlayRig().Load(r => r.gm.level = new GameObject("Level").AddComponent<Level>());
        rig.gm.level!.gems = from;
        var label = new GameObject("Counter").AddComponent<Text>();
        var counter = label.gameObject.AddComponent<GUIGemUI>();
        counter.prefix = prefix;
        counter.gemText = label;
        rig.game.Step(3);
        Assert.Equal(prefix + from, label.text);
        // The same change once unmeasured: what a first use in this process makes (a type's static set-up) is not the counter's.
        rig.gm.level.gems = to;
        rig.game.Step(20);
        rig.gm.level.gems = from;
        rig.game.Step(60);
        Assert.Equal(prefix + from, label.text);
        rig.gm.level.gems = to;
        // The measure covers whole frames of the rig on this thread, so an allocation anywhere in
        // a step fails the test, not just one in the counter.
        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.game.Step(20);
        var made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(end, label.text);
        // Labels from 1000 up are not written ahead, so a row that touches them checks only the
        // text.
        if (from < 1000 && to < 1000)
            Assert.Equal(0, made);
    }

    /// <summary>
    /// The bar runs from -5 to 5, so its end is -5 + 10 * ammo / max, held within those limits: 6
    /// of 8 gives 2.5, and 12 of 8 stays at 5. A max of zero gives the empty end.
    /// </summary>
    [Theory]
    [InlineData(8, 6, 2.5f)]
    [InlineData(8, 8, 5f)]
    [InlineData(8, 12, 5f)]
    [InlineData(8, -3, -5f)]
    [InlineData(0, 0, -5f)]
    public void The_ammo_fill_follows_the_store_within_the_bar(int max, int ammo, float end) =>
        Assert.Equal(end, AmmoUI.FillEnd(ammo, max), 4);

    [Fact]
    public void Only_one_ammo_bar_lives_and_it_shows_and_hides_its_lines()
    {
        using var rig = new PlayRig().Load();
        var bar = new GameObject("Bar").AddComponent<AmmoUI>();
        bar.innerLine = new GameObject("Inner").AddComponent<LineRenderer>();
        bar.outerLine = new GameObject("Outer").AddComponent<LineRenderer>();
        var second = new GameObject("Second").AddComponent<AmmoUI>();
        rig.game.Step();
        Assert.Same(bar, AmmoUI.Instance);
        Assert.True(second.gameObject.IsDestroyed);
        bar.HideAmmoBar();
        Assert.False(bar.innerLine.gameObject.activeSelf || bar.outerLine.gameObject.activeSelf);
        bar.DisplayAmmoBar(8);
        bar.UpdateAmmo(6);
        Assert.True(bar.innerLine.gameObject.activeSelf && bar.outerLine.gameObject.activeSelf);
        Assert.Equal(new Vector3(2.5f, 0, 0), bar.innerLine.GetPosition(1));
    }

    [Fact]
    public void A_state_activator_switches_its_objects_and_instances_with_its_state()
    {
        using var rig = new PlayRig();
        GameObject panel = null!, template = GameObject.CreateTemplate("Confetti");
        StateActivator keep = null!, drop = null!;
        rig.Load(r =>
        {
            panel = new GameObject("WinPanel");
            drop = new GameObject("Drop").AddComponent<StateActivator>();
            drop.state = GameManager.State.Win;
            drop.toActivate = [panel];
            drop.toInstantiate = [template];
            keep = new GameObject("Keep").AddComponent<StateActivator>();
            keep.state = GameManager.State.Win;
            keep.toInstantiate = [template];
            // The one setting that differs from drop: these instances stay when the state is left,
            // so they add up with each return to it.
            keep.destroyInstances = false;
        }, state: GameManager.State.Start);
        Assert.False(panel.activeSelf);
        rig.gm.SetState(GameManager.State.Win);
        Assert.True(panel.activeSelf);
        var first = drop.ActiveInstances[0];
        rig.gm.SetState(GameManager.State.Fail);
        rig.game.Step();
        Assert.False(panel.activeSelf);
        Assert.True(first.IsDestroyed);
        rig.gm.SetState(GameManager.State.Start);
        rig.gm.SetState(GameManager.State.Win);
        rig.game.Step();
        // Three remain: one from each of keep's two wins, and drop's from the second win, which
        // the - 1 takes off. The search does not find the template itself.
        Assert.Equal(2, EngineObject.FindObjectsOfType<Transform>().Count(t => t.name == "Confetti" && t.parent is null) - 1);
    }

    [Fact]
    public void A_state_activator_without_a_game_manager_reports_and_stays_inert()
    {
        // The bare harness is used because PlayRig brings a game manager along. The step after
        // loading shows that the error is reported once and not again with the frame.
        using var game = new NozzleRush.Engine.Testing.GameHarness();
        game.LoadScene("Main", () => new GameObject("A").AddComponent<StateActivator>());
        game.Step();
        Assert.Equal(["No GameManager Found!"], game.Errors);
    }

    /// <summary>
    /// Selection toggles with each press, on and then off. A button that is not selectable stays
    /// unselected but still raises onMouseDown both times.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { true, false })]
    [InlineData(false, new[] { false, false })]
    public void A_touch_on_a_2d_button_presses_it_through_the_play_scene(bool selectable, bool[] states)
    {
        using var rig = new PlayRig();
        SimpleButton button = null!;
        GameObject look = null!;
        rig.Load(r =>
        {
            var uiCam = new GameObject("UICamera") { tag = "UICamera" };
            // The button lies at the origin, straight ahead of this camera, so a tap on the screen
            // centre falls inside its 2 by 2 collider.
            uiCam.transform.position = new Vector3(0, 0, -50);
            var cam = uiCam.AddComponent<Camera>();
            cam.orthographic = true;
            var go = new GameObject("Button");
            go.transform.position = Vector3.Zero;
            go.AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
            button = go.AddComponent<SimpleButton>();
            button.selectable = selectable;
            look = new GameObject("Selected", go.transform);
            button.selectedState = look;
            new GameObject("MainScene").AddComponent<MainScene>().UICamera = cam;
        });
        var pressed = 0;
        button.onMouseDown.AddListener(() => pressed++);
        var seen = new List<bool>();
        for (var i = 0; i < 2; i++)
        {
            rig.game.Tap(PlayRig.ScreenCentre);
            seen.Add(button.isSelected);
            Assert.Equal(button.isSelected, look.activeSelf);
        }
        Assert.Equal(states, seen);
        Assert.Equal(2, pressed);
    }

    [Theory]
    [InlineData(GameManager.State.Start, true)]
    [InlineData(GameManager.State.Playing, false)]
    [InlineData(GameManager.State.Win, false)]
    public void The_start_button_acts_once_and_only_from_the_menu(GameManager.State state, bool starts)
    {
        using var rig = new PlayRig();
        GameObject main = null!, shop = null!;
        GUIMainUI menu = null!;
        rig.Load(r =>
        {
            var panels = new GameObject("UI").AddComponent<UIManager>();
            panels.MainUI = main = new GameObject("MainUI");
            panels.Shop = shop = new GameObject("Shop");
            menu = main.AddComponent<GUIMainUI>();
        }, state: state);
        // The progression event counts levels from one, so index 4 is sent as level_5.
        rig.gm.levelIndex = 4;
        var events = NozzleRush.Services.Analytics.Instance.Events;
        var before = events.Count;
        menu.OnClickGameStart();
        // By now the game is not in the Start state in any of the rows, so this click must change
        // and send nothing.
        menu.OnClickGameStart();
        Assert.Equal(starts ? GameManager.State.Playing : state, rig.gm.currentState);
        Assert.Equal(!starts, main.activeSelf);
        Assert.True(shop.activeSelf);
        var sent = events.Skip(before).Select(e => (e.name, e.status));
        Assert.Equal(starts ? [("level_5", NozzleRush.Services.GAProgressionStatus.Start)] : [], sent);
    }

    /// <summary>
    /// The label captures the level's 7 gems on its first frame and goes on writing that number to
    /// the game manager, so neither 9 nor 40 survives. SetGenNum adds to the balance: 1200 - 200 =
    /// 1000.
    /// </summary>
    [Fact]
    public void The_balance_label_shows_the_saved_balance_and_keeps_writing_the_captured_level_count()
    {
        using var rig = new PlayRig().Load(r => r.gm.level = new GameObject("Level").AddComponent<Level>());
        rig.gm.level!.gems = 7;
        rig.gm.SetGenNum(1200);
        var label = new GameObject("Balance").AddComponent<Text>();
        label.gameObject.AddComponent<GUIPlayerGen>().gemText = label;
        rig.game.Step();
        rig.gm.level.gems = 9;
        rig.gm.gems = 40;
        rig.gm.SetGenNum(-200);
        rig.game.Step();
        Assert.Equal(("1000", 7), (label.text, rig.gm.gems));
    }
}
