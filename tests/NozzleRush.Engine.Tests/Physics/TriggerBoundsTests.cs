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
        using var s = new PhysicsScene();
        var go = new GameObject("Trigger");
        go.transform.position = new Vector3(1f, 2f, 3f);
        go.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, -0.4f);
        Collider trigger = kind switch
        {
            "sphere" => Sphere(go),
            "capsule" => Capsule(go),
            _ => Box(go),
        };
        trigger.isTrigger = true;
        go.AddComponent<Rigidbody>().isKinematic = true;

        var random = new Random(18);
        var boxes = new List<Collider>();
        for (var i = 0; i < 400; i++)
        {
            var candidate = new GameObject("Candidate");
            candidate.transform.position = go.transform.position + new Vector3(Next(random, 3.5f), Next(random, 3.5f), Next(random, 5f));
            candidate.transform.rotation = Quaternion.CreateFromYawPitchRoll(Next(random, 3f), Next(random, 3f), 0f);
            var box = candidate.AddComponent<BoxCollider>();
            box.size = new Vector3(0.05f + 0.5f * random.NextSingle(), 0.05f + 0.5f * random.NextSingle(), 0.05f + 0.5f * random.NextSingle());
            boxes.Add(box);
        }
        s.world.Flush();

        var bounds = TriggerBounds.Of(trigger.shape!);
        var answered = new int[3];
        foreach (var box in boxes)
        {
            var quick = bounds.Classify(box.shape!.WorldBoundingBox);
            answered[quick + 1]++;
            if (quick == TriggerBounds.Unsure)
                continue;
            Assert.Equal(quick == TriggerBounds.Inside, PhysicsWorld.Overlaps(trigger.shape!, box.shape!));
        }
        // The scatter must exercise both quick answers, or the agreement above proves little.
        Assert.True(answered[0] > 20 && answered[2] > 20, $"outside {answered[0]}, unsure {answered[1]}, inside {answered[2]}");
    }

    private static float Next(Random random, float range) => (random.NextSingle() * 2f - 1f) * range;

    private static SphereCollider Sphere(GameObject go)
    {
        var c = go.AddComponent<SphereCollider>();
        c.radius = 2.5f;
        c.center = new Vector3(0.3f, -0.2f, 0.4f);
        return c;
    }

    private static CapsuleCollider Capsule(GameObject go)
    {
        var c = go.AddComponent<CapsuleCollider>();
        c.direction = 2;
        c.radius = 1.5f;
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
