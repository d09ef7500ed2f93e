/*
 * Runs the same pile of spheres and boxes twice, once in a world the scene makes itself and once
 * in a world built on a worker thread and handed in. The state hash, substep count and tree slots
 * must then be equal, so where the world was made leaves no trace in the simulation.
 */
using System.Numerics;
using Jitter2;

namespace NozzleRush.Engine.Tests.Physics;

/// <summary>A physics world over a Jitter2 world made beforehand on another thread plays as one made with its runtime.</summary>
public sealed class WorldMadeAheadTests
{
    [Fact]
    public void A_world_made_on_a_worker_steps_a_pile_as_a_world_made_with_the_runtime_does()
    {
        (ulong hash, int substeps, int slots) Run(World? made)
        {
            using var scene = made is null ? new PhysicsScene() : new PhysicsScene(made);
            if (made is not null)
                Assert.Same(made, scene.world.jitter);
            scene.Ground();
            for (var i = 0; i < 6; i++)
            {
                for (var k = 0; k < 5; k++)
                {
                    scene.Sphere(new Vector3(i * 0.9f - 2.5f, 0.5f + k * 0.9f, 0.1f * k), radius: 0.45f);
                    scene.Box(new Vector3(i * 1.1f - 3f, 0.6f + k * 1.1f, 2f), mass: 2f);
                }
            }
            scene.Steps(90);
            var jitter = scene.world.jitter;
            // The slot count catches a tree set up differently even when the bodies end in the
            // same state.
            return (Engine.Physics.StateHash(scene.harness.runtime), jitter.SubstepCount, jitter.DynamicTree.HashSetInfo.Item1);
        }

        World? made = null;
        var worker = new Thread(() => made = PhysicsWorld.NewJitterWorld(SolveMode.Deterministic));
        worker.Start();
        // Joining guarantees that the worker's write is visible here and that it has finished with
        // the world before this thread steps it.
        Assert.True(worker.Join(TimeSpan.FromSeconds(30)), "the worker did not make the world");
        var own = Run(null);
        var ahead = Run(made);

        Assert.Equal(own, ahead);
        Assert.Equal(PhysicsWorld.Substeps, ahead.substeps);
    }
}
