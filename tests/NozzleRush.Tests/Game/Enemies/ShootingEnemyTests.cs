/*
 * Checks when a shooting enemy starts, keeps up and stops firing, what it does without a usable
 * gun, and where it faces. The shared rig builds the enemy with a reach of 4 units and a run speed
 * of zero, so distance to the player alone decides whether an attack can start. Shots are counted
 * through the rig's static tally, which Spawn clears after making the template bullet; Spawn must
 * therefore come before any count is read.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Tests.Game.Enemies;

// Shares the static shot tally with the bullet tests, so they never run side by side.
[Collection(ShootingEnemyRig.Collection)]
public sealed class ShootingEnemyTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void The_attack_starts_a_frame_after_reach_and_a_bullet_leaves_every_second_from_it()
    {
        using var play = new PlayRig();
        var s = ShootingEnemyRig.Spawn(play, new Vector3(0, 1, 3));
        Assert.False(s.enemy.isShooting);
        Assert.Same(s.enemy, s.gun.weaponHolder);
        play.game.Step();
        Assert.True(s.enemy.isShooting);
        Assert.True(s.enemy.isAttacking);
        Assert.Equal(0f, s.enemy.runSpeed);
        Assert.True(s.rig.animator.GetBool("Gun"));
        // The gun replaces the strike: no close-range blow.
        Assert.False(s.rig.animator.GetBool("Attacking"));
        var attacked = Time.time;
        play.game.StepSeconds(3.5f);
        var starts = ShootingEnemyRig.Tally.Starts;
        Assert.Equal(3, starts.Count);
        // 59 or 60 frames after the attack's own, as the frame times add up.
        Assert.InRange(starts[0] - attacked, 1f - Frame * 1.5f, 1f + Frame / 2);
        for (var i = 1; i < starts.Count; i++)
            Assert.InRange(starts[i] - starts[i - 1], 1f - Frame / 2, 1f + Frame * 1.5f);
        Assert.Empty(play.game.Errors);
    }

    public enum After { PlayerLeaves, Sucked, ShotOut, KnockedDown, LetGo }

    [Theory]
    [InlineData(After.PlayerLeaves, true)]
    [InlineData(After.Sucked, true)]
    [InlineData(After.ShotOut, false)] // swallowed and fired back out: out of action at once
    [InlineData(After.KnockedDown, false)]
    [InlineData(After.LetGo, false)]
    public void Shooting_goes_on_once_started_until_it_is_let_go_shot_out_or_knocked_down(After after, bool keepsFiring)
    {
        using var play = new PlayRig();
        var s = ShootingEnemyRig.Spawn(play, new Vector3(0, 1, 3));
        // One shot has left by 1.2 seconds. The 2.5 seconds after the event bring the total to
        // 3.7, so uninterrupted fire gives shots at about 1, 2 and 3 seconds, and a stop leaves
        // the count at one.
        play.game.StepSeconds(1.2f);
        Assert.Equal(1, ShootingEnemyRig.Fired);
        var e = s.enemy;
        switch (after)
        {
            case After.PlayerLeaves:
                play.player.transform.position = new Vector3(0, 1.05f, -30f);
                break;
            case After.Sucked:
                e.OnSuck();
                break;
            case After.ShotOut:
                e.OnSuck();
                e.OnShoot();
                break;
            case After.KnockedDown:
                e.makeRagdoll();
                break;
            case After.LetGo:
                // Taken out of reach too, so the attack check cannot start it again.
                play.player.transform.position = new Vector3(0, 1.05f, -30f);
                e.OnSuck();
                e.OnStopSuck();
                break;
        }
        play.game.StepSeconds(2.5f);
        Assert.Equal(keepsFiring ? 3 : 1, ShootingEnemyRig.Fired);
        Assert.Equal(keepsFiring, e.isShooting);
        // A knocked down enemy is a ragdoll yet still functional; only being shot out of the
        // nozzle clears both.
        Assert.Equal(after != After.ShotOut, e.isFunctional);
        Assert.Equal(after is After.ShotOut or After.KnockedDown, e.isRagdoll);
    }

    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(0.5f, false)] // let go before the first bullet: still attacking, so never again
    public void Let_go_it_taunts_and_stands_and_shoots_again_only_if_it_had_fired(float letGoAfter, bool shootsAgain)
    {
        using var play = new PlayRig();
        var s = ShootingEnemyRig.Spawn(play, new Vector3(0, 1, 3));
        play.game.StepSeconds(letGoAfter);
        var e = s.enemy;
        var fired = ShootingEnemyRig.Fired;
        e.OnSuck();
        e.OnStopSuck();
        Assert.False(e.isShooting);
        // The delay is back to its full second, so in the 1.5 seconds that follow there is room
        // for exactly one more bullet. The player stays in reach throughout, which is what lets
        // the attack start again.
        Assert.Equal(1f, e.delayToShoot);
        Assert.True(s.rig.animator.GetCurrentAnimatorStateInfo(0).IsName("Taunt"));
        Assert.True(s.rig.animator.GetBool("Gun"));
        var z = e.transform.position.Z;
        play.game.StepSeconds(1.5f);
        Assert.Equal(shootsAgain, e.isShooting);
        Assert.Equal(shootsAgain ? fired + 1 : fired, ShootingEnemyRig.Fired);
        Assert.Equal(0f, e.runSpeed);
        Assert.InRange(e.transform.position.Z, z - 0.05f, z + 0.05f);
    }

    [Fact]
    public void With_its_gun_destroyed_before_shooting_it_strikes_once_at_close_range()
    {
        using var play = new PlayRig();
        // Spawned far out of reach so that the gun is gone before any attack; the player is then
        // moved to 2 units away, inside the reach of 4.
        var s = ShootingEnemyRig.Spawn(play, new Vector3(0, 1, 30));
        EngineObject.Destroy(s.gun.gameObject);
        play.game.Step();
        play.player.transform.position = new Vector3(0, 1.05f, 28f);
        play.game.Step(2);
        Assert.False(s.enemy.isShooting);
        Assert.True(s.enemy.isAttacking);
        Assert.True(s.rig.animator.GetBool("Attacking"));
        play.game.StepSeconds(0.3f);
        Assert.True(play.player.isDead);
        Assert.Equal(0, ShootingEnemyRig.Fired);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_gun_or_one_that_is_no_gun_is_reported_and_the_enemy_strikes_instead(bool plainWeapon)
    {
        using var play = new PlayRig();
        // The setup callback runs after the rig has fitted its own gun, so this assignment
        // replaces it.
        var s = ShootingEnemyRig.Spawn(play, new Vector3(0, 1, 3), e =>
            e.gun = plainWeapon ? e.gameObject.AddComponent<Weapon>() : null);
        // Read before the test steps the game itself, so the report has to come while the enemy is
        // being loaded.
        Assert.Contains(play.game.Errors, l => l.Contains("ShootingEnemy 'Enemy'", StringComparison.Ordinal)
            && l.Contains(plainWeapon ? "not a Gun" : "no gun", StringComparison.Ordinal));
        play.game.StepSeconds(0.5f);
        Assert.True(s.enemy.isAttacking);
        Assert.False(s.enemy.isShooting);
        Assert.True(play.player.isDead);
    }

    /// <summary>The player at the origin, the shooting target 4 units to its right.</summary>
    [Theory]
    [InlineData(10f, false, 2f)] // halfway: aims halfway between body and target
    [InlineData(30f, false, 4f)] // beyond 20 units: at the target
    [InlineData(10f, true, 2f)] // a ragdoll still turns
    public void It_faces_a_blend_of_the_player_and_the_shooting_target_by_distance(float z, bool ragdoll, float aimX)
    {
        using var play = new PlayRig();
        // Attacking is switched off so that turning is tested alone.
        var s = ShootingEnemyRig.Spawn(play, new Vector3(0, 1, z), e => e.canAttack = false, target: new Vector3(4, 0.5f, 0));
        if (ragdoll)
            s.enemy.makeRagdoll();
        play.game.Step(3);
        var at = s.enemy.transform.position;
        var player = play.player.transform.position;
        var t = Math.Clamp(Vector3.Distance(at, player) / 20f, 0f, 1f);
        // Confirms the row's own numbers first: 10 units gives 10 / 20 = 0.5 and an aim at x = 2,
        // while 30 units gives 1.5, clamped to 1, and x = 4.
        Assert.InRange(t * 4f, aimX - 0.1f, aimX + 0.1f);
        // Runs from the aim point to the enemy, because its forward vector points away from what
        // it faces. At 10 units that is (-2, 0, 10), normalized to about (-0.196, 0, 0.981);
        // height is left out, so it stays upright.
        var expected = Vector3.Normalize(new Vector3(at.X - t * 4f, 0, at.Z - player.Z));
        var forward = s.enemy.transform.forward;
        Assert.InRange(Vector3.Distance(forward, expected), 0f, 0.01f);
        Assert.InRange(forward.Y, -0.001f, 0.001f);
    }
}
