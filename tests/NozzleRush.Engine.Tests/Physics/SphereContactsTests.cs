using System.Numerics;

namespace NozzleRush.Engine.Tests.Physics;

/// <summary>
/// Contacts of pairs with a small sphere, registered from the broad-phase filter, are bit for bit the ones Jitter2's
/// own detection registers: a pile of balls rolling off a turned ramp into each other, onto boxes and a kinematic
/// paddle, with a large ball and a swept (continuous) ball among them, ends in the same physics hash either way.
/// </summary>
public sealed class SphereContactsTests
{
    private static ulong Pile(bool inFilter)
    {
        using var s = new PhysicsScene();
        s.world.spherePairsInFilter = inFilter;
        s.Ground();
        var ramp = s.Box(new Vector3(0f, 1f, 0f), new Vector3(4f, 0.3f, 3f));
        ramp.GetComponent<Rigidbody>()!.isKinematic = true;
        ramp.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0f, 0.35f);
        s.Box(new Vector3(-2.5f, 0.5f, 0.3f), mass: 3f, name: "Crate");
        var random = new Random(10);
        for (var i = 0; i < 14; i++)
        {
            var at = new Vector3(random.NextSingle() * 2f - 1f, 2.5f + i * 0.35f, random.NextSingle() * 1.5f - 0.75f);
            s.Sphere(at, 0.15f + 0.3f * random.NextSingle(), mass: 0.2f + random.NextSingle());
        }
        s.Sphere(new Vector3(1.5f, 4f, 0f), 1.4f, mass: 5f, name: "Boulder");
        var swept = s.Sphere(new Vector3(-6f, 0.3f, 0f), 0.2f, name: "Swept").GetComponent<Rigidbody>()!;
        swept.collisionDetectionMode = CollisionDetectionMode.Continuous;
        swept.velocity = new Vector3(40f, 0f, 0f);
        var paddle = s.Sphere(new Vector3(0f, 0.5f, 2.5f), 0.5f, name: "Paddle").GetComponent<Rigidbody>()!;
        paddle.isKinematic = true;
        for (var step = 0; step < 150; step++)
        {
            paddle.MovePosition(new Vector3(MathF.Sin(step * 0.05f) * 2f, 0.5f, 2.5f));
            s.Steps(1);
        }
        return Engine.Physics.StateHash(s.harness.runtime);
    }

    [Fact]
    public void Sphere_pairs_settled_in_the_filter_give_the_physics_of_jitter2s_own_detection()
    {
        Assert.Equal(Pile(inFilter: false), Pile(inFilter: true));
    }

    [Theory]
    [InlineData("ball", true)]
    [InlineData("ball above", true)] // not touching: settled, with no contact
    [InlineData("boulder", false)] // too large for a one-point manifold
    [InlineData("swept ball", false)] // Jitter2 also filters swept pairs: they stay its own
    [InlineData("box", false)]
    public void Only_pairs_with_a_small_sphere_and_no_swept_body_are_settled_in_the_filter(string kind, bool settled)
    {
        using var s = new PhysicsScene();
        var floor = s.Ground();
        var other = kind switch
        {
            "ball" => s.Sphere(new Vector3(0f, 0.2f, 0f), 0.25f),
            "ball above" => s.Sphere(new Vector3(0f, 3f, 0f), 0.25f),
            "boulder" => s.Sphere(new Vector3(0f, 1.3f, 0f), 1.4f),
            "swept ball" => s.Sphere(new Vector3(0f, 0.2f, 0f), 0.25f),
            _ => s.Box(new Vector3(0f, 0.4f, 0f)),
        };
        if (kind == "swept ball")
            other.GetComponent<Rigidbody>()!.collisionDetectionMode = CollisionDetectionMode.Continuous;
        s.world.Flush();
        var floorShape = floor.GetComponent<Collider>()!.shape!;
        var otherShape = other.GetComponent<Collider>()!.shape!;

        Assert.Equal(settled, SphereContacts.TryCollide(s.world.jitter, otherShape, floorShape));
        var (first, second) = floorShape.ShapeId < otherShape.ShapeId ? (floorShape, otherShape) : (otherShape, floorShape);
        var registered = s.world.jitter.GetArbiter(first.ShapeId, second.ShapeId, out _);
        Assert.Equal(kind == "ball", registered);
    }
}
