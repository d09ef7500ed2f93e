/*
 * Checks the quick classification of a trigger against a candidate's world bounding box in two
 * ways. One test scatters random boxes round a turned, offset trigger and compares each definite
 * answer with the exact overlap test. The other pins chosen positions to the answer expected, so a
 * classifier that is merely unsure everywhere fails. In both, the colliders are built first, the
 * world is flushed, and only then are the shapes read, with no simulation step run.
 */
using System.Numerics;

namespace NozzleRush.Engine.Tests.Physics;

/// <summary>
/// The quick inside and outside answers for trigger overlaps never contradict the exact test: turned, offset and
/// moving triggers of each primitive against boxes scattered around and across their surface.
/// </summary>
public sealed class TriggerBoundsTests
{
    [Theory]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("box")]
    public void Quick_answers_agree_with_the_exact_overlap_test(string kind)
    {
        // The scene comes first because the objects below are made without naming a world, and it
        // is disposed when the test ends.
        using var s = new PhysicsScene();
        var go = new GameObject("Trigger");
        go.transform.position = new Vector3(1f, 2f, 3f);
        // Turning about all three axes keeps the trigger's own axes off the world axes, so a test
        // that ignored rotation would disagree with the exact one.
        go.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, -0.4f);
        Collider trigger = kind switch
        {
            "sphere" => Sphere(go),
            "capsule" => Capsule(go),
            _ => Box(go),
        };
        trigger.isTrigger = true;
        go.AddComponent<Rigidbody>().isKinematic = true;

        // A fixed seed gives the same scatter to each primitive and keeps a failure repeatable.
        var random = new Random(18);
        var boxes = new List<Collider>();
        for (var i = 0; i < 400; i++)
        {
            var candidate = new GameObject("Candidate");
            // Offsets reach 3.5 either way in x and y and 5 in z, enough to put candidates deep
            // inside, across the surface and well clear.
            candidate.transform.position = go.transform.position + new Vector3(Next(random, 3.5f), Next(random, 3.5f), Next(random, 5f));
            candidate.transform.rotation = Quaternion.CreateFromYawPitchRoll(Next(random, 3f), Next(random, 3f), 0f);
            var box = candidate.AddComponent<BoxCollider>();
            box.size = new Vector3(0.05f + 0.5f * random.NextSingle(), 0.05f + 0.5f * random.NextSingle(), 0.05f + 0.5f * random.NextSingle());
            boxes.Add(box);
        }
        s.world.Flush();

        var bounds = TriggerBounds.Of(trigger.shape!);
        // The slot is the answer plus one: outside (-1) counts in 0, unsure (0) in 1 and inside
        // (1) in 2.
        var answered = new int[3];
        foreach (var box in boxes)
        {
            var quick = bounds.Classify(box.shape!.WorldBoundingBox);
            answered[quick + 1]++;
            if (quick == TriggerBounds.Unsure)
                continue;
            // A definite answer must match exactly: inside needs an overlap and outside needs
            // none. Unsure claims nothing, so it was skipped above.
            Assert.Equal(quick == TriggerBounds.Inside, PhysicsWorld.Overlaps(trigger.shape!, box.shape!));
        }
        // The scatter must exercise both quick answers, or the agreement above proves little.
        Assert.True(answered[0] > 20 && answered[2] > 20, $"outside {answered[0]}, unsure {answered[1]}, inside {answered[2]}");
    }

    [Theory]
    // A 5 × 3 × 4 box at the origin; candidates are 0.2 m cubes (bounding sphere radius 0.17 m).
    [InlineData("box", 0f, 0f, 0f, TriggerBounds.Inside)]
    [InlineData("box", 2.4f, 0f, 0f, TriggerBounds.Unsure)]
    [InlineData("box", 3f, 0f, 0f, TriggerBounds.Outside)]
    [InlineData("box", 0f, 1.8f, 0f, TriggerBounds.Outside)]
    [InlineData("box", 0f, 0f, 2.5f, TriggerBounds.Outside)]
    [InlineData("box", 0f, 0f, 1.9f, TriggerBounds.Unsure)]
    // A capsule of radius 1 and height 6 along z (its segment ends at z ±2), on a child turned 40° about y.
    [InlineData("turned capsule", 0f, 0f, 0f, TriggerBounds.Inside)]
    [InlineData("turned capsule", 1.607f, 0f, 1.915f, TriggerBounds.Inside)] // 2.5 m along the turned axis
    [InlineData("turned capsule", -1.607f, 0f, 1.915f, TriggerBounds.Outside)] // the same, mirrored off the axis
    [InlineData("turned capsule", 0f, 0f, 3.5f, TriggerBounds.Outside)]
    [InlineData("turned capsule", 0f, 1f, 0f, TriggerBounds.Unsure)]
    public void Candidates_clearly_inside_or_outside_are_answered_without_the_exact_test(string kind, float x, float y, float z, int expected)
    {
        // With the cube's sphere radius of 0.17, x = 2.4 spans 2.23 to 2.57 and straddles the box
        // face at 2.5, so it is unsure; x = 3 starts at 2.83 and is outside.
        using var s = new PhysicsScene();
        var body = new GameObject("Trigger");
        body.AddComponent<Rigidbody>().isKinematic = true;
        Collider trigger;
        if (kind == "box")
        {
            var box = body.AddComponent<BoxCollider>();
            box.size = new Vector3(5f, 3f, 4f);
            trigger = box;
        }
        else
        {
            var child = new GameObject("Capsule", body.transform);
            // The turned axis is (sin 40°, 0, cos 40°), so 2.5 m along it is (1.607, 0, 1.915).
            // That lies 0.5 past the segment's end, and 0.5 + 0.17 is still under the radius of 1.
            child.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40f * MathF.PI / 180f);
            var capsule = child.AddComponent<CapsuleCollider>();
            capsule.direction = 2;
            capsule.radius = 1f;
            capsule.height = 6f;
            trigger = capsule;
        }
        trigger.isTrigger = true;
        var candidate = new GameObject("Candidate");
        candidate.transform.position = new Vector3(x, y, z);
        var cube = candidate.AddComponent<BoxCollider>();
        cube.size = new Vector3(0.2f, 0.2f, 0.2f);
        s.world.Flush();
        Assert.Equal(expected, TriggerBounds.Of(trigger.shape!).Classify(cube.shape!.WorldBoundingBox));
    }

    /// <summary>
    /// Maps a draw from [0, 1) to [-range, range).
    /// </summary>
    private static float Next(Random random, float range) => (random.NextSingle() * 2f - 1f) * range;

    private static SphereCollider Sphere(GameObject go)
    {
        var c = go.AddComponent<SphereCollider>();
        c.radius = 2.5f;
        // The centre is in the object's own space, so the turn moves it too; the same holds for
        // the capsule and the box.
        c.center = new Vector3(0.3f, -0.2f, 0.4f);
        return c;
    }

    private static CapsuleCollider Capsule(GameObject go)
    {
        var c = go.AddComponent<CapsuleCollider>();
        c.direction = 2;
        c.radius = 1.5f;
        // The height includes both caps: 9 / 2 - 1.5 leaves a segment reaching 3 either way along
        // z.
        c.height = 9f;
        c.center = new Vector3(0f, 0.5f, 1f);
        return c;
    }

    private static BoxCollider Box(GameObject go)
    {
        var c = go.AddComponent<BoxCollider>();
        c.size = new Vector3(5f, 3f, 4f);
        c.center = new Vector3(0.5f, 0f, -0.3f);
        return c;
    }
}
