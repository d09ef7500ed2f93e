using System.Numerics;

namespace NozzleRush.Engine.Tests.Physics;

/// <summary>Bodies built at rest sleep soon; bodies that have moved keep the usual second.</summary>
public sealed class SleepTests
{
    [Theory]
    [InlineData(0f, 0.3f, true)]   // built standing: asleep well before the usual second
    [InlineData(0.1f, 0.6f, false)] // dropped 10 cm, resting from about 0.15 s: it moved, so it waits the full second
    [InlineData(0.1f, 1.6f, true)]
    public void A_body_built_at_rest_sleeps_early_and_one_that_moved_waits_the_usual_second(float dropHeight, float after, bool asleep)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var bodies = new List<Rigidbody>();
        // A small staggered wall, or one box dropped from above the ground.
        var rows = dropHeight > 0f ? 1 : 3;
        for (var row = 0; row < rows; row++)
        {
            for (var col = 0; col < (dropHeight > 0f ? 1 : 4); col++)
            {
                var position = new Vector3(col * 0.5f + (row % 2) * 0.125f, 0.125f + row * 0.25f + dropHeight, 0f);
                bodies.Add(s.Box(position, new Vector3(0.498f, 0.25f, 0.25f), 0.5f).GetComponent<Rigidbody>()!);
            }
        }
        s.Seconds(after);
        Assert.All(bodies, b => Assert.Equal(asleep, b.IsSleeping()));
    }

    [Fact]
    public void A_stack_that_fell_asleep_at_once_still_falls_when_its_bottom_is_taken_away()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var bottom = s.Box(new Vector3(0f, 0.5f, 0f), name: "Bottom");
        var top = s.Box(new Vector3(0f, 1.5f, 0f), name: "Top");
        s.Seconds(0.4f);
        Assert.True(top.GetComponent<Rigidbody>()!.IsSleeping());

        EngineObject.Destroy(bottom);
        s.Seconds(0.8f);
        Assert.InRange(top.transform.position.Y, 0.48f, 0.51f);
    }
}
