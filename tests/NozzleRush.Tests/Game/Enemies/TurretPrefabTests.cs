/*
 * Checks the shipped turret prefab as the game loads it, so that a lost child path, material or
 * script value in the content shows up here. Both tests start a full game through Autopilot, place
 * instances of the prefab and step frames until a launch is counted. The first follows the aiming
 * head and the missile's flight; the second compares the dome's colour with the turret's launch
 * schedule. They drive the state through GameManager.Instance, which exists only once the game has
 * been started.
 */
using System.Numerics;
using NozzleRush.Engine;
using NozzleRush.Tests.Acceptance;

namespace NozzleRush.Tests.Game.Enemies;

/// <summary>The shipped turret and missile, built from content beside the level.</summary>
public sealed class TurretPrefabTests
{
    [Fact]
    public void The_shipped_turret_turns_its_head_to_the_player_and_fires_a_trailing_missile_down_its_barrel()
    {
        using var game = Autopilot.StartGame();
        var assets = AssetDatabase.Of(game.runtime)!;
        var player = GameManager.Instance!.player!;
        // Off to the side of the corridor, well ahead: the head must swing round to find the player.
        var go = EngineObject.Instantiate(assets.Load<GameObject>("prefabs/enemies/turret")!, new Vector3(6, 0, 30), Rotation.Euler(0, 90, 0));
        var turret = go.GetComponent<Turret>()!;
        // With an amount of 1 the count stays at 1 while the missile is examined.
        turret.amount = 1;
        var head = go.GetComponentInChildren<TurretHead>()!;
        Assert.NotNull(go.transform.Find("Base")?.GetComponent<MeshRenderer>());
        Assert.NotNull(head.transform.Find("Barrel")?.GetComponent<MeshRenderer>());
        Assert.True(turret.shootingOrigin!.IsChildOf(head.transform), "the launch point turns with the head");
        // It swings at its turning speed, not at once.
        var start = head.transform.rotation;
        game.StepSeconds(0.5f);
        // The lower bound shows that the head has moved, the upper one that it kept to its turning
        // speed, with 2 degrees to spare. A turnSpeed of 120, for example, would allow 30 to 62
        // degrees after half a second.
        Assert.InRange(Rotation.Angle(start, head.transform.rotation), 30f, head.turnSpeed * 0.5f + 2f);
        game.StepSeconds(2f);

        var toPlayer = Vector3.Normalize(player.transform.position - head.transform.position);
        Assert.True(Vector3.Dot(head.transform.forward, toPlayer) > 0.98f, $"head faces {head.transform.forward}, player at {toPlayer}");

        GameManager.Instance.SetState(GameManager.State.Playing);
        // Standing still keeps toPlayer valid: it was worked out before the launch and is compared
        // with the flight direction below.
        player.WalkSpeed = 0f;
        game.StepUntil(() => turret.count == 1, 10, "a launch");
        // Ten more frames let the missile move and its trail gather more than two points.
        game.Step(10);
        var missile = EngineObject.FindObjectOfType<Missile>()!;
        Assert.Same(turret, missile.turret);
        Assert.Same(assets.Load<GameObject>("prefabs/objects/explosion"), missile.explosionPrefab);
        Assert.True(missile.GetComponentInChildren<TrailRenderer>()!.positionCount > 2, "a trail behind it");
        // The missile's forward axis points back towards the launch point, so the direction of
        // flight is its negative.
        var heading = -missile.transform.forward;
        Assert.True(Vector3.Dot(heading, toPlayer) > 0.95f, $"flying {heading}");
        // Nose first, trail behind.
        var nose = missile.transform.Find("Model/Nose")!.position - missile.transform.position;
        var tail = missile.GetComponentInChildren<TrailRenderer>()!.transform.position - missile.transform.position;
        // The dot products are signed distances along the flight: the nose must lie more than 0.4
        // ahead of the missile's origin and the trail more than 0.3 behind it.
        Assert.True(Vector3.Dot(nose, heading) > 0.4f && Vector3.Dot(tail, heading) < -0.3f, $"nose {nose}, tail {tail}, heading {heading}");
        Assert.True(turret.ShootFX!.activeSelf);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_shipped_turret_heats_its_head_before_each_launch_and_goes_dark_once_spent()
    {
        using var game = Autopilot.StartGame();
        var assets = AssetDatabase.Of(game.runtime)!;
        var player = GameManager.Instance!.player!;
        var template = assets.Load<GameObject>("prefabs/enemies/turret")!;
        var z = player.transform.position.Z;
        var live = EngineObject.Instantiate(template, new Vector3(0, 0, z + 30), Rotation.Euler(0, 180, 0)).GetComponent<Turret>()!;
        // Two launches cover both outcomes: after the first the head cools and heats again, after
        // the second the turret is spent.
        live.amount = 2;
        // Inside its blind spot: it never fires, so it never heats.
        var blind = EngineObject.Instantiate(template, new Vector3(3, 0, z + 10), Rotation.Euler(0, 180, 0)).GetComponent<Turret>()!;
        var cold = Dome(template).sharedMaterial!.color;
        GameManager.Instance.SetState(GameManager.State.Playing);
        // With the player halted the distances stay at 30 and 10, so neither turret crosses the
        // edge of the blind spot during the test.
        player.WalkSpeed = 0f;

        game.StepUntil(() => live.count == 1, 10, "the first launch");
        game.Step();
        Assert.Equal(cold, Dome(live.gameObject).material!.color);
        var telegraph = live.GetComponentInChildren<TurretTelegraph>()!;
        // Stopping once less than half the wind-up is left puts the heat just over one half,
        // inside the range checked next.
        game.StepUntil(() => live.nextSpawnBallTime - Time.time < telegraph.windUp / 2, 300, "the wind-up");
        Assert.InRange(telegraph.heat, 0.4f, 0.7f);
        var warm = Dome(live.gameObject).material!.color;
        Assert.True(warm.r >= cold.r && warm.g < cold.g - 0.15f, $"heating head {warm}, cold {cold}");

        game.StepUntil(() => live.count == 2, 120, "the last launch");
        game.Step(3);
        Assert.Equal(telegraph.spentColor, Dome(live.gameObject).material!.color);
        // Spent, it stays dark when its next launch time comes and goes.
        game.StepSeconds(2f);
        Assert.Equal(telegraph.spentColor, Dome(live.gameObject).material!.color);
        Assert.Equal(0, blind.count);
        Assert.Equal(0f, blind.GetComponentInChildren<TurretTelegraph>()!.heat);
        Assert.Equal(cold, Dome(blind.gameObject).material!.color);
        Assert.Empty(game.Errors);
    }

    private static MeshRenderer Dome(GameObject turret) => turret.transform.Find("Head/Dome")!.GetComponent<MeshRenderer>()!;
}
