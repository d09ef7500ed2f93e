using System.Diagnostics;
using Jitter2.Collision;
using NozzleRush.Engine;

namespace NozzleRush.Bench;

/// <summary>
/// The bare side of the level's physics ratio for triggers: after every engine step, what plain Jitter2 code does to
/// find what the same live triggers hold (a tree query per trigger and an exact overlap test per candidate), timed.
/// Finding the live triggers is not timed.
/// </summary>
internal sealed class BareTriggerPass(PhysicsWorld world)
{
    private readonly List<IDynamicTreeProxy> found = [];
    private readonly List<ColliderShape> triggers = [];

    /// <summary>Ticks of the bare pass itself.</summary>
    public long ticks { get; private set; }

    /// <summary>Ticks of everything done here, finding the triggers included: the frame's time leaves it out.</summary>
    public long totalTicks { get; private set; }

    public long overlaps { get; private set; }

    public void AfterStep()
    {
        var entered = Stopwatch.GetTimestamp();
        triggers.Clear();
        foreach (var c in EngineObject.FindObjectsOfType<Collider>())
        {
            if (c.isTrigger && c.enabled && c.shape is { } shape)
                triggers.Add(shape);
        }
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            found.Clear();
            var sink = new ProxySink(found);
            world.jitter.DynamicTree.Query(ref sink, t.WorldBoundingBox);
            for (var k = 0; k < found.Count; k++)
            {
                if (found[k] is ColliderShape other && other != t && PhysicsWorld.Overlaps(t, other))
                    overlaps++;
            }
        }
        var end = Stopwatch.GetTimestamp();
        ticks += end - start;
        totalTicks += end - entered;
    }
}
