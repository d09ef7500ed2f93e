/*
 * Pins down when a turret launches, how often, and in what condition its missile leaves. Each test
 * builds a turret with TurretRig on a fresh PlayRig, changes its settings in the setup callback
 * and then steps the game. Launches are read from three sides that must agree: the turret's own
 * count, the missiles in the scene and the flashes of the muzzle. The player stands at z 0, so a
 * turret's z is also its distance.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Tests.Game.Enemies;

public sealed class TurretTests
{
    /// <summary>The player stands at z 0; <paramref name="lead"/> is the turret's z.</summary>
    [Theory]
    [InlineData(19.9f, -1f, false)] // inside the blind spot
    [InlineData(20f, -1f, true)]
    [InlineData(60f, -1f, true)]   // no distance limit
    [InlineData(20f, 30f, true)]
    [InlineData(30f, 30f, true)]
    [InlineData(30.5f, 30f, false)] // beyond its distance
    [InlineData(-5f, -1f, false)]   // already passed
    public void A_turret_fires_only_while_the_player_is_between_20_units_and_its_distance_short_of_it(float lead, float distance, bool fires)
    {
        using var play = new PlayRig();
        // Both ends of the range count as inside: 20 and 30 fire, 19.9 and 30.5 do not. A distance
        // of -1 lifts the upper limit but not the blind spot.
        var t = TurretRig.Spawn(play, lead, turret => turret.minPlayerDistance = distance);
        play.game.Step(3);
        Assert.Equal(fires ? 1 : 0, t.turret.count);
        Assert.Equal(fires ? 1 : 0, TurretRig.Live().Count);
        Assert.Equal(fires ? 1 : 0, t.flashes);
        Assert.Empty(play.game.Errors);
    }

    [Theory]
    [InlineData(GameManager.State.Start)]
    [InlineData(GameManager.State.Fail)]
    [InlineData(GameManager.State.Win)]
    public void A_turret_is_silent_outside_play(GameManager.State state)
    {
        using var play = new PlayRig();
        var t = TurretRig.Spawn(play, 30f);
        // The state changes before the first step, and 30 units is within range, so the state
        // alone keeps the turret silent.
        play.gm.SetState(state);
        play.game.StepSeconds(2f);
        Assert.Equal(0, t.turret.count);
        Assert.Empty(TurretRig.Live());
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_turret_fires_every_spawn_rate_seconds_until_its_amount_has_left(int amount)
    {
        using var play = new PlayRig();
        // Far off and slow, so the missiles neither reach the player nor run into each other.
        var t = TurretRig.Spawn(play, 60f, turret =>
        {
            turret.amount = amount;
            turret.spawnRate = 0.5f;
        }, missileSpeed: 4f);
        var launches = new List<float>();
        // Runs 300 frames, which is five seconds, and notes the time of each frame in which the
        // count went up.
        for (var frame = 0; frame < 5 * 60; frame++)
        {
            var before = t.turret.count;
            play.game.Step();
            if (t.turret.count != before)
                launches.Add(Time.time);
        }
        // A launch can only happen on a frame, so it may come up to one and a half frames late,
        // but not early: gaps lie between 0.5 and 0.525 seconds.
        for (var i = 1; i < launches.Count; i++)
            Assert.InRange(launches[i] - launches[i - 1], 0.5f, 0.5f + 1.5f / 60f);
        // An amount of -1 means no limit. Launches 30 frames apart from frame 1 on fall on 1, 31
        // and so on up to 271, which makes 10 in 300 frames; 9 leaves room for late ones.
        if (amount == -1)
            Assert.InRange(launches.Count, 9, 10);
        else
            Assert.Equal(amount, launches.Count);
        Assert.Equal(launches.Count, t.turret.count);
        Assert.Equal(launches.Count, t.flashes);
        Assert.Equal(launches.Count, TurretRig.Live().Count);
    }

    [Theory]
    [InlineData(-1, Turret.PrewarmedMissiles)]
    [InlineData(1, 1)]
    public void A_turrets_first_missiles_and_their_explosions_are_made_with_the_level(int amount, int prewarmed)
    {
        using var play = new PlayRig();
        var t = TurretRig.Spawn(play, 60f, turret => turret.amount = amount, missileSpeed: 4f);
        play.game.Step();
        // The first launch may come in this very frame, from what the start made.
        var pool = play.game.runtime.pool;
        // A launch moves a missile from the pool into the scene, so the sum holds whether or not
        // one has already left.
        Assert.Equal(prewarmed, pool.FreeCount(t.template) + TurretRig.Live().Count);
        // No missile has hit anything yet, so the explosions are still all in the pool.
        Assert.Equal(prewarmed, pool.FreeCount(t.explosionTemplate));
        var made = pool.made;
        play.game.StepUntil(() => t.turret.count >= prewarmed, 5 * 60);
        // An unchanged total after that many launches shows that they were served from the pool
        // and that nothing new was built.
        Assert.Equal(made, pool.made);
        Assert.Equal(prewarmed, TurretRig.Live().Count);
    }

    [Fact]
    public void A_missile_leaves_the_launch_point_facing_back_along_it_knowing_its_turret_with_one_step_of_push()
    {
        using var play = new PlayRig();
        var t = TurretRig.Spawn(play, 30f, turret => turret.rocketThrowForce = 2f);
        // Stops in the very frame of the launch, before the missile has moved, which is why its
        // position can be compared exactly below.
        play.game.StepUntil(() => t.turret.count == 1, 10, "a launch");
        var missile = Assert.Single(TurretRig.Live());
        var launch = t.turret.shootingOrigin!;
        Assert.Same(t.turret, missile.turret);
        Assert.Equal(launch.position, missile.transform.position);
        Assert.Equal(1f, Vector3.Dot(missile.transform.forward, -launch.forward), 4);
        // Two frames last 0.033 seconds, longer than one 0.02 second physics step, so the push has
        // taken effect. The missile's own speed is 0 and it has no gravity, so nothing else adds
        // to the velocity.
        play.game.Step(2);
        Assert.True(missile.targetingPlayer);
        // Mass 1, a force of 2 for one 0.02 s step, along the launch point's forward axis.
        var v = missile.rb!.velocity;
        Assert.Equal(0.04f, v.Length(), 3);
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(v), launch.forward), 3);
    }

    [Fact]
    public void A_turret_without_its_missile_template_says_so_once_and_stays_silent()
    {
        using var play = new PlayRig();
        var t = TurretRig.Spawn(play, 30f, turret => turret.missilePrefab = null);
        play.game.StepSeconds(2f);
        Assert.Equal(0, t.turret.count);
        // Two seconds hold about 120 frames, so a message repeated per frame or per launch attempt
        // would fail here.
        var error = Assert.Single(play.game.Errors);
        Assert.Contains("Turret 'Turret'", error);
        Assert.Contains("missilePrefab", error);
    }
}
