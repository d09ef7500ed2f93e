/*
 * Starts the real game, puts the shipped shooting enemy on its own patch of floor and orders the
 * attack by hand, then follows it from raised gun to bullet in flight. The waits add up to 1.1
 * seconds, just past the one second delay before the first shot.
 */
using System.Numerics;
using NozzleRush.Engine;
using NozzleRush.Tests.Acceptance;

namespace NozzleRush.Tests.Game.Enemies;

/// <summary>The shipped shooting enemy and bullet, built from content, on a floor of their own beside the level.</summary>
public sealed class ShootingEnemyPrefabTests
{
    private static readonly Vector3 Aside = new(12, 0, 30);

    [Fact]
    public void The_shipped_shooting_enemy_raises_its_gun_and_fires_a_bullet_at_the_player_s_shooting_target()
    {
        using var game = Autopilot.StartGame();
        var floor = new GameObject("Floor");
        // The box is one unit thick and centred half a unit down, so its top lies exactly at the
        // enemy's feet.
        floor.transform.position = Aside - new Vector3(0, 0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);
        var assets = AssetDatabase.Of(game.runtime)!;
        var go = EngineObject.Instantiate(assets.Load<GameObject>("prefabs/enemies/shooting-enemy")!, Aside, Quaternion.Identity);
        game.Step();
        var enemy = go.GetComponent<ShootingEnemy>()!;
        var gun = Assert.IsType<Gun>(enemy.gun);
        Assert.Same(enemy, gun.weaponHolder);
        Assert.NotNull(gun.bulletSpawnPoint);
        enemy.runSpeed = 0f;
        enemy.Attack();
        game.StepSeconds(0.5f);
        Assert.True(enemy.animator!.GetCurrentAnimatorStateInfo(0).IsName("Aim"));
        // Counted before the shot is due, so bullets already in the scene do not matter, only the
        // one added.
        var before = EngineObject.FindObjectsOfType<Bullet>().Count;
        game.StepSeconds(0.6f);
        var bullets = EngineObject.FindObjectsOfType<Bullet>();
        Assert.Equal(before + 1, bullets.Count);
        // Takes the last one as the newest, which relies on the search listing objects in the
        // order they were made.
        var bullet = bullets[^1];
        Assert.NotNull(bullet.GetComponentInChildren<BulletObj>());
        Assert.True(bullet.GetComponent<TrailRenderer>()!.enabled);
        Assert.False(bullet.isHit);
        // Out in front of the enemy, on its way to the target at about ten units a second.
        var player = GameManager.Instance!.player!;
        var target = player.GetShootingTarget()!.position;
        var velocity = bullet.body!.velocity;
        Assert.InRange(velocity.Length(), 8f, 12f);
        // A dot product above 0.99 allows about 8 degrees between flight and target.
        Assert.True(Vector3.Dot(Vector3.Normalize(velocity), Vector3.Normalize(target - bullet.transform.position)) > 0.99f);
        Assert.True(Vector3.Distance(bullet.transform.position, target) < Vector3.Distance(enemy.transform.position, target));
        Assert.Empty(game.Errors);
    }
}
