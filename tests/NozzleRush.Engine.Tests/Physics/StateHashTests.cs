/*
 * Checks that the physics state hash repeats for equal runs and reacts to small changes.
 * HashAfterFalling builds a new scene per call, so equal hashes must come from equal motion and
 * not from shared objects.
 */
using System.Numerics;

namespace NozzleRush.Engine.Tests.Physics;

public sealed class StateHashTests
{
    /// <summary>A box dropped onto a ball on the floor; the box starts <paramref name="lift"/> metres higher.</summary>
    private static ulong HashAfterFalling(float lift, int steps = 40, Vector3 spin = default)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        // Placed 0.1 off the ball's centre, so the box lands unevenly after a 0.5 m gap.
        var box = scene.Box(new Vector3(0.1f, 2f + lift, 0f));
        box.GetComponent<Rigidbody>()!.angularVelocity = spin;
        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(0f, 0.5f, 0f);
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        ball.AddComponent<Rigidbody>();
        scene.Steps(steps);
        return Engine.Physics.StateHash(scene.harness.runtime);
    }

    [Fact]
    public void Equal_runs_hash_alike_and_any_difference_in_pose_or_motion_changes_the_hash()
    {
        var reference = HashAfterFalling(0f);
        Assert.Equal(reference, HashAfterFalling(0f));
        // Variants change one input at a time: 1 mm of height, one extra step, or a slight spin.
        Assert.NotEqual(reference, HashAfterFalling(0.001f));
        Assert.NotEqual(reference, HashAfterFalling(0f, steps: 41));
        Assert.NotEqual(reference, HashAfterFalling(0f, spin: new Vector3(0f, 0.01f, 0f)));
    }

    [Fact]
    public void A_game_without_physics_hashes_to_zero()
    {
        // Made without PhysicsScene, so nothing here asks for a physics world.
        using var runtime = new Runtime(new RuntimeOptions { logToConsole = false });
        Assert.Equal(0UL, Engine.Physics.StateHash(runtime));
    }
}
