/*
 * Checks the nozzle's suction from press to swallow by running real physics steps in a scene built
 * by PlayRig and reading the nozzle's state afterwards. A typical test loads the rig, places
 * objects relative to the suck point, holds the pointer, steps until an object becomes an active
 * target or is switched off, and then asserts. Offsets from SuckPoint are valid once Load has
 * built the player, so objects added inside the load callback use plain world positions instead.
 * Later tests cover the suck materials, the resistance countdown, the markers placed on renderers
 * and the shape of the trigger.
 */
using System.Numerics;
using NozzleRush.Engine;
using NozzleRush.Engine.Testing;

namespace NozzleRush.Tests.Game;

public sealed class NozzleSuctionTests
{
    /// <summary>
    /// The angle decides here, not the trigger volume. At 20 degrees and distance 2 the prop is 2 ×
    /// sin 20° = 0.68 off the axis, well inside the trigger's radius of 1, yet it must be refused.
    /// At 15 degrees and distance 3 it is 0.78 off the axis and is taken.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, true)]
    [InlineData(15f, 3f, true)]
    [InlineData(20f, 3f, false)]
    [InlineData(20f, 2f, false)]
    public void Objects_are_taken_only_inside_the_cone(float degreesOff, float distance, bool caught)
    {
        using var rig = new PlayRig();
        Suckable prop = null!;
        rig.Load(r =>
        {
            var origin = new Vector3(0, 1.1f, 0.8f); // the nozzle
            var dir = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0, degreesOff, 0));
            prop = PlayRig.Add<Suckable>(origin + dir * distance);
        });
        rig.Hold();
        // 0.6 s outlasts the quarter second for which a press has to be held before the trigger
        // opens.
        rig.game.StepSeconds(0.6f);
        // A near prop may already have been swallowed by now, which moves it from the active
        // targets to the sucked objects, so either place counts as caught.
        Assert.Equal(caught, rig.nozzle.ActiveTargets.Contains(prop) || rig.nozzle.suckedObjects.Contains(prop));
    }

    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(0.3f, true)]
    public void A_press_must_last_a_quarter_second_before_the_trigger_opens(float seconds, bool opens)
    {
        using var rig = new PlayRig().Load(r => PlayRig.Add<Suckable>(new Vector3(0, 1.1f, 10)));
        rig.Hold();
        var opened = false;
        // Each step counts as 1/60 s, so a quarter second is 15 steps: the 0.2 s case ends after
        // about 12 and the 0.3 s case runs about 18. The collider is sampled after each step, so
        // an opening at any moment of the press is noticed.
        for (var t = 0f; t < seconds; t += 1 / 60f)
        {
            rig.game.Step();
            opened |= rig.nozzle.SuckCollider!.enabled;
        }
        Assert.Equal(opens, opened);
    }

    [Fact]
    public void After_the_press_near_targets_keep_coming_and_far_ones_are_let_go_with_a_push_toward_the_nozzle()
    {
        using var rig = new PlayRig().Load(r => PlayRig.Add<Suckable>(new Vector3(0, 1.1f, 14)));
        var prop = EngineObject.FindObjectOfType<Suckable>()!;
        rig.Hold();
        rig.game.StepUntil(() => rig.nozzle.ActiveTargets.Contains(prop), 60, "taken");
        // Freeze the pull so that the prop is still far when the press ends.
        rig.nozzle.suckForce = 0f;
        rig.game.Step(2);
        // Guards the setup: if the prop had already been drawn close, the release would keep it as
        // a target and the assertions below would test the wrong case.
        Assert.True(Vector3.Distance(prop.transform.position, rig.SuckPoint) > 6f);
        rig.Release();
        rig.game.Step(2);
        Assert.DoesNotContain(prop, rig.nozzle.ActiveTargets);
        Assert.False(prop.IsSucked);
        Assert.True(prop.rb!.useGravity);
        Assert.True(prop.rb.velocity.Z < -1f, $"pushed toward the nozzle, velocity {prop.rb.velocity}");

        // The pull has to be back before the second half, or the near prop would stay a target
        // without reaching the suck point.
        rig.nozzle.suckForce = 0.5f;
        var near = PlayRig.Add<Suckable>(rig.SuckPoint + new Vector3(0, 0, 5));
        rig.Hold();
        rig.game.StepUntil(() => rig.nozzle.ActiveTargets.Contains(near), 60, "near taken");
        rig.Release();
        // The pointer is already up, so the prop covers the rest of the way without a press.
        rig.game.StepUntil(() => rig.nozzle.suckedObjects.Contains(near), 120, "near swallowed after the release");
        Assert.False(near.gameObject.activeSelf);
    }

    [Fact]
    public void The_swallow_test_ignores_height()
    {
        using var rig = new PlayRig().Load();
        var low = PlayRig.Add<Suckable>(rig.SuckPoint + new Vector3(0, -3, 1));
        // A kinematic body is not moved by forces or contacts, so the prop stays where the test
        // puts it, 3 units below the suck point.
        low.rb!.isKinematic = true;
        rig.game.Step();
        // Make it a target directly, as the trigger would, then let the step's swallow test judge it.
        rig.nozzle.suckForce = 0f;
        // The private field is found by its name as a string. Renaming it in VacuumNozzle still
        // compiles, but GetField then returns null and this test throws.
        typeof(VacuumNozzle).GetField("activeTargets", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(rig.nozzle, new List<Suckable> { low });
        // Seen from above the prop is about 0.1 from the suck point, while in three dimensions it
        // is 3 away. A swallow test that included height would leave it out.
        low.transform.position = rig.SuckPoint + new Vector3(0.1f, -3, -0.01f);
        rig.game.Step(2);
        Assert.Contains(low, rig.nozzle.suckedObjects);
    }

    [Fact]
    public void Gems_are_counted_not_stored_and_bricks_stop_being_stored_at_the_limit()
    {
        using var rig = new PlayRig().Load(r =>
        {
            // The gem's count is kept on the level, so the game manager needs one before the first
            // gem is swallowed.
            var level = new GameObject("Level").AddComponent<Level>();
            r.gm.level = level;
        });
        // The pointer stays down for the rest of the test, so the gem and all the bricks are taken
        // in one long press.
        rig.Hold();
        var gem = PlayRig.Add<Gem>(rig.SuckPoint + new Vector3(0, 0, 4), "Gem");
        rig.game.StepUntil(() => !gem.gameObject.activeSelf, 120, "gem swallowed");
        Assert.Equal(1, rig.gm.level!.gems);
        Assert.Empty(rig.nozzle.suckedObjects);

        var wall = new GameObject("Wall").AddComponent<BrickWall>();
        var stored = 0;
        // 76 bricks go two past the limit: 74 are stored and the last two produce the log message
        // counted below.
        for (var i = 0; i < 76; i++)
        {
            var brick = PlayRig.Add<Suckable>(rig.SuckPoint + new Vector3(0, 0, 3), "Brick");
            brick.transform.SetParent(wall.transform, true);
            // A skipped brick is switched off just like a stored one, so waiting for that works on
            // both sides of the limit. Being stored is checked separately on the next line.
            rig.game.StepUntil(() => !brick.gameObject.activeSelf, 120, $"brick {i + 1} swallowed");
            stored += rig.nozzle.suckedObjects.Contains(brick) ? 1 : 0;
        }
        Assert.Equal(74, stored);
        Assert.Equal(2, rig.game.Logs.Count(l => l.message == "SKIPPING BRICK!"));
    }

    [Fact]
    public void Outside_play_far_targets_are_dropped_and_near_ones_hang_frozen()
    {
        using var rig = new PlayRig().Load();
        var far = PlayRig.Add<Suckable>(rig.SuckPoint + new Vector3(0, 0, 12));
        var near = PlayRig.Add<Suckable>(rig.SuckPoint + new Vector3(0, 0.4f, 2.5f));
        // Ten seconds of resistance outlast the test, so the near object is still held, not
        // swallowed, when the state changes.
        near.suckResistanceTime = 10f;
        rig.nozzle.suckForce = 0.02f;
        rig.Hold();
        rig.game.StepUntil(() => rig.nozzle.ActiveTargets.Count == 2, 90, "both taken");
        rig.gm.SetState(GameManager.State.Fail);
        // The position is read after the state change and compared exactly five steps later, so
        // even a small drift fails. The pointer is still down throughout.
        var nearAt = near.transform.position;
        rig.game.Step(5);
        Assert.Equal([near], rig.nozzle.ActiveTargets);
        Assert.False(far.IsSucked);
        Assert.Equal(nearAt, near.transform.position);
    }

    [Fact]
    public void Materials_with_one_name_share_one_suck_material_and_it_follows_the_suck_point()
    {
        using var rig = new PlayRig().Load();
        // Prop creates a new Material on each call, so these two are different instances that
        // share the name Cone. One shared suck material therefore shows that the lookup goes by
        // name and not by reference.
        var a = PlayRig.Prop(rig.SuckPoint + new Vector3(0, 0, 8), "Cone");
        var b = PlayRig.Prop(rig.SuckPoint + new Vector3(0.3f, 0, 10), "Cone");
        // Without gravity both props hover at the height of the suck point until the trigger
        // opens.
        a.rb!.useGravity = b.rb!.useGravity = false;
        rig.Hold();
        rig.game.StepUntil(() => a.hasSuckMaterial && b.hasSuckMaterial, 90, "both wear the suck look");
        rig.game.Step(3);
        var ma = a.GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.Same(ma, b.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Equal(1, rig.nozzle.SuckMaterialCount);
        // Something taken again while it still wears the look keeps that look; no look of a look is made.
        Assert.Same(ma, rig.nozzle.getSuckMaterial(ma));
        Assert.Equal(1, rig.nozzle.SuckMaterialCount);
        var p = rig.SuckPoint;
        // The shader's centre lies 0.25 ahead of the suck point along z, with w left at 0.
        Assert.Equal(new Vector4(p.X, p.Y, p.Z + 0.25f, 0), ma.GetVector(Materials.SuckCenter));

        rig.Release();
        rig.nozzle.suckForce = 0f;
        rig.game.Step(2);
        // Both props began at least 8 units away, too far to be kept after the release, so letting
        // go has to put the material's old name back.
        Assert.Equal("Cone", b.GetComponent<MeshRenderer>()!.sharedMaterial!.name);
    }

    [Fact]
    public void Play_starts_with_the_suck_look_of_every_suckable_material_in_the_level_made_even_switched_off_ones()
    {
        Suckable piece = null!;
        Suckable plain = null!;
        using var rig = new PlayRig().Load(_ =>
        {
            // A crate's piece waits switched off; an object without the shader effect keeps its own look.
            piece = PlayRig.Prop(new Vector3(0, 1, 8), "Shard");
            piece.gameObject.SetActive(false);
            plain = PlayRig.Prop(new Vector3(0, 1, 30), "Plain");
            plain.suckShaderEffect = false;
        }, state: GameManager.State.Start);
        // Load leaves the state at Start here, and stepping in that state must not create suck
        // materials.
        rig.game.Step(3);
        Assert.Equal(0, rig.nozzle.SuckMaterialCount);

        rig.gm.SetState(GameManager.State.Playing);
        rig.game.Step(3);
        // One, not two: Shard is prepared although its object is inactive, and Plain is left out
        // because its shader effect is off.
        Assert.Equal(1, rig.nozzle.SuckMaterialCount);

        piece.gameObject.SetActive(true);
        piece.rb!.useGravity = false;
        rig.Hold();
        rig.game.StepUntil(() => piece.hasSuckMaterial, 90, "the piece wears the suck look");
        // Still one, so the suction used the material prepared at the start of play and built no
        // second one during the press.
        Assert.Equal(1, rig.nozzle.SuckMaterialCount);
        Assert.Equal("Shard (Suck)", piece.GetComponent<MeshRenderer>()!.sharedMaterial!.name);
    }

    /// <summary>
    /// Counts the nozzle's calls. OnSuck passes on to the base so that the event and the state
    /// changes still happen, while OnSuckResist replaces the base behaviour with the count alone.
    /// </summary>
    private sealed class CountingSuckable : Suckable
    {
        public int sucks, resists, stops;

        public override void OnSuck()
        {
            sucks++;
            base.OnSuck();
        }

        public override void OnSuckResist() => resists++;

        public override void OnStopSuck()
        {
            stops++;
            base.OnStopSuck();
        }
    }

    // resistance, distance ahead of the suck point → OnSuck calls, resisting steps (range)
    [Theory]
    [InlineData(0f, 10f, 1, 0, 0)]
    [InlineData(0f, 1.2f, 0, 0, 0)]   // taken inside 1.5 units: pulled in without any OnSuck
    [InlineData(0.3f, 10f, 1, 13, 16)] // about 0.3 s of physics steps, then one OnSuck
    public void Resistance_is_counted_down_by_the_step_and_ends_in_one_on_suck_only_away_from_the_suck_point(float resistance, float distance, int sucks, int minResists, int maxResists)
    {
        using var rig = new PlayRig().Load();
        var thing = PlayRig.Add<CountingSuckable>(rig.SuckPoint + new Vector3(0, 0, distance));
        thing.suckResistanceTime = resistance;
        var raised = 0;
        thing.OnSuckEvent += () => raised++;
        rig.Hold();
        rig.game.StepUntil(() => !thing.gameObject.activeSelf, 600, "swallowed");
        Assert.Equal(sucks, thing.sucks);
        // The event has to follow OnSuck one for one, including the close case in which neither
        // happens.
        Assert.Equal(sucks, raised);
        // 0.3 s spread over 13 to 16 calls means one call per physics step of roughly 0.02 s. The
        // range leaves room for rounding and for the step on which the object is taken.
        Assert.InRange(thing.resists, minResists, maxResists);
        // Exact zero: the last subtraction must not leave a negative remainder.
        Assert.Equal(0f, thing.suckResistanceTime);
        Assert.Contains(thing, rig.nozzle.suckedObjects);
    }

    [Fact]
    public void On_suck_with_resistance_left_changes_nothing()
    {
        using var rig = new PlayRig().Load();
        var thing = PlayRig.Add<Suckable>(rig.SuckPoint + new Vector3(0, 0, 10));
        thing.rb!.isKinematic = true;
        thing.suckResistanceTime = 1f;
        var raised = 0;
        thing.OnSuckEvent += () => raised++;
        // Called directly, without a nozzle, so the early exit is tested by itself. The kinematic
        // flag, IsSucked and the event would each reveal a partial change.
        thing.OnSuck();
        Assert.True(thing.rb.isKinematic);
        Assert.False(thing.IsSucked);
        Assert.Equal(0, raised);
    }

    [Fact]
    public void A_renderer_under_an_inactive_object_keeps_its_material_through_the_suction()
    {
        using var rig = new PlayRig().Load();
        var go = new GameObject("Prop");
        go.transform.position = rig.SuckPoint + new Vector3(0, 0, 8);
        go.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        go.AddComponent<Rigidbody>().useGravity = false;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material { name = "Crate" };
        var hidden = new GameObject("Hidden", go.transform);
        hidden.SetActive(false);
        var inner = new GameObject("Inner", hidden.transform).AddComponent<MeshRenderer>();
        var own = new Material { name = "Inner" };
        inner.sharedMaterial = own;
        // Added last because the markers are set when the component is added: the renderers, and
        // the inactive parent, must already be in place.
        var prop = go.AddComponent<Suckable>();
        Assert.NotNull(go.GetComponent<SuckableChild>());
        Assert.Null(inner.GetComponent<SuckableChild>());
        rig.Hold();
        rig.game.StepUntil(() => prop.hasSuckMaterial, 90, "suck look on");
        Assert.Same(own, inner.sharedMaterial);
        Assert.NotEqual("Crate", go.GetComponent<MeshRenderer>()!.sharedMaterial!.name);
    }

    [Fact]
    public void A_suckable_made_with_the_level_marks_the_renderers_a_new_copy_marks()
    {
        using var game = new GameHarness();
        game.LoadScene("s", static () => { });
        var template = GameObject.CreateTemplate("Prop");
        template.AddComponent<BoxCollider>();
        template.AddComponent<Rigidbody>();
        template.AddComponent<MeshRenderer>();
        // Four renderers cover the cases: the root, a visible child, a disabled renderer and one
        // below an inactive object. The first two are expected to get a marker.
        new GameObject("Shown", template.transform).AddComponent<MeshRenderer>();
        new GameObject("Switched off", template.transform).AddComponent<MeshRenderer>().enabled = false;
        var hidden = new GameObject("Hidden", template.transform);
        hidden.SetActive(false);
        new GameObject("Inner", hidden.transform).AddComponent<MeshRenderer>();
        template.AddComponent<Suckable>();
        using (game.runtime.Enter())
            EngineObject.Prewarm(template, 1);
        var made = game.runtime.pool.made;
        var parked = Assert.Single(game.runtime.ActiveScene.GetRootGameObjects(), PrefabPool.IsReleased);
        // Marked while still off, so that its first life begins without adding components.
        Assert.Equal(["Prop", "Shown"], Marked(parked));

        var warmed = EngineObject.Spawn(template, Vector3.Zero, Quaternion.Identity);
        // The first spawn must hand out the prewarmed copy. The second finds the pool empty and
        // builds one, which raises the made count by exactly one.
        Assert.Same(parked, warmed);
        var fresh = EngineObject.Spawn(template, Vector3.UnitX, Quaternion.Identity);
        Assert.Equal(made + 1, game.runtime.pool.made);
        Assert.Equal(Marked(fresh), Marked(warmed));
        Assert.Equal(["Prop", "Shown"], Marked(warmed));
        // The markers hold the material each renderer started with.
        Assert.All(warmed.GetComponentsInChildren<SuckableChild>(true), m => Assert.NotNull(m.meshRenderer));
    }

    /// <summary>
    /// Lists the names of marked objects, inactive ones included, in hierarchy order, so callers
    /// can compare whole lists. It also fails if an object carries two markers, as a copy marked
    /// both in the template and on its own would.
    /// </summary>
    private static List<string> Marked(GameObject root)
    {
        var names = new List<string>();
        foreach (var marker in root.GetComponentsInChildren<SuckableChild>(true))
        {
            Assert.Single(marker.gameObject.GetComponents<SuckableChild>());
            names.Add(marker.gameObject.name);
        }
        return names;
    }

    // In the nozzle's frame the trigger is a capsule of radius 1 from z = 0 to z = 21.
    [Theory]
    [InlineData(0.6f, 0f, 10f, 0.6f, 0f, 10f)]   // inside, off the axis: the point itself
    [InlineData(3f, 0f, 10f, 1f, 0f, 10f)]       // beside it: onto the side
    [InlineData(0f, 0f, 25f, 0f, 0f, 21f)]       // past the far end: the tip of the cap
    [InlineData(0f, 2f, -1f, 0f, 0.70711f, 0.29289f)] // behind the nozzle: onto the near cap
    public void Held_objects_are_drawn_to_the_nearest_point_of_the_trigger_capsule(float x, float y, float z, float cx, float cy, float cz)
    {
        using var rig = new PlayRig().Load();
        var t = rig.nozzle.transform;
        // ClosestPointInCapsule works in world space, so the point is converted on the way in and
        // out. In the last case the near cap's centre is (0, 0, 1); the offset (0, 2, -2) scaled
        // to length 1 is (0, 0.707, -0.707), which gives (0, 0.707, 0.293).
        var c = t.InverseTransformPoint(rig.nozzle.ClosestPointInCapsule(t.TransformPoint(new Vector3(x, y, z))));
        Assert.Equal(cx, c.X, 1e-3f);
        Assert.Equal(cy, c.Y, 1e-3f);
        Assert.Equal(cz, c.Z, 1e-3f);
    }
}
