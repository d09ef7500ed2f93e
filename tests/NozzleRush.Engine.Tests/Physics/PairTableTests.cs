using System.Numerics;

namespace NozzleRush.Engine.Tests.Physics;

/// <summary>The broad phase's pair table starts small, grows when a scene needs it, and changes no physics.</summary>
public sealed class PairTableTests
{
    [Fact]
    public void A_new_world_starts_with_the_small_table()
    {
        using var scene = new PhysicsScene();
        // Fails when a Jitter2 upgrade moved what is swapped: every step would walk Jitter2's 16384 slots again.
        Assert.Equal(PairTable.InitialSlots, scene.world.jitter.DynamicTree.HashSetInfo.Item1);
    }

    /// <summary>A pile with more pairs than the small table holds, stepped from a small and from Jitter2's own table.</summary>
    [Fact]
    public void A_crowded_scene_grows_the_table_and_ends_as_it_does_with_the_full_size_table()
    {
        (ulong hash, int slots, int pairs) Run(int? slots)
        {
            using var scene = new PhysicsScene();
            if (slots is { } size)
                Assert.True(PairTable.Resize(scene.world.jitter, size));
            scene.Ground();
            for (var i = 0; i < 12; i++)
            {
                for (var j = 0; j < 12; j++)
                {
                    for (var k = 0; k < 6; k++)
                        scene.Sphere(new Vector3(i * 0.9f - 5f, 0.5f + k * 0.9f, j * 0.9f - 5f), radius: 0.5f);
                }
            }
            scene.Steps(60);
            var info = scene.world.jitter.DynamicTree.HashSetInfo;
            return (Engine.Physics.StateHash(scene.harness.runtime), info.Item1, info.Item2);
        }

        var small = Run(null);
        var full = Run(16384);

        Assert.True(small.pairs > PairTable.InitialSlots / 2, $"{small.pairs} pairs do not outgrow the small table");
        Assert.True(small.slots > PairTable.InitialSlots, $"the table stayed at {small.slots} slots");
        Assert.Equal(full.hash, small.hash);
        Assert.Equal(full.pairs, small.pairs);
    }
}
