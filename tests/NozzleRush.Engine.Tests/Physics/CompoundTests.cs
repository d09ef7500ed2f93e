using System.Numerics;

namespace NozzleRush.Engine.Tests.Physics;

public sealed class CompoundTests
{
    [Fact]
    public void Child_colliders_join_the_rigid_body_above_them_as_one_body_with_its_centre_of_mass()
    {
        using var s = new PhysicsScene();
        s.Ground();
        // A dumbbell: two spheres on children of a body without a collider of its own, both off to +x.
        var root = new GameObject("Dumbbell");
        root.transform.position = new Vector3(0f, 2f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 4f;
        foreach (var x in new[] { 1f, 3f })
        {
            var end = new GameObject("End", root.transform);
            end.transform.localPosition = new Vector3(x, 0f, 0f);
            end.AddComponent<SphereCollider>().radius = 0.5f;
        }
        s.Steps(1);
        Assert.Equal(1, s.world.BodyCount - 1); // the ground is the other body
        Assert.Equal(new Vector3(2f, 2f, 0f).X, rb.worldCenterOfMass.X, 3);
        s.Seconds(3f);
        // It rests on both balls, level, with the transform origin still 2 m from the centre of mass.
        var ends = root.GetComponentsInChildren<SphereCollider>();
        Assert.All(ends, e => Assert.InRange(e.transform.position.Y, 0.47f, 0.52f));
        Assert.Equal(2f, Vector3.Distance(root.transform.position, rb.worldCenterOfMass), 2);
    }

    [Fact]
    public void A_collider_added_under_a_static_object_later_gets_a_body_when_a_rigid_body_arrives()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(0f, 3f, 0f);
        crate.AddComponent<BoxCollider>();
        s.Seconds(0.5f);
        Assert.Equal(3f, crate.transform.position.Y);
        crate.AddComponent<Rigidbody>();
        s.Seconds(1.5f);
        Assert.InRange(crate.transform.position.Y, 0.48f, 0.51f);
        // Removing the body leaves a static collider where it lay: another box lands on it.
        EngineObject.Destroy(crate.GetComponent<Rigidbody>());
        var top = s.Box(new Vector3(0f, 3f, 0f), name: "Top");
        s.Seconds(1.5f);
        Assert.InRange(top.transform.position.Y, 1.46f, 1.51f);
    }

    [Fact]
    public void Resizing_a_collider_at_run_time_takes_effect()
    {
        using var s = new PhysicsScene();
        var probe = s.Sphere(new Vector3(0f, 0f, 3f), 0.2f, name: "Probe");
        probe.GetComponent<Rigidbody>()!.useGravity = false;
        var nozzle = new GameObject("Nozzle");
        var capsule = nozzle.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        var log = nozzle.AddComponent<PhysicsRecorder>();
        s.Steps(2);
        Assert.Empty(log.log);
        // Sized as the nozzle does it: along z, starting at the nozzle.
        capsule.direction = 2;
        capsule.height = 5f;
        capsule.radius = 0.5f;
        capsule.center = new Vector3(0f, 0f, 2.5f);
        s.Steps(2);
        Assert.Equal(["tenter Probe"], log.log);
        capsule.height = 2f;
        capsule.center = new Vector3(0f, 0f, 1f);
        s.Steps(2);
        Assert.Equal(["tenter Probe", "texit Probe"], log.log);
    }
}
