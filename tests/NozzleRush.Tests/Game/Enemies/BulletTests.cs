/*
 * Covers a Bullet's life: killing near the body point, returning to its pool, stopping at walls
 * and triggers, and being caught and shot back by the nozzle. Resting or hand-driven bullets from
 * ShootingEnemyRig.MakeBullet isolate single rules, while ShootingEnemyRig.Spawn supplies an enemy
 * that really fires. Two separate things can move a bullet here: its own Speed, which also sets
 * the length of the forward probe, and the velocity of its Rigidbody. A bullet with isHit set is
 * inert and no longer kills.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Tests.Game.Enemies;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters because
/// ShootingEnemyRig.Fired is static, and a shot fired by a test running in parallel would spoil the
/// count.
/// </summary>
[Collection(ShootingEnemyRig.Collection)]
public sealed class BulletTests
{
    /// <summary>A resting bullet placed <paramref name="ahead"/> units in front of the player's body point.</summary>
    [Theory]
    [InlineData(3.9f, false, true)]
    [InlineData(4.1f, false, false)]
    [InlineData(2f, true, false)] // held by the nozzle: harmless
    public void A_bullet_within_four_units_of_the_body_point_kills_at_once_unless_sucked(float ahead, bool sucked, bool kills)
    {
        using var play = new PlayRig();
        Bullet bullet = null!;
        play.Load(p =>
        {
            // Measuring from the body point and not from the player's origin makes 3.9 and 4.1
            // true distances on either side of the four-unit limit.
            var body = Dangerous.BodyPoint(p.camera);
            bullet = ShootingEnemyRig.MakeBullet(body + new Vector3(0, 0, ahead), speed: 0f);
        });
        if (sucked)
            bullet.OnSuck();
        play.game.Step(2);
        Assert.Equal(kills, play.player.isDead);
        // The kill uses the bullet up, so one condition decides both outcomes.
        Assert.Equal(kills, bullet.IsDestroyed);
        Assert.Empty(play.game.Errors);
    }

    /// <summary>A bullet from a pool, <paramref name="behind"/> units behind the player, inert or still flying.</summary>
    [Theory]
    [InlineData(Bullet.LeftBehindDistance + 1f, true, true)]
    [InlineData(Bullet.LeftBehindDistance + 1f, false, true)]
    [InlineData(Bullet.LeftBehindDistance - 1f, true, false)]
    public void A_bullet_the_player_has_left_far_behind_goes_back_to_its_pool(float behind, bool hit, bool released)
    {
        using var play = new PlayRig();
        Bullet template = null!;
        // The template waits 20 units ahead, well outside the kill distance, so only the spawned
        // copy matters to the result.
        play.Load(_ => template = ShootingEnemyRig.MakeBullet(new Vector3(0, 0.3f, 20), speed: 0f));
        Bullet bullet;
        using (play.game.runtime.Enter())
        {
            // Measured from where the player is now, so one unit either side of LeftBehindDistance
            // stays exact even if the player has moved during loading.
            var at = new Vector3(0, 0.3f, play.player.transform.position.Z - behind);
            bullet = EngineObject.Spawn(template.gameObject, at, Quaternion.Identity).GetComponent<Bullet>()!;
        }
        // The third case is inert yet stays out of the pool, which shows that distance and not
        // isHit brings about the release.
        bullet.isHit = hit;
        play.game.Step(2);
        Assert.Equal(released, PrefabPool.IsReleased(bullet.gameObject));
        Assert.False(play.player.isDead);
        Assert.Empty(play.game.Errors);
    }

    /// <summary>Facing +z, so it flies toward -z at a wall 0.6 units ahead.</summary>
    [Theory]
    [InlineData(10f, true)]
    [InlineData(0f, false)] // as guns fire it: a probe of length zero
    public void The_forward_probe_stops_the_bullet_at_what_it_meets(float speed, bool hits)
    {
        using var play = new PlayRig();
        Bullet bullet = null!;
        TrailRenderer trail = null!;
        play.Load(_ =>
        {
            var wall = new GameObject("Wall");
            // A wall 0.2 thick centred at 39.3 has its near face at 39.4, which is 0.6 from the
            // bullet and inside the range expected after a hit.
            wall.transform.position = new Vector3(0, 1, 39.3f);
            wall.AddComponent<BoxCollider>().size = new Vector3(4, 4, 0.2f);
            bullet = ShootingEnemyRig.MakeBullet(new Vector3(0, 1, 40), speed);
            trail = bullet.gameObject.AddComponent<TrailRenderer>();
        });
        play.game.Step();
        Assert.Equal(hits, bullet.isHit);
        // The trail is switched off together with the bullet's flight, so it stays on just when
        // the probe meets nothing.
        Assert.Equal(!hits, trail.enabled);
        if (hits)
            Assert.InRange(bullet.transform.position.Z, 39.38f, 39.45f); // moved to the wall, then pushed off it
        else
            Assert.InRange(bullet.transform.position.Z, 39.99f, 40.01f);
    }

    [Fact]
    public void A_fired_bullet_flies_at_the_shooting_target_and_kills_the_player()
    {
        using var play = new PlayRig();
        // The enemy stands half a unit to the side, so the shot has to be aimed; a reach of 2
        // across x keeps the player attackable from there.
        var s = ShootingEnemyRig.Spawn(play, new Vector3(0.5f, 1, 3.5f), e => e.MaxAttackReachX = 2f);
        play.game.StepSeconds(1.05f);
        Assert.Equal(1, ShootingEnemyRig.Fired);
        // The fired bullet may already have hit and be gone by now, so finding none is accepted
        // and the death check below settles the matter.
        Bullet? fired = null;
        foreach (var b in EngineObject.FindObjectsOfType<Bullet>())
            if (b != s.template)
                fired = b;
        // Just out of the muzzle, inside the kill distance: the next step ends it.
        if (fired is not null)
        {
            Assert.Equal(0f, fired.Speed);
            play.game.Step();
        }
        Assert.True(play.player.isDead);
        Assert.Empty(play.game.Errors);
    }

    [Fact]
    public void A_bullet_flying_into_a_trigger_goes_inert_and_spares_the_player()
    {
        using var play = new PlayRig();
        Bullet bullet = null!;
        play.Load(_ =>
        {
            var screen = new GameObject("Screen");
            screen.transform.position = new Vector3(0, 1, 8);
            var box = screen.AddComponent<BoxCollider>();
            box.size = new Vector3(4, 4, 0.2f);
            box.isTrigger = true;
            bullet = ShootingEnemyRig.MakeBullet(new Vector3(0, 1, 10), speed: 0f);
            // At 10 units a second the bullet meets the screen after about 0.2 seconds, at z 8,
            // before it comes within four units of the player.
            bullet.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 0, -10);
        });
        play.game.StepSeconds(0.4f);
        Assert.True(bullet.isHit);
        // Another second at that velocity would carry the bullet past the player, so survival here
        // shows that an inert bullet does not kill at close range.
        play.game.StepSeconds(1f);
        Assert.False(play.player.isDead);
        Assert.False(bullet.IsDestroyed);
    }

    [Fact]
    public void A_bullet_caught_by_the_nozzle_is_harmless_and_shot_back_out_at_the_enemy()
    {
        using var play = new PlayRig();
        // Out of the suction's reach itself, so only its bullet comes in.
        var s = ShootingEnemyRig.Spawn(play, new Vector3(0, 1, 14), e =>
        {
            // The enemy stands 14 units away, so its attack distance is raised to 20 to let it
            // shoot from there.
            e.attackDistance = 20f;
            e.suckEnabled = false;
        });
        play.Hold();
        play.game.StepUntil(() => ShootingEnemyRig.Fired == 1, 120, "a shot");
        play.game.StepUntil(() => play.nozzle.suckedObjects.Count == 1, 240, "the bullet swallowed");
        var caught = Assert.IsType<Bullet>(play.nozzle.suckedObjects[0]);
        Assert.False(play.player.isDead);
        play.Release();
        s.enemy.OnSuck();
        s.enemy.OnStopSuck(); // stop the enemy firing again while the bullet goes back
        s.enemy.canAttack = false;
        play.nozzle.isBlowing = true;
        play.game.StepUntil(() => play.nozzle.suckedObjects.Count == 0, 60, "shot back");
        Assert.True(caught.gameObject.activeSelf);
        Assert.False(caught.IsSucked);
        // Taken as soon as the bullet is out, so the final comparison shows movement toward the
        // enemy, up the z axis, and not just a position in front of the nozzle.
        var z = caught.transform.position.Z;
        play.game.StepSeconds(1f);
        Assert.False(play.player.isDead);
        Assert.False(caught.IsDestroyed);
        Assert.True(caught.transform.position.Z > z, $"from {z} to {caught.transform.position.Z}");
    }
}
