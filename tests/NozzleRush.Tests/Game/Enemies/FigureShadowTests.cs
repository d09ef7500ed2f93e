using System.Numerics;
using NozzleRush.Engine;
using NozzleRush.Tests.Acceptance;

namespace NozzleRush.Tests.Game.Enemies;

/// <summary>The shipped enemies, on a floor of their own beside the level, shadow as one figure while they stand.</summary>
public sealed class FigureShadowTests
{
    private static readonly Vector3 Aside = new(60, 0, 20);

    /// <summary>The blobs whose centre lies within <paramref name="reach"/> of the figure's spot on the floor.</summary>
    private static List<BlobShadow> BlobsNear(Engine.Testing.GameHarness game, Vector3 at, float reach)
    {
        var near = new List<BlobShadow>();
        // Seen from well back along the level, as the player sees what lies ahead.
        var all = new BlobShadows().Collect(RenderRegistry.For(game.runtime).Renderers, ~0, 0f, 0.45f, at - new Vector3(0, -3, 20));
        foreach (var blob in all)
        {
            if (Vector2.Distance(new Vector2(blob.centre.X, blob.centre.Z), new Vector2(at.X, at.Z)) < reach)
                near.Add(blob);
        }
        return near;
    }

    private static GameObject Spawn(Engine.Testing.GameHarness game, string prefab)
    {
        var floor = new GameObject("Floor");
        floor.transform.position = Aside - new Vector3(0, 0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(10, 1, 20);
        var go = EngineObject.Instantiate(AssetDatabase.Of(game.runtime)!.Load<GameObject>(prefab)!, Aside, Quaternion.Identity);
        game.Step();
        return go;
    }

    [Theory]
    [InlineData("prefabs/enemies/enemy")]
    [InlineData("prefabs/enemies/shooting-enemy")]
    [InlineData("prefabs/enemies/turret")]
    public void A_standing_figure_casts_one_blob_as_wide_as_its_body(string prefab)
    {
        using var game = Autopilot.StartGame();
        var go = Spawn(game, prefab);
        if (go.GetComponent<Enemy>() is { } enemy)
            enemy.runSpeed = 0f;
        game.StepSeconds(0.5f);
        var blobs = BlobsNear(game, go.transform.position, 2f);
        var blob = Assert.Single(blobs);
        Assert.InRange(blob.radius, 0.3f, 1.5f);
        Assert.InRange(blob.alpha, 0.3f, 0.45f);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_knocked_down_enemy_shadows_bone_by_bone_like_any_loose_prop()
    {
        using var game = Autopilot.StartGame();
        var enemy = Spawn(game, "prefabs/enemies/enemy").GetComponent<Enemy>()!;
        enemy.runSpeed = 0f;
        game.StepSeconds(0.5f);
        enemy.makeRagdoll();
        game.StepSeconds(1.5f);
        var fallen = enemy.GetComponentInChildren<CharacterLimb>()!.transform.position;
        // The pelvis, chest, skull, eyes and limbs lying about: each small part its own blob.
        Assert.True(BlobsNear(game, fallen, 2.5f).Count >= 5, "a ragdoll's parts cast their own blobs");
        Assert.Empty(game.Errors);
    }
}
