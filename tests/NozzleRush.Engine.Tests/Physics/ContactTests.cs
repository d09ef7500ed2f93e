/*
 * Checks what collision callbacks report and when they fire, by running small scenes on the
 * engine's physics world. The callback tests build bodies in a disposable PhysicsScene, attach
 * PhysicsRecorder components that log enters, stays and exits, and advance time with Steps or
 * Seconds before reading the logs. The layer test needs no recorder and judges filtering by where
 * two falling boxes end up.
 */
using System.Numerics;

namespace NozzleRush.Engine.Tests.Physics;

public sealed class ContactTests
{
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.51f, true)]
    [InlineData(3f, true)]
    public void Relative_velocity_is_the_speed_at_first_contact_before_the_solver_stops_the_body(float speed, bool hard)
    {
        using var s = new PhysicsScene();
        s.StaticBox(new Vector3(2f, 0f, 0f), new Vector3(1f, 4f, 4f));
        var ball = s.Sphere(Vector3.Zero, 0.5f);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.drag = 0f;
        var log = ball.AddComponent<PhysicsRecorder>();
        s.Steps(1);
        rb.velocity = new Vector3(speed, 0f, 0f);
        // The ball's surface starts 1 m short of the wall's face (x 0.5 to 1.5), so at speed 0.5
        // contact comes after about 2 s of the 5.2 s run.
        s.Seconds(2.5f / speed + 0.2f);
        var enter = Assert.Single(log.enters);
        Assert.Equal("Wall", enter.gameObject!.name);
        Assert.Equal(speed, enter.relativeVelocity.Length(), 5);
        // The comparison is strict: speeds 0.5 and 0.51 sit on either side of it, so a report even
        // slightly above 0.5 fails the first case.
        Assert.Equal(hard, enter.relativeVelocity.Length() > 0.5f);
        // Seen from the ball: the wall comes at it along −x; the contact faces the ball and sits on the wall's face.
        Assert.True(enter.relativeVelocity.X < 0f);
        Assert.InRange(enter.contactCount, 1, 4);
        var contact = enter.GetContact(0);
        Assert.InRange(contact.point.X, 1.4f, 1.55f);
        Assert.True(contact.normal.X < -0.9f, $"normal {contact.normal}");
        Assert.Same(ball.GetComponent<SphereCollider>(), contact.thisCollider);
        Assert.True(rb.velocity.X < speed * 0.5f, "the solver stopped it afterwards");
    }

    [Fact]
    public void Callbacks_reach_the_collider_object_and_its_rigid_body_object_and_stay_until_exit()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var root = new GameObject("Cart");
        root.transform.position = new Vector3(0f, 0.6f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        var wheel = new GameObject("Wheel", root.transform);
        wheel.transform.localPosition = Vector3.Zero;
        wheel.AddComponent<SphereCollider>().radius = 0.5f;
        var rootLog = root.AddComponent<PhysicsRecorder>();
        var wheelLog = wheel.AddComponent<PhysicsRecorder>();
        var groundLog = GameObject.Find("Ground")!.AddComponent<PhysicsRecorder>();
        s.Seconds(1f);
        Assert.Equal(["enter Ground"], rootLog.log);
        Assert.Equal(["enter Ground"], wheelLog.log);
        Assert.Equal(["enter Wheel"], groundLog.log);
        // The log names the object holding the collider, while rigidbody and transform lead to the
        // Cart above it that carries the body.
        Assert.Same(rb, groundLog.enters[0].rigidbody);
        Assert.Same(root.transform, groundLog.enters[0].transform);
        Assert.True(rootLog.stays > 10);

        // The cart is still in the air 0.3 s after leaving at 6 m/s, so one exit and no second
        // enter is expected.
        rb.velocity = new Vector3(0f, 6f, 0f);
        s.Seconds(0.3f);
        Assert.Equal(["enter Ground", "exit Ground"], rootLog.log);
        Assert.Equal(["enter Wheel", "exit Wheel"], groundLog.log);
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_each_other()
    {
        using var s = new PhysicsScene();
        Layers.SetName(9, "Ghost");
        s.Ground();
        var ghost = s.Box(new Vector3(0f, 2f, 0f), name: "Ghost");
        ghost.layer = 9;
        var solid = s.Box(new Vector3(3f, 2f, 0f), name: "Solid");
        // Set as (0, 9) and read back as (9, 0), so the order of the layers must not matter. Solid
        // is the control: it lands on the same ground Ghost falls through.
        NozzleRush.Engine.Physics.IgnoreLayerCollision(0, 9);
        s.Seconds(1.5f);
        Assert.True(ghost.transform.position.Y < -2f);
        Assert.InRange(solid.transform.position.Y, 0.48f, 0.51f);
        Assert.True(NozzleRush.Engine.Physics.GetIgnoreLayerCollision(9, 0));
    }
}
