/*
 * Checks how a Destructible counts weapon hits, updates its label and flash, and finally breaks.
 * Build assembles a crate with all its linked parts inside rig.Load, and Fire launches a Suckable
 * at it along z. The tests then step the game until the contact has happened and compare the
 * remaining health with the shot's IsWeapon flag, which a counted hit uses up.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Tests.Game;

/// <summary>
/// Health is read after stepping, since a hit arrives through a physics contact and not through a
/// direct call.
/// </summary>
public sealed class DestructibleTests
{
    /// <summary>Counts how often a breaking object sets it off.</summary>
    private sealed class Counter : Behaviour, TriggerableObject
    {
        public int count;

        public void Trigger() => count++;
    }

    /// <summary>
    /// Sits before the destructible on its object and moves its threshold to the contact's own speed plus an
    /// offset, so the boundary is tested at the exact measured value.
    /// </summary>
    private sealed class ThresholdAtContactSpeed : Behaviour
    {
        /// <summary>
        /// Zero puts the threshold exactly on the contact speed; a negative value puts it just
        /// below, so the same contact exceeds it.
        /// </summary>
        public float offset;
        /// <summary>
        /// Assigned only after Build returns, because this component is added before the
        /// Destructible exists.
        /// </summary>
        public Destructible? target;

        protected override void OnCollisionEnter(Collision collision) =>
            target!.triggerForce = collision.relativeVelocity.Length() + offset;
    }

    /// <summary>
    /// Handles to the parts of one built crate, filled inside the Load callback so that a test can
    /// inspect them afterwards.
    /// </summary>
    private sealed class Crate
    {
        public Destructible destructible = null!;
        public GameObject intact = null!, broken = null!;
        public TextMesh label = null!;
        public HitFlashFeedback flash = null!;
        public Counter generator = null!;
    }

    /// <summary>
    /// The before callback runs while the crate has only its collider, so a component added there
    /// precedes the Destructible on the object. The Destructible is added last, when the parts it
    /// refers to have been made.
    /// </summary>
    private static Crate Build(PlayRig rig, int health, Action<GameObject>? before = null)
    {
        var crate = new Crate();
        rig.Load(_ =>
        {
            var go = new GameObject("Crate");
            go.transform.position = new Vector3(0, 1, 10);
            go.AddComponent<BoxCollider>().size = Vector3.One;
            before?.Invoke(go);
            crate.intact = new GameObject("Intact", go.transform);
            var renderer = crate.intact.AddComponent<MeshRenderer>();
            renderer.sharedMaterial = new Material { name = "Crate" };
            crate.broken = new GameObject("Broken", go.transform);
            crate.label = new GameObject("Label", go.transform).AddComponent<TextMesh>();
            crate.generator = new GameObject("Generator").AddComponent<Counter>();
            crate.flash = go.AddComponent<HitFlashFeedback>();
            crate.flash.renderer = renderer;
            crate.flash.healthColorThresholds = [Color.green, Color.red];
            crate.destructible = go.AddComponent<Destructible>();
            crate.destructible.HealthPoint = health;
            crate.destructible.normalState = crate.intact.transform;
            crate.destructible.destroyedState = crate.broken.transform;
            crate.destructible.healthTextIndicator = crate.label;
            // The second entry carries no TriggerableObject. Breaking the crate has to pass over
            // it without logging an error, while the Counter in the first entry is still set off.
            crate.destructible.triggers = [crate.generator.gameObject, new GameObject("Plain")];
        });
        return crate;
    }

    /// <summary>A shot-out prop flying straight at the crate, gravity off so its speed is what we gave it.</summary>
    private static Suckable Fire(float speed, int layer = 0, string name = "Shot")
    {
        // The crate's near face is at z 9.5, one unit from the shot's centre, so at speed 8
        // contact comes within about an eighth of a second.
        var shot = PlayRig.Add<Suckable>(new Vector3(0, 1, 8.5f), name);
        shot.gameObject.layer = layer;
        shot.rb!.velocity = new Vector3(0, 0, speed);
        return shot;
    }

    [Fact]
    public void Three_weapon_hits_count_down_the_label_and_the_third_breaks_the_crate_once()
    {
        using var rig = new PlayRig();
        var crate = Build(rig, 3);
        rig.game.Step();
        Assert.False(crate.broken.activeSelf);
        Assert.Equal("■■■", crate.label.text);
        // Build never sets the flash's HealthPoint, so the 3 read here was handed over by the
        // Destructible.
        Assert.Equal(3, crate.flash.HealthPoint);

        foreach (var (expected, left) in new[] { ("■■□", 2), ("■□□", 1) })
        {
            var shot = Fire(8f);
            rig.game.StepSeconds(0.4f);
            Assert.False(shot.IsWeapon);
            Assert.Equal(expected, crate.label.text);
            Assert.Equal(left, crate.flash.CurrentHealth);
            Assert.True(crate.flash.IsPlaying);
            // The spent shot is removed and a step run, so that it neither blocks the next shot
            // nor touches the crate again.
            EngineObject.Destroy(shot.gameObject);
            rig.game.Step();
        }
        Fire(8f);
        rig.game.StepSeconds(0.4f);

        // Exactly one call shows that the break ran once, even though the last shot may stay near
        // the remains.
        Assert.Equal(1, crate.generator.count);
        Assert.False(crate.intact.activeSelf);
        Assert.True(crate.broken.activeSelf);
        // Broken is a child of the crate, so its parent is the crate's root, which outlives the
        // break and only loses its components.
        var go = crate.broken.transform.parent!.gameObject;
        Assert.Null(go.GetComponent<Destructible>());
        Assert.Null(go.GetComponent<Collider>());
        Assert.Null(go.GetComponent<TextMesh>());
        // The Destructible object can still be read through the test's reference after its
        // removal, and its label field has been cleared.
        Assert.Null(crate.destructible.healthTextIndicator);
        Assert.Empty(rig.game.Errors);
    }

    [Theory]
    [InlineData(8f, true, true, true)]
    [InlineData(8f, false, true, false)] // spent on an earlier impact
    [InlineData(0.3f, true, true, false)] // too slow
    [InlineData(8f, true, false, false)] // its layer is not listed
    public void Only_a_fast_weapon_on_a_listed_layer_deals_a_hit(float speed, bool weapon, bool layerListed, bool counts)
    {
        using var rig = new PlayRig();
        var crate = Build(rig, 2);
        const int ShotLayer = 9;
        // The complement of bit 9 lists every layer except the shot's own, so only that one bit
        // decides the case.
        crate.destructible.collisionLayers = layerListed ? LayerMask.Everything : ~(1 << ShotLayer);
        rig.game.Step();
        var shot = Fire(speed, ShotLayer);
        // Set by hand after the launch, so the second case differs from the first in nothing but
        // the flag.
        shot.IsWeapon = weapon;
        rig.game.StepSeconds(1f);
        Assert.Equal(counts ? 1 : 2, crate.destructible.CurrentHealth);
        // A weapon that did not count keeps its flag for whatever it strikes next.
        Assert.Equal(weapon && !counts, shot.IsWeapon);
    }

    /// <summary>
    /// The threshold is rewritten during the contact itself. With offset 0 the speed equals
    /// triggerForce and health stays 2; with -0.001 the speed is just above it and health drops to
    /// 1. The comparison is therefore strict.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(-0.001f, true)]
    public void A_contact_exactly_at_the_trigger_force_does_not_count(float offset, bool counts)
    {
        using var rig = new PlayRig();
        Crate crate = null!;
        crate = Build(rig, 2, go => go.AddComponent<ThresholdAtContactSpeed>().offset = offset);
        // Must be set before the shot lands, as the collision handler dereferences target without
        // a null check.
        crate.destructible.GetComponent<ThresholdAtContactSpeed>()!.target = crate.destructible;
        rig.game.Step();
        Fire(3f);
        rig.game.StepSeconds(0.5f);
        Assert.Equal(counts ? 1 : 2, crate.destructible.CurrentHealth);
    }
}
