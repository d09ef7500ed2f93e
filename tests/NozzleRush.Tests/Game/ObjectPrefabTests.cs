/*
 * Runs the crate, barrel and vase prefabs inside a started game and checks how they break, explode
 * and clean up. Each test spawns a prefab at Aside, sets it off with a thrown body or a direct
 * doIt call, steps the game and then inspects the prefab's named children and the live objects.
 * The child names, such as Label, Intact and Broken, are part of what the tests rely on.
 */
using System.Numerics;
using NozzleRush.Engine;
using NozzleRush.Engine.Testing;
using NozzleRush.Tests.Acceptance;

namespace NozzleRush.Tests.Game;

/// <summary>The shipped crate and barrel, built from content, set aside from the level so nothing else touches them.</summary>
public sealed class ObjectPrefabTests
{
    private static readonly Vector3 Aside = new(60, 1, 0);

    private static GameObject Spawn(GameHarness game, string path, Vector3 at) =>
        EngineObject.Instantiate(AssetDatabase.Of(game.runtime)!.Load<GameObject>(path)!, at, Quaternion.Identity);

    /// <summary>
    /// The body has no gravity, so it flies straight at the given velocity. With zero velocity it
    /// serves as a resting bystander.
    /// </summary>
    private static Suckable Shot(Vector3 from, Vector3 velocity)
    {
        var shot = PlayRig.Add<Suckable>(from, "Shot");
        shot.rb!.velocity = velocity;
        return shot;
    }

    [Fact]
    public void The_crate_takes_two_shots_then_falls_apart_and_scatters_its_gems()
    {
        using var game = Autopilot.StartGame();
        var crate = Spawn(game, "prefabs/objects/destructible-crate", Aside);
        game.Step();
        var label = crate.transform.Find("Label")!.GetComponent<TextMesh>()!;
        Assert.Equal("■■", label.text);
        Assert.False(crate.transform.Find("Broken")!.gameObject.activeSelf);
        // The level may hold gems of its own, so the check below compares the difference.
        var gemsBefore = EngineObject.FindObjectsOfType<Gem>().Count;

        Shot(Aside - new Vector3(0, 0, 1.5f), new Vector3(0, 0, 8));
        // At 8 units per second the shot crosses the 1.5 units in under 0.2 s, which leaves time
        // for the hit to register.
        game.StepSeconds(0.4f);
        Assert.Equal("■□", label.text);
        // The damaged look must be a different material from the shared asset.
        Assert.NotSame(AssetDatabase.Of(game.runtime)!.Load<Material>("materials/crate"),
            crate.transform.Find("Intact")!.GetComponent<MeshRenderer>()!.sharedMaterial);
        Shot(Aside + new Vector3(0, 0, 1.5f), new Vector3(0, 0, -8));
        game.StepSeconds(0.4f);

        Assert.True(crate.transform.Find("Broken")!.gameObject.activeSelf);
        Assert.False(crate.transform.Find("Intact")!.gameObject.activeSelf);
        // With the component gone, a further hit cannot break the crate a second time.
        Assert.Null(crate.GetComponent<Destructible>());
        Assert.Equal(gemsBefore + 4, EngineObject.FindObjectsOfType<Gem>().Count);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_barrel_thrown_at_a_wall_explodes_and_pushes_a_prop_beside_it_up_and_away()
    {
        using var game = Autopilot.StartGame();
        var wall = new GameObject("Wall");
        wall.transform.position = Aside + new Vector3(0, 0, 2);
        wall.AddComponent<BoxCollider>().size = new Vector3(3, 3, 0.5f);
        var barrel = Spawn(game, "prefabs/objects/explosive-barrel", Aside);
        var rb = barrel.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.velocity = new Vector3(0, 0, 8);
        // Placed to the side of the barrel's path and without gravity, so any sideways or upward
        // speed comes from the blast.
        var bystander = Shot(Aside + new Vector3(0.8f, 0, 1.2f), Vector3.Zero);
        game.StepUntil(() => !EngineObject.IsAlive(barrel), 60, "the barrel going off");
        game.Step(3);

        Assert.Single(EngineObject.FindObjectsOfType<Explosion>());
        Assert.True(bystander.rb!.velocity.X > 0.3f && bystander.rb.velocity.Y > 0f);
        // The fireball takes itself away.
        game.StepSeconds(1.2f);
        Assert.Empty(EngineObject.FindObjectsOfType<Explosion>());
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData("prefabs/objects/destructible-crate", true)]
    [InlineData("prefabs/objects/destructible-crate", false)]
    [InlineData("prefabs/objects/gem-vase", true)]
    [InlineData("prefabs/objects/gem-vase", false)]
    public void Broken_pieces_that_fall_out_of_the_level_are_taken_away_and_those_on_a_floor_stay(string prefab, bool onFloor)
    {
        using var game = Autopilot.StartGame();
        if (onFloor)
        {
            var floor = new GameObject("Floor");
            // The floor is 1 thick and centred 1.5 below Aside, so its top lies exactly 1 below.
            // The range checked at the end allows 0.1 under that.
            floor.transform.position = Aside - new Vector3(0, 1.5f, 0);
            floor.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);
        }
        var prop = Spawn(game, prefab, Aside);
        game.Step();
        // Collected before the break, with inactive objects included because Broken is still
        // switched off. Pieces destroyed later could no longer be found through the hierarchy.
        var pieces = prop.transform.Find("Broken")!.GetComponentsInChildren<Rigidbody>(true);
        // An empty list would let the loop below pass without checking anything.
        Assert.NotEmpty(pieces);
        prop.GetComponent<Destructible>()!.doIt();
        game.StepSeconds(3f);

        foreach (var piece in pieces)
        {
            // Checks both directions: with a floor each piece must survive, without one each must
            // be gone.
            Assert.Equal(onFloor, EngineObject.IsAlive(piece.gameObject));
            if (onFloor)
                Assert.InRange(piece.transform.position.Y, Aside.Y - 1.1f, Aside.Y + 1f);
        }
        Assert.Empty(game.Errors);
    }
}
