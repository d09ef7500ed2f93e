/*
 * Runs the shipped game headless to check which objects the player's body collides with and when
 * an object's layer changes. Both tests reach live objects through the running game and tell held
 * from solid by layer, which SetSuckedLayer and OnShoot switch. The walking test places one
 * obstacle in the player's path and compares positions after a fixed time; the layer test reads
 * layers before and after each switch.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Tests.Acceptance;

/// <summary>What the player's body walks through and what stops it, on the shipped player and content.</summary>
public sealed class PlayerBodyTests
{
    public enum Obstacle { Gem, HeldCrate, StandingKinematicCrate }

    [Theory]
    [InlineData(Obstacle.Gem, true)]
    [InlineData(Obstacle.HeldCrate, true)]
    [InlineData(Obstacle.StandingKinematicCrate, false)]
    public void The_body_walks_through_gems_and_what_the_nozzle_holds_or_fires_but_not_through_solid_things(Obstacle kind, bool passes)
    {
        using var game = Autopilot.StartGame(level: 1);
        var gm = GameManager.Instance!;
        var player = gm.player!;
        var db = AssetDatabase.Of(game.runtime)!;
        var at = new Vector3(0f, 0.9f, player.transform.position.Z + 3f);
        var template = db.Load<GameObject>(kind == Obstacle.Gem ? "prefabs/gem" : "prefabs/props/crate")!;
        var obstacle = EngineObject.Instantiate(template, at, Quaternion.Identity);
        var suckable = obstacle.GetComponent<Suckable>()!;
        var body = obstacle.GetComponent<Rigidbody>()!;
        // Kinematic and without gravity, the obstacle stays at its height in the path, neither
        // falling nor being pushed along. The two crate cases then differ only in layer.
        body.isKinematic = true;
        body.useGravity = false;
        if (kind == Obstacle.HeldCrate)
            suckable.SetSuckedLayer(true);

        new Autopilot(game).Press("UI/MainUI/StartButton");
        game.StepSeconds(2.5f);
        var z = player.transform.position.Z;
        // One comparison serves both outcomes: the player must end over 1 unit past the obstacle
        // exactly when passing is expected.
        Assert.True(passes == z > obstacle.transform.position.Z + 1f, $"{kind}: player at z {z}, obstacle at {obstacle.transform.position.Z}");
    }

    [Fact]
    public void What_the_nozzle_lets_go_returns_to_its_own_layer_and_what_it_fires_returns_with_its_collisions()
    {
        using var game = Autopilot.StartGame(level: 1);
        var gem = EngineObject.FindObjectOfType<Gem>()!;
        Assert.Equal(Layers.NameToLayer("Gem"), gem.gameObject.layer);
        gem.SetSuckedLayer(true);
        Assert.Equal(Layers.NameToLayer(Suckable.SuckedLayer), gem.gameObject.layer);
        gem.SetSuckedLayer(false);
        Assert.Equal(Layers.NameToLayer("Gem"), gem.gameObject.layer);

        var prop = EngineObject.FindObjectsOfType<Suckable>().First(s => s is not Gem);
        prop.SetSuckedLayer(true);
        prop.OnShoot();
        // The two waits bracket the return: still on the sucked layer 0.15 s after firing, off it
        // by 0.25 s.
        game.StepSeconds(0.15f);
        Assert.True(prop.IsOnSuckedLayer);
        game.StepSeconds(0.1f);
        Assert.False(prop.IsOnSuckedLayer);
        Assert.Equal(Layers.Default, prop.gameObject.layer);
    }
}
