/*
 * Checks how a Rigidbody moves, sleeps and reacts to changes made between steps, from forces and
 * kinematic switches to teleports, rescaling and being switched off. Tests build objects through
 * PhysicsScene, advance it in steps of 0.02 s, then read the pose from the transform or the body.
 * Unit boxes rest with their centre near 0.5, so landing checks use a narrow band around that
 * height. Later tests also look at the Jitter2 shape and body underneath: reuse must keep the
 * instances yet behave as freshly made ones would.
 */
using System.Numerics;

namespace NozzleRush.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    [Fact]
    public void A_dropped_box_lands_on_the_ground_settles_and_sleeps()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var box = s.Box(new Vector3(0f, 3f, 0f));
        s.Seconds(3f);
        // Half the box's height is 0.5; the band leaves 2 cm for sinking into the floor and 1 cm
        // for standing above it.
        Assert.InRange(box.transform.position.Y, 0.48f, 0.51f);
        Assert.True(box.GetComponent<Rigidbody>()!.IsSleeping());
    }

    /// <summary>
    /// With a value of 2, a mass of 2 and a 0.02 s step, the expected speeds are 0.02, 0.04, 1 and
    /// 2: Force and Impulse divide by mass, Force and Acceleration multiply by the step.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f * 0.02f / 2f)]
    [InlineData(ForceMode.Acceleration, 2f * 0.02f)]
    [InlineData(ForceMode.Impulse, 2f / 2f)]
    [InlineData(ForceMode.VelocityChange, 2f)]
    public void Force_modes_change_velocity_by_their_rule_without_a_step_of_lag(ForceMode mode, float expected)
    {
        using var s = new PhysicsScene();
        var rb = s.Box(Vector3.Zero, mass: 2f).GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        s.Steps(1);
        rb.AddForce(new Vector3(2f, 0f, 0f), mode);
        s.Steps(1);
        Assert.Equal(expected, rb.velocity.X, 4);
        // Measured from after the first step, so the next one must carry the body by exactly one
        // step at the new speed: 0.02 m for the Impulse case.
        var x = rb.position.X;
        s.Steps(1);
        Assert.Equal(x + expected * 0.02f, rb.position.X, 4);
    }

    [Fact]
    public void Switching_to_kinematic_stops_the_body_and_back_to_dynamic_starts_from_its_kinematic_motion()
    {
        using var s = new PhysicsScene();
        var rb = s.Box(Vector3.Zero).GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        s.Steps(1);
        rb.velocity = new Vector3(3f, 0f, 0f);
        s.Steps(5);
        Assert.Equal(3f, rb.velocity.X, 3);

        rb.isKinematic = true;
        var held = rb.position;
        s.Steps(5);
        // Compared without tolerance: the 3 m/s from before the switch must not leak into even one
        // step.
        Assert.Equal(held, rb.position);
        Assert.Equal(Vector3.Zero, rb.velocity);

        // Carried along by MovePosition, then let go: it keeps the carrying speed.
        for (var i = 1; i <= 3; i++)
        {
            // Targets are measured from the held position, 0.04 m further each step, which makes
            // 0.04 / 0.02 = 2 m/s. The step inside the loop is what turns each target into motion.
            rb.MovePosition(held + new Vector3(0f, 0f, 0.04f * i));
            s.Steps(1);
        }
        Assert.Equal(held.Z + 0.12f, rb.position.Z, 4);
        Assert.Equal(2f, rb.velocity.Z, 3);
        rb.isKinematic = false;
        s.Steps(1);
        Assert.Equal(2f, rb.velocity.Z, 2);
        // The 3 m/s along x from before the body became kinematic must not come back.
        Assert.Equal(0f, rb.velocity.X, 3);

        // A velocity set right after the switch takes effect.
        rb.isKinematic = true;
        rb.isKinematic = false;
        // No step separates the two switches from this write, so the velocity taken over from
        // kinematic motion must not overwrite it.
        rb.velocity = new Vector3(0f, 1f, 0f);
        s.Steps(1);
        Assert.Equal(1f, rb.velocity.Y, 3);
    }

    [Fact]
    public void With_collisions_off_a_body_falls_through_the_ground_and_stays_simulated()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var resting = s.Box(new Vector3(0f, 0.5f, 0f));
        var rb = resting.GetComponent<Rigidbody>()!;
        s.Seconds(2f);
        Assert.True(rb.IsSleeping());
        rb.detectCollisions = false;
        // The body is asleep when collisions go off and nothing else touches it. To fall more than
        // 3.5 m within this second, it has to be woken by that change.
        s.Seconds(1f);
        Assert.True(resting.transform.position.Y < -3f, $"y = {resting.transform.position.Y}");
        rb.detectCollisions = true;
        Assert.True(rb.detectCollisions);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezeRotation, true, false)]
    [InlineData(RigidbodyConstraints.FreezePositionX, false, true)]
    [InlineData(RigidbodyConstraints.None, false, false)]
    public void Frozen_axes_stay_put_under_an_off_centre_push(RigidbodyConstraints constraints, bool rotationFrozen, bool xFrozen)
    {
        using var s = new PhysicsScene();
        var rb = s.Box(Vector3.Zero).GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.constraints = constraints;
        s.Steps(1);
        // An impulse of 5 on a mass of 1 gives 5 m/s, about 1 m in ten steps if x is free. Applied
        // 0.5 above the centre, it also spins the box about z unless rotation is frozen.
        rb.AddForceAtPosition(new Vector3(5f, 0f, 0f), new Vector3(0f, 0.5f, 0f), ForceMode.Impulse);
        s.Steps(10);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.999 marks a turn of about 5 degrees.
        var turned = Quaternion.Dot(rb.rotation, Quaternion.Identity) < 0.999f;
        Assert.Equal(!rotationFrozen, turned);
        Assert.Equal(xFrozen, MathF.Abs(rb.position.X) < 1e-4f);
    }

    [Fact]
    public void Setting_a_transform_teleports_its_body_and_a_sleeping_body_wakes()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var box = s.Box(new Vector3(0f, 0.5f, 0f));
        var rb = box.GetComponent<Rigidbody>()!;
        s.Seconds(2f);
        Assert.True(rb.IsSleeping());
        box.transform.position = new Vector3(5f, 4f, 0f);
        s.Steps(1);
        Assert.False(rb.IsSleeping());
        Assert.Equal(5f, rb.position.X, 3);
        // Slightly below 4: the body was moved to the new place and already fell for one step,
        // rather than waiting there asleep.
        Assert.True(rb.position.Y is < 4f and > 3.9f);
        s.Seconds(2f);
        Assert.InRange(box.transform.position.Y, 0.48f, 0.51f);
        Assert.Equal(5f, box.transform.position.X, 2);
    }

    [Fact]
    public void Object_scale_scales_the_collider()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var box = s.Box(new Vector3(0f, 3f, 0f));
        box.transform.localScale = new Vector3(1f, 3f, 1f);
        s.Seconds(3f);
        // A unit box scaled by 3 in height rests with its centre at 1.5.
        Assert.InRange(box.transform.position.Y, 1.47f, 1.51f);
    }

    // A prop the nozzle shrinks changes scale every step: its collider keeps its shape, resized as a new one would be.
    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule-y")]
    [InlineData("capsule-x")]
    public void A_collider_whose_scale_changes_keeps_its_shape_sized_as_a_new_one(string kind)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var go = new GameObject("Shrinking");
        go.transform.position = new Vector3(0f, 2f, 0f);
        Collider collider = kind switch
        {
            "box" => AddBox(go),
            "sphere" => go.AddComponent<SphereCollider>(),
            _ => AddCapsule(go, kind == "capsule-x" ? 0 : 1),
        };
        go.AddComponent<Rigidbody>();
        // The shape is read straight after this, so the body must have entered the world first.
        s.Steps(2);
        var shape = collider.shape!;
        // Uneven on purpose for the check: spheres and capsules must reduce three factors to one
        // radius, and the kept shape has to do it as CreatePrimitive does.
        var scale = new Vector3(1f, 1.5f, 0.8f);
        for (var i = 0; i < 6; i++)
        {
            var id = shape.ShapeId;
            scale *= 0.9f;
            go.transform.localScale = scale;
            s.Steps(1);
            Assert.Same(shape, collider.shape);
            Assert.True(shape.ShapeId > id, $"id {shape.ShapeId} after {id}");
        }
        // Built at the final scale in one go, while the kept shape went through six changes. Sizes
        // are compared exactly, so resizing must not accumulate rounding from one change to the
        // next.
        var fresh = collider.CreatePrimitive(scale, out _);
        var kept = shape.OriginalShape;
        switch (kept)
        {
            case Jitter2.Collision.Shapes.BoxShape box:
                Assert.Equal(((Jitter2.Collision.Shapes.BoxShape)fresh).Size, box.Size);
                break;
            case Jitter2.Collision.Shapes.SphereShape sphere:
                Assert.Equal(((Jitter2.Collision.Shapes.SphereShape)fresh).Radius, sphere.Radius);
                break;
            case Jitter2.Collision.Shapes.CapsuleShape capsule:
                Assert.Equal(((Jitter2.Collision.Shapes.CapsuleShape)fresh).Radius, capsule.Radius);
                Assert.Equal(((Jitter2.Collision.Shapes.CapsuleShape)fresh).Length, capsule.Length);
                break;
            default:
                Assert.Fail($"unexpected primitive {kept.GetType().Name}");
                break;
        }
        // And the body rests on its new size.
        s.Seconds(3f);
        // The lowest point is checked instead of the centre, because the resting centre height
        // differs between a box, a sphere and a capsule on its side.
        var bottom = go.GetComponent<Collider>()!.bounds.min.Y;
        Assert.InRange(bottom, -0.02f, 0.02f);

        static BoxCollider AddBox(GameObject go) => go.AddComponent<BoxCollider>();

        static CapsuleCollider AddCapsule(GameObject go, int direction)
        {
            var capsule = go.AddComponent<CapsuleCollider>();
            // The index of the long axis: 0 is x, 1 is y.
            capsule.direction = direction;
            capsule.height = 2f;
            capsule.radius = 0.4f;
            return capsule;
        }
    }

    [Fact]
    public void A_body_switched_off_is_out_of_play_and_on_again_lands_as_before_without_a_new_jitter_body()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var held = s.Box(new Vector3(0f, 0.5f, 0f), name: "Held");
        s.Steps(5);
        // Counted with Ground and Held in the world; the later counts are compared with this one.
        var bodies = s.world.jitter.RigidBodies.Count;
        var rb = held.GetComponent<Rigidbody>()!;
        var jitterBody = rb.pbody!.body;
        var box = held.GetComponent<BoxCollider>()!;
        var shape = box.shape!;
        // Swallowed and fired again and again, as the nozzle does.
        for (var i = 0; i < 4; i++)
        {
            var id = shape.ShapeId;
            held.SetActive(false);
            s.Steps(2);
            held.transform.position = new Vector3(i, 2f + i, 0f);
            held.SetActive(true);
            // Pushed before any step has run since switching on. Each round starts at z = 0, so
            // ending at 0.5 or further shows that the impulse was not lost.
            rb.AddForce(new Vector3(0f, 0f, 2f), ForceMode.Impulse);
            s.Seconds(2f);
            Assert.InRange(held.transform.position.Y, 0.48f, 0.51f);
            Assert.InRange(held.transform.position.Z, 0.5f, 3f);
            Assert.Same(jitterBody, rb.pbody!.body);
            // The same shape, with a new id: ids order contacts, and an old one would order them as before.
            Assert.Same(shape, box.shape);
            Assert.True(shape.ShapeId > id, $"id {shape.ShapeId} after {id}");
        }
        Assert.Equal(bodies, s.world.jitter.RigidBodies.Count);

        // Switched off, it is nothing to land on.
        var at = held.transform.position;
        held.SetActive(false);
        // Starts 2 m above the switched-off box. Were that still solid, the faller would stop on
        // top of it near 1.5 instead of reaching the floor.
        var faller = s.Box(at + new Vector3(0f, 2f, 0f), name: "Faller");
        s.Seconds(2f);
        Assert.InRange(faller.transform.position.Y, 0.48f, 0.51f);

        // Destroyed while off, its kept body leaves the world.
        EngineObject.Destroy(held);
        s.Steps(2);
        // The count is unchanged because Faller joined the world and Held left it; a body left
        // behind would make it one higher.
        Assert.Equal(bodies, s.world.jitter.RigidBodies.Count);
    }

    [Fact]
    public void A_collider_resized_while_switched_off_comes_back_with_a_shape_of_its_new_size()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var held = s.Box(new Vector3(0f, 0.5f, 0f), name: "Held");
        s.Steps(5);
        var box = held.GetComponent<BoxCollider>()!;
        var kept = box.shape;
        held.SetActive(false);
        s.Steps(2);
        box.size = new Vector3(1f, 3f, 1f);
        held.transform.position = new Vector3(0f, 4f, 0f);
        held.SetActive(true);
        s.Seconds(2f);
        // Unlike a change of scale on an active object, a new size set while switched off must
        // give a different shape instance.
        Assert.NotSame(kept, box.shape);
        Assert.InRange(held.transform.position.Y, 1.47f, 1.52f);
    }

    [Fact]
    public void A_body_switched_on_again_moves_bit_for_bit_as_a_new_one_would()
    {
        static (Vector3 position, Quaternion rotation) Run(bool reuse)
        {
            using var s = new PhysicsScene();
            s.Ground();
            // Four touching crates across the shot's path, with near faces at z = 2.5, so a hit
            // can involve several contacts whose order matters.
            for (var i = 0; i < 4; i++)
                s.Box(new Vector3(-1.5f + i, 0.5f, 3f), name: "Crate" + i);
            var shot = s.Box(new Vector3(0f, 0.5f, 0f), name: "Shot");
            s.Steps(10);
            if (reuse)
                shot.SetActive(false);
            else
                EngineObject.Destroy(shot);
            // Both variants take the shot out and then run the same number of steps, so the runs
            // stay comparable step for step.
            s.Steps(3);
            if (reuse)
            {
                shot.transform.SetPositionAndRotation(new Vector3(0.2f, 1f, 0f), Quaternion.Identity);
                shot.SetActive(true);
            }
            else
                shot = s.Box(new Vector3(0.2f, 1f, 0f), name: "Shot");
            var rb = shot.GetComponent<Rigidbody>()!;
            // What it kept from before it was switched off, a fresh body has not.
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
            rb.AddForce(new Vector3(0f, 0f, 6f), ForceMode.Impulse);
            s.Seconds(2f);
            return (shot.transform.position, shot.transform.rotation);
        }
        var fresh = Run(reuse: false);
        var reused = Run(reuse: true);
        // Exact equality, with no tolerance: any difference in contact order or leftover state may
        // show up in the last bits.
        Assert.Equal(fresh, reused);
        // Guards against an empty match, since two shots that stayed put would be equal too.
        Assert.True(fresh.position.Z > 1f, $"the shot flew to {fresh.position}");
    }
}
