/*
 * Exercises Enemy through its walk, attack, hit points, ragdoll, suction and end-of-level
 * behaviour, along with the limbs, explosions and speed changes that act on it. Spawn loads a
 * PlayRig scene holding one EnemyRig enemy; a test then steps the clock or calls a method such as
 * Hit or OnSuck and reads the enemy, its label and its animator. Time matters throughout: hits
 * count only after the spawn grace, and attacks, limpness and speed changes come after delays.
 * Many tests set runSpeed to 0 so that the enemy stays where the test put it.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Tests.Game.Enemies;

public sealed class EnemyTests
{
    /// <summary>
    /// The enemy is made inside the Load callback, so setup finishes before its Start. Load has
    /// already run a first frame when it returns, which is why tests can read the label, the
    /// animator and nextShotTime straight away.
    /// </summary>
    private static EnemyRig Spawn(PlayRig rig, Vector3 at, Action<Enemy>? setup = null,
        GameManager.State state = GameManager.State.Playing)
    {
        EnemyRig enemy = null!;
        rig.Load(_ => enemy = EnemyRig.Build(at, setup), state: state);
        return enemy;
    }

    // Lets the enemy settle on the floor and the hit grace run out.
    private static void PastGrace(PlayRig rig) => rig.game.StepSeconds(Enemy.SpawnGrace + 0.1f);

    /// <summary>
    /// Each false case fails for one reason: distance, game state or speed. With a start distance
    /// of 10, an enemy at z 9 walks and one at z 12 waits.
    /// </summary>
    [Theory]
    [InlineData(1f, Enemy.AnyDistance, 20f, GameManager.State.Playing, true)]
    [InlineData(1f, 10f, 9f, GameManager.State.Playing, true)]
    [InlineData(1f, 10f, 12f, GameManager.State.Playing, false)] // the player is still too far
    [InlineData(1f, Enemy.AnyDistance, 20f, GameManager.State.Start, false)]
    [InlineData(0f, Enemy.AnyDistance, 20f, GameManager.State.Playing, false)]
    public void The_enemy_walks_toward_the_player_only_while_playing_with_speed_and_in_range(
        float speed, float startRunDistance, float z, GameManager.State state, bool walks)
    {
        using var rig = new PlayRig();
        var enemy = Spawn(rig, new Vector3(0, 1, z), e =>
        {
            e.runSpeed = speed;
            e.startRunDistance = startRunDistance;
        }, state);
        // One step first, so that any settling after the spawn is not measured as walking.
        rig.game.Step();
        var before = enemy.enemy.transform.position;
        rig.game.StepSeconds(1f);
        var moved = before.Z - enemy.enemy.transform.position.Z;
        // A tenth of tolerance either way covers the moments of starting up and the rounding to
        // whole frames.
        if (walks)
            Assert.InRange(moved, 0.9f * speed, 1.1f * speed);
        else
            Assert.InRange(moved, -0.01f, 0.01f);
        Assert.InRange(enemy.enemy.transform.position.X, -0.01f, 0.01f);
        // The animator is given the configured speed even while the enemy is held back by distance
        // or state.
        Assert.Equal(speed, enemy.animator.GetFloat("RunSpeed"));
        Assert.Empty(rig.game.Errors);
    }

    /// <summary>
    /// Shows that the start distance is checked all the time and is not a one-off trigger: crossing
    /// it does not commit the enemy to walking.
    /// </summary>
    [Fact]
    public void The_walk_stops_again_when_the_player_drops_back_beyond_the_start_distance()
    {
        using var rig = new PlayRig();
        var enemy = Spawn(rig, new Vector3(0, 1, 9.5f), e => e.startRunDistance = 10f);
        rig.game.StepSeconds(0.5f);
        Assert.True(enemy.enemy.transform.position.Z < 9.3f);
        // From about z 9 the gap becomes roughly 14, beyond the start distance of 10.
        rig.player.transform.position = new Vector3(0, 1.05f, -5f);
        // Two steps let the enemy notice the new distance before its resting place is recorded.
        rig.game.Step(2);
        var stopped = enemy.enemy.transform.position.Z;
        rig.game.StepSeconds(0.5f);
        Assert.InRange(enemy.enemy.transform.position.Z, stopped - 0.01f, stopped + 0.01f);
    }

    /// <summary>
    /// The cases bracket the reach: 1.4 to the side is close enough and 1.6 is not, while straight
    /// ahead 3 works and 4.2 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, true)]
    [InlineData(1.4f, 2f, true)]
    [InlineData(1.6f, 2f, false)] // too far to the side
    [InlineData(0f, 4.2f, false)] // too far ahead
    public void An_attacking_enemy_in_reach_strikes_once_on_the_frame_after_it_finds_the_player(float x, float z, bool strikes)
    {
        using var rig = new PlayRig();
        var enemy = Spawn(rig, new Vector3(x, 1, z), e =>
        {
            e.canAttack = true;
            e.runSpeed = 0f;
        });
        Assert.True(enemy.animator.GetBool("CanAttack"));
        if (!strikes)
        {
            // A full second is far longer than the one frame an enemy in reach needs, so a late
            // strike would show up here.
            rig.game.StepSeconds(1f);
            Assert.False(enemy.enemy.isAttacking);
            Assert.False(rig.player.isDead);
            return;
        }
        // The first frame in reach arms the attack at the current time; the test is strictly later.
        Assert.NotEqual(-1f, enemy.enemy.nextShotTime);
        Assert.False(enemy.enemy.isAttacking);
        rig.game.Step();
        Assert.True(enemy.enemy.isAttacking);
        Assert.True(enemy.animator.GetBool("Attacking"));
        Assert.True(enemy.animator.GetCurrentAnimatorStateInfo(0).IsName("Attacking"));
        var armed = enemy.enemy.nextShotTime;
        // The blow lands some time after the attack begins: not within 0.05 seconds, but before
        // 0.25. The player is alive in between.
        rig.game.StepSeconds(0.05f);
        Assert.False(rig.player.isDead);
        rig.game.StepSeconds(0.2f);
        Assert.True(rig.player.isDead);
        rig.game.StepSeconds(1f);
        // A plain enemy never strikes again, so the next attack is never re-armed.
        Assert.Equal(armed, enemy.enemy.nextShotTime);
    }

    /// <summary>
    /// The two checks at 0.4 and 0.6 seconds enclose the delay of 0.5, leaving room for the frame
    /// that arms the attack.
    /// </summary>
    [Fact]
    public void A_start_delay_holds_the_strike_back()
    {
        using var rig = new PlayRig();
        var enemy = Spawn(rig, new Vector3(0, 1, 3), e =>
        {
            e.canAttack = true;
            e.runSpeed = 0f;
            e.shootStartDelay = 0.5f;
        });
        rig.game.StepSeconds(0.4f);
        Assert.False(enemy.enemy.isAttacking);
        rig.game.StepSeconds(0.2f);
        Assert.True(enemy.enemy.isAttacking);
    }

    [Fact]
    public void Three_hit_points_ignore_early_hits_then_count_down_and_the_third_hit_knocks_down()
    {
        using var rig = new PlayRig();
        var enemy = Spawn(rig, new Vector3(0, 1, 10), e =>
        {
            e.hitPoints = 3;
            e.runSpeed = 0f;
        });
        Assert.Equal("■■■", enemy.label.text);
        // This hit falls inside the spawn grace and is dropped altogether; it is not saved up for
        // later.
        enemy.enemy.Hit(1);
        Assert.Equal(3, enemy.enemy.hitPoints);
        PastGrace(rig);
        foreach (var expected in new[] { "■■□", "■□□" })
        {
            // The amount is deliberately larger than the health left. A hit still costs one point
            // only, so 3 becomes 2 and not 0.
            enemy.enemy.Hit(5);
            Assert.Equal(expected, enemy.label.text);
            Assert.False(enemy.enemy.isRagdoll);
        }
        enemy.enemy.Hit(1);
        Assert.True(enemy.enemy.isRagdoll);
        Assert.False(enemy.label.gameObject.activeSelf);
        // A hit on a ragdoll must not push the count below zero.
        enemy.enemy.Hit(1);
        Assert.Equal(0, enemy.enemy.hitPoints);
    }

    /// <summary>
    /// The field is left at its default of -1, which turns hit counting off. The label stays empty,
    /// and a hit after the grace neither changes the number nor knocks the enemy down.
    /// </summary>
    [Fact]
    public void With_no_hit_points_hits_change_nothing_and_the_label_shows_no_pips()
    {
        using var rig = new PlayRig();
        var enemy = Spawn(rig, new Vector3(0, 1, 10), e => e.runSpeed = 0f);
        PastGrace(rig);
        enemy.enemy.Hit(1);
        Assert.Equal("", enemy.label.text);
        Assert.Equal(-1, enemy.enemy.hitPoints);
        Assert.False(enemy.enemy.isRagdoll);
    }

    /// <summary>A ball thrown at the standing enemy, gravity off so its speed is what we gave it.</summary>
    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(4f, true)]
    public void A_contact_is_a_hit_only_above_half_a_unit_per_second(float speed, bool hit)
    {
        using var rig = new PlayRig();
        var enemy = Spawn(rig, new Vector3(0, 1, 10), e =>
        {
            e.hitPoints = 3;
            e.runSpeed = 0f;
        });
        PastGrace(rig);
        var ball = PlayRig.Add<Suckable>(new Vector3(0, 1, 9f), "Ball");
        ball.rb!.velocity = new Vector3(0, 0, speed);
        // The capsule's surface is 0.6 from the ball's centre. At 0.3 a second the slow ball
        // covers up to 0.75 in this time, so it does arrive and is turned down for its speed, not
        // for missing.
        rig.game.StepSeconds(2.5f);
        Assert.Equal(hit ? 2 : 3, enemy.enemy.hitPoints);
    }

    /// <summary>
    /// Before the switch the capsule and root body carry the enemy and the bones are switched off;
    /// afterwards the roles are exactly reversed. Having both active at once would let the bones
    /// collide with the capsule around them.
    /// </summary>
    [Fact]
    public void The_ragdoll_switch_hands_the_body_to_the_bones_once()
    {
        using var rig = new PlayRig();
        var enemy = Spawn(rig, new Vector3(0, 1, 10), e => e.runSpeed = 0f);
        rig.game.Step();
        Assert.True(enemy.torso.isKinematic);
        Assert.False(enemy.torso.detectCollisions);
        Assert.False(enemy.head.GetComponent<Collider>()!.enabled);
        Assert.Same(enemy.enemy, enemy.torso.GetComponent<CharacterLimb>()!.enemy);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, enemy.enemy.body!.constraints);

        enemy.enemy.makeRagdoll();
        // The second call must leave the finished switch alone.
        enemy.enemy.makeRagdoll();
        Assert.True(enemy.enemy.isRagdoll);
        Assert.False(enemy.animator.enabled);
        Assert.Same(enemy.deadMaterial, enemy.renderer.sharedMaterial);
        Assert.False(enemy.enemy.GetComponent<CapsuleCollider>()!.enabled);
        Assert.True(enemy.enemy.body.isKinematic);
        foreach (var bone in new[] { enemy.torso, enemy.head })
        {
            Assert.False(bone.isKinematic);
            Assert.True(bone.detectCollisions);
            Assert.True(bone.GetComponent<Collider>()!.enabled);
        }
        // The bones fall to the floor, the head staying on its neck.
        rig.game.StepSeconds(2f);
        Assert.True(enemy.torso.transform.position.Y < 0.6f);
        // The two centres start 0.7 apart, so this range allows for a bent neck but not for a head
        // that has come loose.
        Assert.InRange(Vector3.Distance(enemy.head.transform.position, enemy.torso.transform.position), 0.4f, 1f);
        Assert.Empty(rig.game.Errors);
    }

    /// <summary>
    /// The limpness comes between the two checks, at 0.05 and 0.15 seconds. IsSucked stays set
    /// because leaving the nozzle by a shot does not pass through OnStopSuck, which is what clears
    /// it.
    /// </summary>
    [Fact]
    public void Shot_out_of_the_nozzle_the_enemy_goes_limp_a_tenth_of_a_second_later_and_stays_sucked()
    {
        using var rig = new PlayRig();
        var enemy = Spawn(rig, new Vector3(0, 1, 10), e => e.runSpeed = 0f);
        enemy.enemy.OnSuck();
        enemy.enemy.OnShoot();
        rig.game.StepSeconds(0.05f);
        Assert.False(enemy.enemy.isRagdoll);
        rig.game.StepSeconds(0.1f);
        Assert.True(enemy.enemy.isRagdoll);
        Assert.True(enemy.enemy.IsSucked);
    }

    /// <summary>
    /// Calls the suction methods by hand in the order the nozzle would bring about: resist, suck,
    /// stop. This allows a look at the animator and constraints between the stages, which a run
    /// with the real nozzle would blur.
    /// </summary>
    [Fact]
    public void Resisting_teeters_then_falls_and_being_let_go_restores_the_resistance_and_taunts()
    {
        using var rig = new PlayRig();
        var enemy = Spawn(rig, new Vector3(0, 1, 10), e =>
        {
            e.suckResistanceTime = 0.5f;
            e.runSpeed = 2f;
        });
        var e = enemy.enemy;
        var a = enemy.animator;
        e.OnSuckResist();
        Assert.True(e.isResisting);
        Assert.True(a.IsTriggerSet("Teeter"));
        // The animator drops to a plain 1 while teetering, although the enemy's own runSpeed is 2.
        Assert.Equal(1f, a.GetFloat("RunSpeed"));
        // Teetering it can still be hit, so its health still shows.
        Assert.True(enemy.label.gameObject.activeSelf);
        // No walking while teetering.
        var z = e.transform.position.Z;
        rig.game.StepSeconds(0.3f);
        Assert.InRange(e.transform.position.Z, z - 0.01f, z + 0.01f);

        // The nozzle wears the resistance down, then takes the enemy.
        e.suckResistanceTime = 0f;
        // With no resistance left the call takes the enemy; the step after it gives the change
        // time to reach the animator.
        e.OnSuck();
        rig.game.Step();
        Assert.True(e.IsSucked);
        Assert.False(e.isResisting);
        Assert.False(a.IsTriggerSet("Teeter"));
        Assert.False(enemy.label.gameObject.activeSelf);
        Assert.True(a.IsTriggerSet("Falling"));
        // Rotation is frozen while the enemy stands. Freeing it lets the body tumble toward the
        // nozzle, and OnStopSuck has to freeze it again.
        Assert.Equal(RigidbodyConstraints.None, e.body!.constraints);

        e.OnStopSuck();
        Assert.False(e.IsSucked);
        // The test had set the field to 0, so the 0.5 must come from a value the enemy kept from
        // its setup.
        Assert.Equal(0.5f, e.suckResistanceTime);
        Assert.False(a.IsTriggerSet("Falling"));
        Assert.Equal(2f, a.GetFloat("RunSpeed"));
        Assert.Equal(RigidbodyConstraints.FreezeRotation, e.body.constraints);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Taunt"));
        Assert.True(enemy.label.gameObject.activeSelf);
        Assert.Contains(rig.game.Logs, l => l.message == "ONSTOPSUCK");
        // At speed 2 half a second is worth about one unit; asking for more than half of that
        // proves the walk has resumed without demanding exact timing.
        rig.game.StepSeconds(0.5f);
        Assert.True(e.transform.position.Z < z - 0.5f);
    }

    /// <summary>
    /// The same sequence as with the direct calls, but here the nozzle itself decides when to
    /// resist, take and let go.
    /// </summary>
    [Fact]
    public void Under_the_real_nozzle_the_enemy_teeters_until_worn_down_then_falls_and_letting_go_restores_it()
    {
        using var rig = new PlayRig();
        // Far enough that letting go does not leave it too close to escape.
        var enemy = Spawn(rig, new Vector3(0, 1, 14), e =>
        {
            e.suckResistanceTime = 0.5f;
            e.runSpeed = 0f;
        });
        rig.Hold();
        // The trigger opens a quarter second into the press.
        rig.game.StepUntil(() => enemy.enemy.isResisting, 40, "teetering");
        // Less than the resistance of 0.5 seconds, so the enemy must still be holding out.
        rig.game.StepSeconds(0.2f);
        Assert.False(enemy.enemy.IsSucked);
        Assert.True(enemy.animator.IsTriggerSet("Teeter"));
        Assert.Contains(rig.game.Logs, l => l.message == "Teeter");

        rig.game.StepUntil(() => enemy.enemy.IsSucked, 60, "worn down");
        rig.game.Step();
        Assert.False(enemy.enemy.isResisting);
        Assert.False(enemy.animator.IsTriggerSet("Teeter"));
        Assert.True(enemy.animator.IsTriggerSet("Falling"));

        rig.Release();
        rig.game.Step(2);
        Assert.False(enemy.enemy.IsSucked);
        // The nozzle has worn this value down by now, so finding 0.5 again shows that letting go
        // restores it in full.
        Assert.Equal(0.5f, enemy.enemy.suckResistanceTime);
        Assert.True(enemy.animator.GetCurrentAnimatorStateInfo(0).IsName("Taunt"));
        Assert.Empty(rig.game.Errors);
    }

    /// <summary>
    /// The contact happens on the torso, but the weapon flag belongs to the Enemy on the root, so
    /// the crate has to find its way from bone to enemy. Health falls from 2 to 1 only, although
    /// torso and head fly together.
    /// </summary>
    [Fact]
    public void A_shot_out_enemy_s_bone_breaking_a_crate_spends_the_enemy_s_weapon_flag()
    {
        using var rig = new PlayRig();
        var enemy = Spawn(rig, new Vector3(0, 1, 10), e => e.runSpeed = 0f);
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(0, 0.5f, 12f);
        crate.AddComponent<BoxCollider>().size = new Vector3(3, 1, 0.5f);
        var destructible = crate.AddComponent<Destructible>();
        destructible.HealthPoint = 2;
        rig.game.Step();
        enemy.enemy.makeRagdoll();
        enemy.torso.useGravity = false;
        // The torso's front is about 1.6 from the crate, so at speed 8 it gets there in some 0.2
        // seconds. Gravity is off for the torso to keep it from dropping short.
        enemy.torso.velocity = new Vector3(0, 0, 8f);
        Assert.True(enemy.enemy.IsWeapon);
        rig.game.StepSeconds(0.5f);
        Assert.False(enemy.enemy.IsWeapon);
        Assert.Equal(1, destructible.CurrentHealth);
    }

    [Theory]
    [InlineData(GameManager.State.Win, false, true)]
    [InlineData(GameManager.State.Fail, false, true)]
    [InlineData(GameManager.State.Win, true, false)]
    [InlineData(GameManager.State.Playing, false, false)]
    public void The_end_of_the_level_makes_standing_enemies_dance_and_takes_their_health_away(GameManager.State state, bool ragdoll, bool dances)
    {
        using var rig = new PlayRig();
        // Loaded in the Start state, so the state under test arrives as a change while the enemy
        // is already present.
        var enemy = Spawn(rig, new Vector3(0, 1, 10), e => e.runSpeed = 0f, GameManager.State.Start);
        if (ragdoll)
            enemy.enemy.makeRagdoll();
        // The dance needs both an ended level and an enemy still standing, so a ragdoll gets no
        // trigger even on a win. Its label is hidden all the same.
        rig.gm.SetState(state);
        Assert.Equal(dances, enemy.animator.IsTriggerSet("BossDance"));
        // Shown only while there is play left to hurt it in.
        Assert.Equal(state == GameManager.State.Playing, enemy.label.gameObject.activeSelf);
    }

    [Fact]
    public void A_weapon_striking_two_bones_of_a_ragdoll_drops_one_gem_that_is_no_weapon()
    {
        using var rig = new PlayRig();
        Suckable template = null!;
        var enemy = Spawn(rig, new Vector3(0, 1, 10), e => e.runSpeed = 0f);
        // Placed 50 units to the side, where the skimming shot cannot touch it.
        template = PlayRig.Add<Suckable>(new Vector3(50, 1, 0), "GemTemplate");
        enemy.enemy.gemPrefab = template.gameObject;
        enemy.enemy.makeRagdoll();
        // The bones need time to come to rest, because the shot is aimed at wherever the torso
        // ends up.
        rig.game.StepSeconds(1.5f);
        // Lying on the floor; a shot skims along it through both bones.
        var torso = enemy.torso.transform.position;
        var shot = PlayRig.Add<Suckable>(torso - new Vector3(0, 0, 1.5f), "Shot");
        // Ten units a second for half a second gives a path of up to 5 units, enough to start 1.5
        // short of the torso and carry on through the head.
        shot.rb!.velocity = new Vector3(0, 0, 10);
        rig.game.StepSeconds(0.5f);
        Assert.False(shot.IsWeapon);
        var gems = 0;
        foreach (var s in EngineObject.FindObjectsOfType<Suckable>())
        {
            // A spawned copy keeps its source's name, so the name finds the gems and the reference
            // check leaves out the template.
            if (s != template && s.gameObject.name == "GemTemplate")
            {
                gems++;
                // A gem that counted as a weapon could strike the bones it appears among and set
                // off further drops.
                Assert.False(s.IsWeapon);
            }
        }
        Assert.Equal(1, gems);
    }

    /// <summary>
    /// The enemy stays inside the blast for the whole half second, yet loses one point only, from 3
    /// to 2.
    /// </summary>
    [Fact]
    public void An_explosion_set_off_around_an_enemy_hits_it_once()
    {
        using var rig = new PlayRig();
        var enemy = Spawn(rig, new Vector3(0, 1, 10), e =>
        {
            e.hitPoints = 3;
            e.runSpeed = 0f;
        });
        PastGrace(rig);
        var blast = new GameObject("Explosion");
        blast.transform.position = new Vector3(0, 1, 10);
        blast.AddComponent<SphereCollider>().isTrigger = true;
        blast.GetComponent<SphereCollider>()!.radius = 2f;
        // No push, so the enemy is not thrown about and the loss of health can only come from the
        // blast itself.
        blast.AddComponent<Explosion>().force = 0f;
        rig.game.StepSeconds(0.5f);
        Assert.Equal(2, enemy.enemy.hitPoints);
    }

    [Fact]
    public void Enemy_change_sets_the_new_speed_once_after_its_delay()
    {
        using var rig = new PlayRig();
        EnemyChange change = null!;
        var enemy = Spawn(rig, new Vector3(0, 1, 30), e =>
        {
            e.runSpeed = 1f;
            // Added during setup, so its delay starts together with the enemy's first frames.
            change = e.gameObject.AddComponent<EnemyChange>();
            change.delay = 1f;
            change.runSpeed = 3f;
        });
        rig.game.StepSeconds(0.9f);
        Assert.Equal(1f, enemy.enemy.runSpeed);
        rig.game.StepSeconds(0.2f);
        Assert.Equal(3f, enemy.enemy.runSpeed);
        // The component switches itself off once it has done its work, so a later change to
        // runSpeed would not be overwritten.
        Assert.False(change.enabled);
        // Only the field changes; the animator keeps the speed it was given at the start.
        Assert.Equal(1f, enemy.animator.GetFloat("RunSpeed"));
    }
}
