using System.Numerics;

namespace NozzleRush.Engine.Tests.Physics;

public sealed class ExplosionTests
{
    // The game pushes from the explosion lowered by 1.5 m with no extra lift; here the explosion is at the origin.
    [Theory]
    [InlineData(2f, 0f, -1.5f, 0f, 5f, 1f)] // level with the explosion, 2.5 m from the lowered centre: half strength
    [InlineData(3f, 0f, 0f, 1f, 6f, 1f)] // level with the centre, lifted by the modifier
    [InlineData(0f, 0f, 0f, 1f, 4f, 2f)] // at the centre: full strength, straight up
    [InlineData(0f, 3f, 0f, 0f, 4f, 0.5f)] // above the centre, a quarter of the way in
    public void The_push_points_from_the_lowered_centre_toward_the_body_and_falls_off_linearly(float bodyX, float bodyY, float centreY,
        float upwards, float radius, float expectedSpeed)
    {
        using var s = new PhysicsScene();
        var rb = s.Box(new Vector3(bodyX, bodyY, 0f)).GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        s.Steps(1);
        var centre = new Vector3(0f, centreY, 0f);
        rb.AddExplosionForce(100f, centre, radius, upwards);
        s.Steps(1);
        var from = centre - new Vector3(0f, upwards, 0f);
        var expectedDir = Vector3.Normalize(rb.worldCenterOfMass - rb.velocity * 0.02f - from);
        var dir = Vector3.Normalize(rb.velocity);
        Assert.True(Vector3.Dot(dir, expectedDir) > 0.999f, $"pushed along {dir}, expected {expectedDir}");
        Assert.True(rb.velocity.Y > 0f, "an explosion below or lifted pushes upward");
        // A one-step force of 100 N on 1 kg gives 2 m/s at the centre, scaled by the fall-off.
        Assert.Equal(expectedSpeed, rb.velocity.Length(), 3);
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(4.5f)]
    public void Nothing_happens_at_or_beyond_the_radius(float distance)
    {
        using var s = new PhysicsScene();
        var rb = s.Box(new Vector3(distance, 0f, 0f)).GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        s.Steps(1);
        rb.AddExplosionForce(100f, Vector3.Zero, 4f);
        s.Steps(1);
        Assert.Equal(Vector3.Zero, rb.velocity);
    }

    [Fact]
    public void An_explosion_wakes_a_sleeping_body()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var rb = s.Box(new Vector3(1f, 0.5f, 0f)).GetComponent<Rigidbody>()!;
        s.Seconds(2f);
        Assert.True(rb.IsSleeping());
        rb.AddExplosionForce(500f, new Vector3(0f, -1f, 0f), 5f);
        s.Steps(3);
        Assert.False(rb.IsSleeping());
        Assert.True(rb.position.Y > 0.55f);
    }
}
