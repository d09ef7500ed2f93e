/*
 * Drives homing missiles frame by frame on a play rig and checks how they steer, what sets them
 * off and what the nozzle does to them. Each test builds its own rig, takes a missile fired by a
 * turret or placed by hand, steps the game, then reads the missile, the explosions and the player.
 * A missile flies against its own forward vector, so one whose forward points away from the player
 * is heading for the player. Tests that place a missile by hand first load the rig or spawn a
 * turret on it.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Tests.Game.Enemies;

public sealed class MissileTests
{
    private static int Explosions() => EngineObject.FindObjectsOfType<Explosion>().Count;

    // Missiles and explosions go back to their pool; one built by hand is destroyed.
    private static bool Gone(Component c) => c.IsDestroyed || PrefabPool.IsReleased(c.gameObject);

    [Fact]
    public void Homing_ramps_up_by_0_005_a_frame_to_0_075_and_turns_the_missile_by_that_share()
    {
        using var play = new PlayRig();
        play.Load();
        // Side-on to the player, far off, standing still: only its heading changes.
        var missile = TurretRig.Missile(new Vector3(0, 1.05f, 30), Vectors.Right);
        var factors = new List<float>();
        var angles = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            // Angle and factor are taken on opposite sides of the step: angles[i] is the heading
            // before step i, factors[i] the value after it. So angles[i + 1] shows the turn made
            // with the factor left by the step before, factors[i - 1].
            var away = missile.transform.position - play.player.transform.position;
            angles.Add(Vectors.Angle(missile.transform.forward, away));
            play.game.Step();
            factors.Add(missile.targetingFactor);
        }
        Assert.Equal([0.005f, 0.01f, 0.015f], factors.Take(3));
        Assert.Equal(0.075f, factors[14], 5);
        // Fifteen steps of 0.005 make 0.075, so index 14 is the first at the cap. Index 13 must
        // still be below 0.07, which holds only because the repeated float additions land slightly
        // under it.
        Assert.True(factors[13] < 0.07f, $"frame 14: {factors[13]}");
        Assert.All(factors.Skip(14), f => Assert.Equal(factors[14], f));
        // The first frame blends by 0 (no turn), the second by 0.005 of the angle, the 16th by the full 0.075.
        Assert.Equal(angles[0], angles[1], 3);
        Assert.Equal(angles[1] * (1f - 0.005f), angles[2], 2);
        Assert.Equal(angles[15] * (1f - 0.075f), angles[16], 2);
    }

    /// <summary>
    /// The frame limit of 8 * 60 covers the turret's firing delay plus the flight, which takes
    /// under four seconds for 30 units at 8 units a second.
    /// </summary>
    [Fact]
    public void A_missile_homes_onto_an_idle_player_kills_it_and_leaves_an_explosion_for_three_seconds()
    {
        using var play = new PlayRig();
        var t = TurretRig.Spawn(play, 30f, turret => turret.amount = 1, missileSpeed: 8f);
        play.game.StepUntil(() => play.player.isDead, 8 * 60, "the player killed");
        play.game.Step();
        Assert.Equal(GameManager.State.Fail, play.gm.currentState);
        Assert.Empty(TurretRig.Live());
        var explosion = Assert.Single(EngineObject.FindObjectsOfType<Explosion>());
        Assert.True(Vector3.Distance(explosion.transform.position, play.player.transform.position) < Missile.HitDistance + 0.2f);
        // The two waits bracket the three seconds: still there after about 2.9, gone after about
        // 3.1.
        play.game.StepSeconds(2.9f);
        Assert.False(Gone(explosion));
        play.game.StepSeconds(0.2f);
        Assert.True(Gone(explosion));
        Assert.Equal(1, t.turret.count);
    }

    /// <summary>A missile standing in front of the player's position, facing away (so it does not move on its own).</summary>
    [Theory]
    [InlineData(2.4f, false, true)]
    [InlineData(2.6f, false, false)]
    [InlineData(1.5f, true, false)] // held by the nozzle: harmless
    public void A_missile_within_2_5_units_of_the_player_kills_it_unless_sucked(float ahead, bool sucked, bool kills)
    {
        using var play = new PlayRig();
        play.Load();
        var missile = TurretRig.Missile(play.player.transform.position + new Vector3(0, 0, ahead), Vectors.Forward);
        // Suction is marked directly on the missile, with the nozzle left idle, so only the held
        // state can explain why 1.5 units does no harm.
        if (sucked)
            missile.OnSuck();
        play.game.Step(2);
        Assert.Equal(kills, play.player.isDead);
        Assert.Equal(kills, Gone(missile));
        Assert.Equal(kills ? 1 : 0, Explosions());
        Assert.Empty(play.game.Errors);
    }

    public enum Obstacle { OwnTurret, Wall, Enemy }

    /// <summary>
    /// At 6 units a second the missile covers 6 units in the second simulated, twice its distance
    /// to the turret. Surviving its own turret therefore means it passed through, not that it fell
    /// short.
    /// </summary>
    [Theory]
    [InlineData(Obstacle.OwnTurret, false)]
    [InlineData(Obstacle.Wall, true)]
    [InlineData(Obstacle.Enemy, true)]
    public void A_missile_explodes_on_contact_with_anything_but_its_own_turret(Obstacle obstacle, bool explodes)
    {
        using var play = new PlayRig();
        // The turret stands 3 units in the missile's way; the wall or the enemy stands between them.
        var t = TurretRig.Spawn(play, 40f, turret => turret.amount = 0);
        Enemy? enemy = null;
        var turretBox = t.turret.transform;
        if (obstacle == Obstacle.Wall)
        {
            var wall = new GameObject("Wall");
            wall.transform.position = turretBox.position + new Vector3(0, 1, 1.5f);
            wall.AddComponent<BoxCollider>().size = new Vector3(2, 2, 0.4f);
        }
        else if (obstacle == Obstacle.Enemy)
        {
            enemy = EnemyRig.Build(turretBox.position + new Vector3(0, 1, 1.6f), e =>
            {
                e.runSpeed = 0f;
                e.hitPoints = 3;
            }).enemy;
        }
        var missile = TurretRig.Missile(turretBox.position + new Vector3(0, 0.75f, 3f), Vectors.Forward, speed: 6f);
        missile.turret = t.turret;
        // Homing would turn it toward the player at once; here it flies straight at the turret.
        missile.targetingPlayer = false;
        play.game.Step();
        // Cleared again in case the first step switched homing on. That step cannot have bent the
        // path, as a missile's first frame blends by 0.
        missile.targetingPlayer = false;
        play.game.StepSeconds(1f);
        Assert.Equal(explodes, Gone(missile));
        Assert.Equal(explodes ? 1 : 0, Explosions());
        if (explodes)
        {
            var at = EngineObject.FindObjectOfType<Explosion>()!.transform.position;
            // The wall spans 1.3 to 1.7 units in front of the turret and the enemy is centred at
            // 1.6, so a blast in this range happened at the obstacle and not at the turret.
            Assert.InRange(at.Z, turretBox.position.Z + 0.5f, turretBox.position.Z + 2.5f);
        }
        if (enemy is not null)
            Assert.True(enemy.isRagdoll, "knocked down at once, whatever its hit points");
        Assert.False(play.player.isDead);
    }

    [Fact]
    public void A_sucked_missile_that_explodes_is_forgotten_by_the_nozzle_and_explodes_once()
    {
        using var play = new PlayRig();
        var t = TurretRig.Spawn(play, 30f, turret => turret.amount = 1, missileSpeed: 6f);
        play.Hold();
        play.game.StepUntil(() => play.nozzle.ActiveTargets.Count == 1, 8 * 60, "the missile caught by the suction");
        var missile = Assert.IsType<Missile>(play.nozzle.ActiveTargets[0]);
        missile.Explode();
        // The second call comes before any step, so it meets a missile that has already exploded
        // but may not yet be cleaned up; it must add no second explosion.
        missile.Explode();
        // Checked without stepping: the nozzle has to drop the missile within Explode itself, not
        // on a later frame.
        Assert.Empty(play.nozzle.ActiveTargets);
        play.game.Step(5);
        Assert.True(Gone(missile));
        Assert.Equal(1, Explosions());
        Assert.Empty(play.nozzle.suckedObjects);
        Assert.False(play.player.isDead);
        Assert.Empty(play.game.Errors);
    }

    /// <summary>
    /// The two rows sit half a unit either side of the limit, and 5 units sideways keeps the
    /// missile clear of the player's 2.5 unit hit range.
    /// </summary>
    [Theory]
    [InlineData(-40.5f, true)]
    [InlineData(-39.5f, false)]
    public void A_missile_more_than_40_units_behind_the_player_is_removed_without_an_explosion(float behind, bool removed)
    {
        using var play = new PlayRig();
        play.Load();
        var missile = TurretRig.Missile(new Vector3(5, 1, behind), Vectors.Forward);
        play.game.Step(2);
        Assert.Equal(removed, Gone(missile));
        Assert.Equal(0, Explosions());
        Assert.False(play.player.isDead);
    }

    [Fact]
    public void A_missile_sucked_from_the_air_is_stored_then_shot_back_straight_and_knocks_an_enemy_down()
    {
        using var play = new PlayRig();
        var t = TurretRig.Spawn(play, 30f, turret => turret.amount = 1, missileSpeed: 6f);
        play.Hold();
        play.game.StepUntil(() => play.nozzle.suckedObjects.Count == 1, 8 * 60, "the missile swallowed");
        var missile = Assert.IsType<Missile>(play.nozzle.suckedObjects[0]);
        Assert.False(missile.gameObject.activeSelf);
        Assert.False(play.player.isDead);
        Assert.Equal(0, Explosions());
        play.Release();

        // Built only after the missile is swallowed; standing at 24 on the way from the turret at
        // 30, it would have set off the incoming missile.
        var enemy = EnemyRig.Build(new Vector3(0, 1, 24), e => e.runSpeed = 0f).enemy;
        play.game.Step();
        play.nozzle.isBlowing = true;
        play.game.StepUntil(() => play.nozzle.suckedObjects.Count == 0, 30, "shot back out");
        Assert.True(missile.gameObject.activeSelf);
        Assert.False(missile.targetingPlayer);
        Assert.Equal(1f, Vector3.Dot(missile.transform.forward, -play.nozzle.transform.forward), 3);
        var from = missile.transform.position;
        var aim = play.nozzle.transform.forward;
        // Sixty frames for more than 20 units also proves it leaves much faster than the 6 units a
        // second it arrived with.
        play.game.StepUntil(() => Gone(missile), 60, "the missile exploding");
        Assert.True(enemy.isRagdoll);
        var explosion = Assert.Single(EngineObject.FindObjectsOfType<Explosion>());
        // Straight along the aim, no drop on the way, and stopped by the enemy.
        var off = explosion.transform.position - from;
        // Subtracting the part of the offset along the aim leaves the sideways drift. An offset of
        // (0.1, 0, 21) with aim (0, 0, 1) leaves (0.1, 0, 0), a drift of 0.1.
        Assert.True((off - aim * Vector3.Dot(off, aim)).Length() < 0.3f, $"{off} off the line {aim}");
        Assert.InRange(explosion.transform.position.Z, 22f, 24f);
        Assert.False(play.player.isDead);
        Assert.Equal(1, t.turret.count);
        Assert.Empty(play.game.Errors);
    }
}
