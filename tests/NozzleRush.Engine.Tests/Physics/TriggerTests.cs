/*
 * Plays short scenes and compares the enter, exit and stay messages that trigger overlaps send to
 * recorders on either side. Each test builds a zone with a recorder, adds other bodies, steps the
 * scene and then reads the logs. Enters and exits are compared as ordered text naming the other
 * object, while stays are only counted. The cases cover falling through, entering together,
 * sleeping inside, moving triggers and the removal of either side.
 */
using System.Numerics;

namespace NozzleRush.Engine.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>
    /// Makes a box trigger whose recorder hears its messages. Without the kinematic body it counts
    /// as a static collider, which decides what it can report.
    /// </summary>
    private static (GameObject zone, PhysicsRecorder zoneLog) Zone(Vector3 position, Vector3 size, bool kinematicBody = false)
    {
        var go = new GameObject("Zone");
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        if (kinematicBody)
            go.AddComponent<Rigidbody>().isKinematic = true;
        return (go, go.AddComponent<PhysicsRecorder>());
    }

    [Fact]
    public void A_body_falling_through_a_static_trigger_enters_stays_each_step_and_exits_on_both_sides()
    {
        using var s = new PhysicsScene();
        var (_, zoneLog) = Zone(new Vector3(0f, 0f, 0f), new Vector3(4f, 1f, 4f));
        // The overlap runs from the ball's centre at y = 0.75 to y = -0.75, the zone's half height
        // plus the radius each way, and two seconds carry it right through.
        var ball = s.Sphere(new Vector3(0f, 2f, 0f), 0.25f);
        var ballLog = ball.AddComponent<PhysicsRecorder>();
        s.Seconds(2f);
        Assert.Equal(["tenter Ball", "texit Ball"], zoneLog.log);
        Assert.Equal(["tenter Zone", "texit Zone"], ballLog.log);
        // Stay once per step while inside: the 1.5 m of trigger it crossed takes several steps.
        Assert.InRange(zoneLog.triggerStays, 3, 20);
        // The two sides are told in pairs, so neither may miss a stay the other gets.
        Assert.Equal(zoneLog.triggerStays, ballLog.triggerStays);
    }

    /// <summary>Enters in one step come in the order the colliders were made, wherever the tree keeps them.</summary>
    [Theory]
    [InlineData(3)]
    [InlineData(40)]
    public void Bodies_entering_a_trigger_in_the_same_step_are_reported_in_the_order_they_were_made(int count)
    {
        using var s = new PhysicsScene();
        var (_, zoneLog) = Zone(new Vector3(0f, 0f, 0f), new Vector3(20f, 2f, 20f));
        // Seeding by the count repeats the layout on each run. The upper bound of Next is
        // exclusive, so places are whole numbers from -9 to 9, inside the zone's ±10, and balls
        // may share a place.
        var random = new Random(count);
        var names = new List<string>();
        for (var i = 0; i < count; i++)
        {
            names.Add($"Ball{i}");
            var ball = s.Sphere(new Vector3(random.Next(-9, 10), 0f, random.Next(-9, 10)), 0.25f, name: names[^1]);
            // Without gravity the balls start inside the zone and need no fall to reach it, so one
            // step brings all the enters together.
            ball.GetComponent<Rigidbody>()!.useGravity = false;
        }
        s.Steps(1);
        Assert.Equal(names.Select(n => "tenter " + n), zoneLog.log);
    }

    [Fact]
    public void A_body_that_falls_asleep_inside_a_trigger_stays_inside()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var (_, zoneLog) = Zone(new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 4f));
        var box = s.Box(new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        s.Seconds(3f);
        Assert.True(box.GetComponent<Rigidbody>()!.IsSleeping());
        // Counted only once the box is asleep, so the ten further stays below must come from steps
        // in which it does not wake.
        var stays = zoneLog.triggerStays;
        s.Steps(10);
        Assert.Equal(["tenter Box"], zoneLog.log);
        Assert.Equal(stays + 10, zoneLog.triggerStays);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // no body: moved and turned by its transform, as an aimed nozzle is
    public void A_moving_trigger_sees_static_and_idle_objects(bool kinematicBody)
    {
        using var s = new PhysicsScene();
        s.Ground();
        s.StaticBox(new Vector3(3f, 0.5f, 0f), Vector3.One, "Post");
        var idle = s.Box(new Vector3(6f, 0.5f, 0f), name: "Crate");
        // The crate has to be asleep before the zone arrives, or the test would not show that a
        // trigger finds a sleeping body.
        s.Seconds(2f);
        Assert.True(idle.GetComponent<Rigidbody>()!.IsSleeping());
        // The zone's underside is at y = 0.5, which keeps it clear of the ground; a moving trigger
        // touching it would add a line to the log.
        var (zone, zoneLog) = Zone(new Vector3(0f, 0.8f, 0f), new Vector3(1f, 0.6f, 1f), kinematicBody);
        for (var i = 1; i <= 100; i++)
        {
            // A hundred steps of 0.1 carry the zone to x = 10, past both objects. It meets the
            // post, which spans 2.5 to 3.5, while its centre is between 2 and 4.
            var at = new Vector3(0.1f * i, 0.8f, 0f);
            if (kinematicBody)
                zone.GetComponent<Rigidbody>()!.MovePosition(at);
            else
                zone.transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.05f * i));
            s.Steps(1);
        }
        // Without a body the trigger is static too, and two static colliders never report.
        Assert.Equal(kinematicBody ? ["tenter Post", "texit Post", "tenter Crate", "texit Crate"] : ["tenter Crate", "texit Crate"], zoneLog.log);
        Assert.True(idle.GetComponent<Rigidbody>()!.IsSleeping(), "a trigger passing through does not push");
    }

    /// <summary>
    /// Disabling takes away only the collider and leaves the recorder listening, while deactivating
    /// or destroying takes the recorder with it. The expected hearers in the test follow from that.
    /// </summary>
    public enum Removal
    {
        DisableTrigger,
        DisableOther,
        DeactivateOther,
        DestroyOther,
        DestroyTrigger,
    }

    [Theory]
    [InlineData(Removal.DisableTrigger, true, true)]
    [InlineData(Removal.DisableOther, true, true)]
    [InlineData(Removal.DeactivateOther, true, false)]
    [InlineData(Removal.DestroyOther, true, false)]
    [InlineData(Removal.DestroyTrigger, false, true)]
    public void Switching_off_or_destroying_either_side_ends_the_overlap_with_an_exit(Removal removal, bool zoneHears, bool boxHears)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var (zone, zoneLog) = Zone(new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 4f));
        var box = s.Box(new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        var boxLog = box.AddComponent<PhysicsRecorder>();
        // The overlap must be established first, since an exit can only follow an enter.
        s.Steps(5);
        Assert.Equal(["tenter Box"], zoneLog.log);
        switch (removal)
        {
            case Removal.DisableTrigger:
                zone.GetComponent<BoxCollider>()!.enabled = false;
                break;
            case Removal.DisableOther:
                box.GetComponent<BoxCollider>()!.enabled = false;
                break;
            case Removal.DeactivateOther:
                box.SetActive(false);
                break;
            case Removal.DestroyOther:
                EngineObject.Destroy(box);
                break;
            case Removal.DestroyTrigger:
                EngineObject.Destroy(zone);
                break;
        }
        // More than one step is run so that a repeated exit would show in the logs too.
        s.Steps(3);
        // Inactive and destroyed objects hear nothing more; whoever is still there hears one exit.
        Assert.Equal(zoneHears ? ["tenter Box", "texit Box"] : ["tenter Box"], zoneLog.log);
        // The list is still readable after its object is destroyed, so the silent side can be
        // checked as well.
        Assert.Equal(boxHears ? ["tenter Zone", "texit Zone"] : ["tenter Zone"], boxLog.log);
    }
}
