/*
 * Tests the enemy prefab as loaded from content, where a wrong link, material or bone would show.
 * Autopilot.StartGame supplies a running game, and Spawn adds a floor and one enemy away from the
 * level's track. Tests that hit the enemy first stop its walk and wait out Enemy.SpawnGrace,
 * because hits landing earlier are ignored.
 */
using System.Numerics;
using NozzleRush.Engine;
using NozzleRush.Tests.Acceptance;

namespace NozzleRush.Tests.Game.Enemies;

/// <summary>The shipped enemy, built from content, on a floor of its own beside the level.</summary>
public sealed class EnemyPrefabTests
{
    /// <summary>
    /// Sixty units to the side, so the enemy has only its own floor beneath it.
    /// </summary>
    private static readonly Vector3 Aside = new(60, 0, 20);

    /// <summary>
    /// The floor is one unit thick and centred half a unit below Aside, so its top is at y 0, where
    /// the enemy's origin is placed. One step runs before the enemy is handed back, so tests do not
    /// see it in its untouched state.
    /// </summary>
    private static Enemy Spawn(Engine.Testing.GameHarness game)
    {
        var floor = new GameObject("Floor");
        floor.transform.position = Aside - new Vector3(0, 0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(10, 1, 20);
        var go = EngineObject.Instantiate(AssetDatabase.Of(game.runtime)!.Load<GameObject>("prefabs/enemies/enemy")!, Aside, Quaternion.Identity);
        game.Step();
        return go.GetComponent<Enemy>()!;
    }

    [Fact]
    public void The_enemy_stands_on_its_capsule_runs_its_walk_cycle_and_shows_its_hit_points()
    {
        using var game = Autopilot.StartGame();
        var enemy = Spawn(game);
        game.StepSeconds(0.5f);
        Assert.Equal("■■", enemy.healthIndicator!.text);
        Assert.True(enemy.animator!.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        var bones = enemy.GetComponentsInChildren<CharacterLimb>();
        Assert.Equal(7, bones.Length);
        foreach (var bone in bones)
        {
            // The limb has to know its enemy for a blow on a bone to count against it, while the
            // bones' physics stays off so that the capsule alone carries the body.
            Assert.Same(enemy, bone.enemy);
            Assert.False(bone.GetComponent<Collider>()!.enabled);
            Assert.True(bone.GetComponent<Rigidbody>()!.isKinematic);
        }
        // Standing upright on the floor, not sunk into it nor tipped over.
        Assert.InRange(enemy.transform.position.Y, -0.05f, 0.1f);
        Assert.Equal(Quaternion.Identity, enemy.transform.rotation);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Knocked_down_the_enemy_collapses_into_a_jointed_ragdoll_and_scatters_its_gems_once()
    {
        using var game = Autopilot.StartGame();
        var enemy = Spawn(game);
        // Standing still keeps the enemy on its small floor through the waits that follow.
        enemy.runSpeed = 0f;
        game.StepSeconds(Enemy.SpawnGrace + 0.1f);
        // The level may hold gems of its own, so the test compares the count before and after and
        // does not expect a fixed total.
        var gemsBefore = EngineObject.FindObjectsOfType<Gem>().Count;
        var flash = enemy.GetComponent<HitFlashFeedback>()!;
        Assert.Equal(2, flash.HealthPoint);
        enemy.Hit(1);
        Assert.False(enemy.isRagdoll);
        Assert.Equal(1, flash.CurrentHealth);
        Assert.True(flash.IsPlaying);
        enemy.Hit(1);
        // The last hit ends the flash instead of starting one.
        Assert.False(flash.IsPlaying);
        Assert.True(enemy.isRagdoll);
        // The second hit has already made the ragdoll. Calling again must scatter nothing more, so
        // the count rises by 3 and not by 6.
        enemy.makeRagdoll();
        Assert.Equal(gemsBefore + 3, EngineObject.FindObjectsOfType<Gem>().Count);
        // Same instance, not merely an equal one: the enemy must share the loaded asset's
        // material.
        Assert.Same(AssetDatabase.Of(game.runtime)!.Load<Material>("materials/enemy-dead"), enemy.renderer!.sharedMaterial);

        game.StepSeconds(3f);
        var hips = enemy.transform.Find("Model/Hips")!;
        var head = enemy.transform.Find("Model/Hips/Torso/Head")!;
        // Lying on the floor, the head still on the neck.
        Assert.True(head.position.Y < 0.6f, $"head at {head.position}");
        // The range allows the neck to bend as the body lands, but fails if the joint lets go or
        // the skeleton folds up.
        Assert.InRange(Vector3.Distance(head.position, hips.position), 0.5f, 1.1f);
        Assert.False(enemy.healthIndicator!.gameObject.activeSelf);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_hit_it_survives_swells_its_health_label_for_a_moment_and_the_last_takes_the_label_away()
    {
        using var game = Autopilot.StartGame();
        var enemy = Spawn(game);
        enemy.runSpeed = 0f;
        game.StepSeconds(Enemy.SpawnGrace + 0.1f);
        var label = enemy.healthIndicator!.transform;
        // The scale is read from the prefab, so the test holds whatever size the label was given
        // there.
        var rest = label.localScale;

        enemy.Hit(1);
        Assert.Equal("■□", enemy.healthIndicator.text);
        game.Step();
        Assert.True(label.localScale.X > rest.X * 1.2f, $"swollen to {label.localScale.X}");
        game.StepSeconds(LabelPop.Duration + 0.1f);
        // An exact comparison, so the pop has to put the stored scale back and may not stop
        // somewhere near it.
        Assert.Equal(rest, label.localScale);

        enemy.Hit(1);
        Assert.False(label.gameObject.activeSelf);
        // The final hit hides the label without starting another pop, so no swollen scale is left
        // behind.
        Assert.Equal(rest, label.localScale);
        Assert.Empty(game.Errors);
    }
}
