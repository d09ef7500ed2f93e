using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace NozzleRush.Engine.Tests.Physics;

/// <summary>
/// Sphere contacts worked out in closed form match Jitter2's general convex test: the same pairs touch, and where they
/// do, the normal points the same way and both contact points sit where the general test puts them. Spheres with an
/// offset centre on turned bodies, against spheres and turned boxes, scattered around and across the surfaces,
/// centres inside a box included.
/// </summary>
public sealed class SphereContactsTests
{
    // The general test stops refining within a few millimetres.
    private const float PointTolerance = 5e-3f;

    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    public void Closed_form_contacts_agree_with_the_general_test(string other)
    {
        using var s = new PhysicsScene();
        var target = new GameObject("Target");
        target.transform.position = new Vector3(1f, 2f, 3f);
        target.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, -0.4f);
        target.AddComponent<Rigidbody>().isKinematic = true;
        if (other == "sphere")
        {
            var sphere = target.AddComponent<SphereCollider>();
            sphere.radius = 1.2f;
            sphere.center = new Vector3(0.3f, -0.2f, 0.1f);
        }
        else
        {
            var box = target.AddComponent<BoxCollider>();
            box.size = new Vector3(3f, 1f, 2f);
            box.center = new Vector3(0.2f, 0f, -0.3f);
        }

        var random = new Random(18);
        var balls = new List<SphereCollider>();
        for (var i = 0; i < 300; i++)
        {
            var go = new GameObject("Ball");
            var reach = other == "sphere" ? new Vector3(2f, 2f, 2f) : new Vector3(2.6f, 1.8f, 2.2f);
            go.transform.position = target.transform.position + new Vector3(Next(random, reach.X), Next(random, reach.Y), Next(random, reach.Z));
            go.transform.rotation = Quaternion.CreateFromYawPitchRoll(Next(random, 3f), Next(random, 3f), 0f);
            go.AddComponent<Rigidbody>().isKinematic = true;
            var ball = go.AddComponent<SphereCollider>();
            ball.radius = 0.1f + 0.5f * random.NextSingle();
            ball.center = new Vector3(0f, 0.05f, 0f);
            balls.Add(ball);
        }
        s.world.Flush();

        var targetShape = target.GetComponent<Collider>()!.shape!;
        var touching = 0;
        foreach (var ball in balls)
        {
            var shape = ball.shape!;
            var centre = SphereContacts.Centre(shape);
            var radius = ((Jitter2.Collision.Shapes.SphereShape)shape.OriginalShape).Radius;
            bool closed;
            Vector3 pointBall, pointTarget, normal;
            if (other == "sphere")
            {
                closed = SphereContacts.SphereSphere(centre, radius, SphereContacts.Centre(targetShape),
                    ((Jitter2.Collision.Shapes.SphereShape)targetShape.OriginalShape).Radius, out pointBall, out pointTarget, out normal);
            }
            else
            {
                closed = SphereContacts.SphereBox(centre, radius, targetShape, out pointBall, out pointTarget, out var fromBox);
                normal = -fromBox;
            }

            var general = General(shape, targetShape, out var gBall, out var gTarget, out var gNormal);
            // Right at the surface (the answer flips within the tolerance) either answer is fair.
            if (closed != general && Touches(centre, radius - PointTolerance, targetShape, other) != Touches(centre, radius + PointTolerance, targetShape, other))
                continue;
            Assert.Equal(general, closed);
            if (!closed)
                continue;
            touching++;
            Assert.True(Vector3.Dot(normal, gNormal) > 0.999f, $"normal {normal} against {gNormal}");
            Assert.True(Vector3.Distance(pointBall, gBall) < PointTolerance, $"ball point {pointBall} against {gBall}");
            Assert.True(Vector3.Distance(pointTarget, gTarget) < PointTolerance, $"target point {pointTarget} against {gTarget}");
        }
        // The scatter must touch and miss often enough for the agreement to mean something.
        Assert.InRange(touching, 40, balls.Count - 40);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_registered_contact_puts_each_point_on_its_own_body(bool floorFirst)
    {
        using var s = new PhysicsScene();
        // Shapes are numbered as they go live: the one flushed first is the pair's first body.
        GameObject floor, ball;
        if (floorFirst)
        {
            floor = s.Ground();
            s.world.Flush();
            ball = s.Sphere(new Vector3(0.3f, 0.2f, -0.1f), 0.25f);
        }
        else
        {
            ball = s.Sphere(new Vector3(0.3f, 0.2f, -0.1f), 0.25f);
            s.world.Flush();
            floor = s.Ground();
        }
        s.world.Flush();
        var floorShape = floor.GetComponent<Collider>()!.shape!;
        var ballShape = ball.GetComponent<Collider>()!.shape!;

        Assert.True(SphereContacts.TryCollide(s.world.jitter, ballShape, floorShape));

        Assert.Equal(floorFirst, floorShape.ShapeId < ballShape.ShapeId);
        var (first, second) = floorFirst ? (floorShape, ballShape) : (ballShape, floorShape);
        Assert.True(s.world.jitter.GetArbiter(first.ShapeId, second.ShapeId, out var arbiter));
        ref var contact = ref arbiter!.Handle.Data.Contact0;
        var onFirst = (Vector3)(first.RigidBody.Position + contact.RelativePosition1);
        var onSecond = (Vector3)(second.RigidBody.Position + contact.RelativePosition2);
        var (onFloor, onBall) = first == floorShape ? (onFirst, onSecond) : (onSecond, onFirst);
        Assert.Equal(new Vector3(0.3f, 0f, -0.1f), onFloor, new Vec3Tolerance(1e-4f));
        Assert.Equal(new Vector3(0.3f, -0.05f, -0.1f), onBall, new Vec3Tolerance(1e-4f));
        // A push along the normal moves the second body away from the first.
        var normal = (Vector3)contact.Normal;
        Assert.Equal(first == floorShape ? Vector3.UnitY : -Vector3.UnitY, normal, new Vec3Tolerance(1e-4f));
    }

    private sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        public int GetHashCode(Vector3 obj) => 0;
    }

    [Fact]
    public void A_ball_rests_on_the_floor_and_two_balls_pushed_together_part()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var resting = s.Sphere(new Vector3(0f, 1f, 0f), 0.25f);
        var left = s.Sphere(new Vector3(-3f, 0.25f, 4f), 0.25f, name: "Left");
        var right = s.Sphere(new Vector3(-2.6f, 0.25f, 4f), 0.25f, name: "Right");
        s.Seconds(2f);
        Assert.InRange(resting.transform.position.Y, 0.235f, 0.26f);
        // They started 0.1 m inside each other and are pushed apart to touching, not further.
        var apart = Vector3.Distance(left.transform.position, right.transform.position);
        Assert.InRange(apart, 0.49f, 0.6f);
        Assert.InRange(left.transform.position.Y, 0.235f, 0.26f);
    }

    /// <summary>Jitter2's general test with the ball first: its points and the normal from the ball toward the target.</summary>
    private static bool Touches(Vector3 centre, float radius, ColliderShape target, string kind) => kind == "sphere"
        ? SphereContacts.SphereSphere(centre, radius, SphereContacts.Centre(target), ((Jitter2.Collision.Shapes.SphereShape)target.OriginalShape).Radius, out _, out _, out _)
        : SphereContacts.SphereBox(centre, radius, target, out _, out _, out _);

    private static bool General(ColliderShape ball, ColliderShape target, out Vector3 pointBall, out Vector3 pointTarget, out Vector3 normal)
    {
        var a = ball.RigidBody;
        var b = target.RigidBody;
        JQuaternion oa = a.Orientation, ob = b.Orientation;
        JVector pa = a.Position, pb = b.Position;
        // Always refined by the expanding polytope, which is exact where portal refinement alone is not (shallow edges).
        var hit = NarrowPhase.MprEpa(ball, target, oa, ob, pa, pb, out var ga, out var gb, out var gn, out _, epaThreshold: 0f);
        (pointBall, pointTarget, normal) = ((Vector3)ga, (Vector3)gb, (Vector3)gn);
        return hit;
    }

    private static float Next(Random random, float range) => (random.NextSingle() * 2f - 1f) * range;
}
