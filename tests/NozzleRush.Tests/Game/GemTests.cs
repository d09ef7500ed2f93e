/*
 * Runs a gem generator and a single gem inside a stepped game built by PlayRig. The first test
 * fills the generator's private fields by reflection, steps once so that its gems go into the
 * pool, then triggers it and reads where they landed. The second lets the nozzle take a gem, cuts
 * the pull, releases it and watches its vertical speed.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Tests.Game;

public sealed class GemTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(25)]
    public void A_generator_scatters_its_gems_in_its_box_along_world_axes(int count)
    {
        using var rig = new PlayRig().Load();
        var template = GameObject.CreateTemplate("Gem");
        template.AddComponent<Gem>();
        var go = new GameObject("Generator");
        go.transform.position = new Vector3(3, 1, 20);
        // Turned and stretched: neither may reach the scatter.
        go.transform.rotation = Rotation.Euler(0, 90, 0);
        go.transform.localScale = new Vector3(4, 4, 4);
        var box = go.AddComponent<BoxCollider>();
        // Offset and size apply unrotated and unscaled: 20 + 5 gives Z 25, and a width of 2 about
        // X 3 gives 2 to 4. Turned by 90 degrees, the offset would run along X instead.
        box.center = new Vector3(0, 0, 5);
        box.size = new Vector3(2, 0, 0);
        box.enabled = false;
        var generator = go.AddComponent<GemGenerator>();
        SetPrivate(generator, "gemPrefab", template);
        SetPrivate(generator, "numberOfGems", count);
        rig.game.Step();
        // Its gems are made with the level, so the break makes none.
        var pool = rig.game.runtime.pool;
        Assert.Equal(count, pool.FreeCount(template));
        var madeBefore = pool.made;

        // Trigger must draw on the gems pooled in the step above, so the made count stays put
        // while the box collider is switched on.
        generator.Trigger();
        Assert.Equal(madeBefore, pool.made);
        Assert.True(box.enabled);
        var made = EngineObject.FindObjectsOfType<Gem>();
        Assert.Equal(count, made.Count);
        Assert.All(made, g =>
        {
            var p = g.transform.position;
            Assert.InRange(p.X, 2f, 4f);
            Assert.Equal(1f, p.Y, 1e-4f);
            Assert.Equal(25f, p.Z, 1e-4f);
        });
    }

    [Fact]
    public void A_gem_let_go_by_the_nozzle_hangs_in_the_air()
    {
        using var rig = new PlayRig().Load();
        var gem = PlayRig.Add<Gem>(rig.SuckPoint + new Vector3(0, 0, 12), "Gem");
        rig.Hold();
        rig.game.StepUntil(() => rig.nozzle.ActiveTargets.Contains(gem), 60, "taken");
        rig.nozzle.suckForce = 0f;
        rig.Release();
        rig.game.Step(2);
        Assert.DoesNotContain(gem, rig.nozzle.ActiveTargets);
        Assert.False(gem.rb!.useGravity);
        // The release push keeps it drifting toward the nozzle, but nothing pulls it down.
        var vy = gem.rb.velocity.Y;
        rig.game.StepSeconds(1f);
        Assert.Equal(vy, gem.rb.velocity.Y, 1e-3f);
    }

    /// <summary>
    /// Looks at the target's runtime type: a private field declared in a base class is not found,
    /// and the null result then throws.
    /// </summary>
    private static void SetPrivate(object target, string field, object value) =>
        target.GetType().GetField(field, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(target, value);
}
