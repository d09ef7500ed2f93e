/*
 * Covers what an explosion does to the bodies around it and what makes a barrel explode. The first
 * tests put an Explosion into a loaded PlayRig and compare the velocity it gives with a value
 * worked out by hand. The barrel tests throw an Explosive at a wall, or let the nozzle take it,
 * and look at whether it is armed, which is the enabled flag of its component. Objects are built
 * by the Body and Barrel helpers, which need a scene to put them in.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Tests.Game;

public sealed class ExplosionTests
{
    private static readonly Vector3 Centre = new(0, 2, 20);

    /// <summary>
    /// Without gravity the body's velocity comes from the blast alone, and a mass of 2 shows that
    /// the push is divided by mass.
    /// </summary>
    private static Rigidbody Body(Vector3 position)
    {
        var go = new GameObject("Body");
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = 0.25f;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 2f;
        rb.useGravity = false;
        return rb;
    }

    /// <summary>Offsets from the explosion; the push comes from 1.5 below its centre, with radius 4 and force 700.</summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -2f)]
    [InlineData(-1.5f, 0.5f, 1.5f)]
    [InlineData(0f, 1f, 0f)]
    public void A_body_is_pushed_away_from_below_the_centre_with_linear_fall_off(float x, float y, float z)
    {
        using var rig = new PlayRig();
        Rigidbody body = null!;
        Explosion explosion = null!;
        rig.Load(_ =>
        {
            body = Body(Centre + new Vector3(x, y, z));
            explosion = new GameObject("Explosion").AddComponent<Explosion>();
            explosion.transform.position = Centre;
            explosion.radius = 4f;
        });
        // Four frames span several physics steps, so a force applied on more than one of them
        // would show as too high a speed.
        rig.game.Step(4);
        Assert.True(explosion.exploded);

        var away = Centre + new Vector3(x, y, z) - (Centre - new Vector3(0, Explosion.CentreDrop, 0));
        // Force times fall-off, divided by mass, over one 0.02 second step. For the offset (0, 0,
        // -2) away is (0, 1.5, -2) with length 2.5, so the speed is 700 * (1 - 2.5 / 4) / 2 * 0.02
        // = 2.625.
        var expected = 700f * (1f - away.Length() / 4f) / body.mass * 0.02f;
        var v = body.velocity;
        // Level bodies rise too, since the push comes from below.
        Assert.True(v.Y > 0f);
        Assert.InRange(Vector3.Dot(Vector3.Normalize(v), Vector3.Normalize(away)), 0.999f, 1.0001f);
        // One step of force, not one per frame.
        Assert.InRange(v.Length(), expected * 0.9f, expected * 1.1f);
    }

    [Fact]
    public void Bodies_out_of_reach_and_static_colliders_are_left_alone()
    {
        using var rig = new PlayRig();
        Rigidbody far = null!;
        rig.Load(_ =>
        {
            // The body's radius is 0.25, so even its nearest point is 4.25 from the centre and
            // outside the radius of 4.
            far = Body(Centre + new Vector3(4.5f, 0, 0));
            // Well within reach but without a Rigidbody: the explosion has to pass over it without
            // raising an error.
            new GameObject("Wall").AddComponent<BoxCollider>().transform.position = Centre + new Vector3(0, 0, 1);
            var explosion = new GameObject("Explosion").AddComponent<Explosion>();
            explosion.transform.position = Centre;
            explosion.radius = 4f;
        });
        rig.game.Step(4);
        Assert.Equal(Vector3.Zero, far.velocity);
        Assert.Empty(rig.game.Errors);
    }

    private static (Explosive barrel, GameObject template) Barrel(Vector3 position, float multiplier)
    {
        var template = GameObject.CreateTemplate("Blast");
        // Uneven on purpose of the check: with a multiplier of 2 the blast must come out at (2, 4,
        // 2), so the template's proportions have to survive the scaling.
        template.transform.localScale = new Vector3(1, 2, 1);
        template.AddComponent<Explosion>();
        var go = new GameObject("Barrel");
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        go.AddComponent<Rigidbody>().useGravity = false;
        go.AddComponent<Suckable>();
        var barrel = go.AddComponent<Explosive>();
        barrel.ExplosionPrefab = template;
        barrel.forceAndRadiusMultiplier = multiplier;
        return (barrel, template);
    }

    [Theory]
    [InlineData(1f, 6f, true, true)]
    [InlineData(2f, 6f, true, true)]
    [InlineData(1f, 1f, true, false)] // too soft
    [InlineData(1f, 6f, false, false)] // held by the nozzle
    public void A_barrel_goes_off_on_a_hard_contact_and_leaves_a_scaled_explosion(float multiplier, float speed, bool armed, bool explodes)
    {
        using var rig = new PlayRig();
        Explosive barrel = null!;
        rig.Load(_ =>
        {
            new GameObject("Wall").AddComponent<BoxCollider>().transform.position = new Vector3(0, 1, 12);
            barrel = Barrel(new Vector3(0, 1, 10), multiplier).barrel;
            // A disabled component stands for a barrel in the nozzle's hold; the nozzle test below
            // shows that taking one has this effect.
            barrel.enabled = armed;
            barrel.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 0, speed);
        });
        // At speed 6 the 2 units between the two centres take a third of a second, which leaves
        // time for the explosion to appear and do its work.
        rig.game.StepSeconds(0.8f);

        var blasts = EngineObject.FindObjectsOfType<Explosion>();
        Assert.Equal(explodes ? 1 : 0, blasts.Count);
        // The barrel is destroyed exactly when it explodes; otherwise it stays in the scene.
        Assert.Equal(!explodes, EngineObject.IsAlive(barrel.gameObject));
        if (!explodes)
            return;
        var blast = blasts[0];
        // Radius, force and scale all grow with the multiplier: 2 gives a radius of 4 and a force
        // of 1400.
        Assert.Equal(2f * multiplier, blast.radius);
        Assert.Equal(700f * multiplier, blast.force);
        Assert.Equal(new Vector3(multiplier, 2f * multiplier, multiplier), blast.transform.localScale);
        Assert.True(blast.exploded);
    }

    [Fact]
    public void The_nozzle_disarms_a_barrel_it_takes_and_shooting_it_out_arms_it_again()
    {
        using var rig = new PlayRig().Load();
        var (barrel, _) = Barrel(rig.SuckPoint + new Vector3(0, 0, 6), 1f);
        var suckable = barrel.GetComponent<Suckable>()!;
        // One frame runs before the nozzle is held, so the new barrel takes part in the game
        // first.
        rig.game.Step();
        rig.Hold();
        rig.game.StepUntil(() => rig.nozzle.ActiveTargets.Contains(suckable), 60, "taken");
        Assert.False(barrel.enabled);
        // Called directly in place of a real shot, so that only the arming is under test and no
        // contact can set the barrel off.
        suckable.OnShoot();
        Assert.True(barrel.enabled);
    }
}
