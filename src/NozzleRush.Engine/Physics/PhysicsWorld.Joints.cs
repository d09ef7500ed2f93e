/*
 * Counts joints per body pair and per body, so a pair joined twice stays in the table until its
 * second removal.
 */
namespace NozzleRush.Engine;

internal sealed partial class PhysicsWorld
{
    internal void AddJointPair(PhysicsBody a, PhysicsBody b)
    {
        var key = PairKey(a.id, b.id);
        jointPairs[key] = jointPairs.GetValueOrDefault(key) + 1;
        a.jointCount++;
        b.jointCount++;
        Refilter(a);
    }

    internal void RemoveJointPair(PhysicsBody a, PhysicsBody b)
    {
        var key = PairKey(a.id, b.id);
        // An unlisted pair returns before the bodies' own counts drop, so an extra removal changes
        // nothing.
        if (!jointPairs.TryGetValue(key, out var n))
            return;
        if (n <= 1)
            jointPairs.Remove(key);
        else
            jointPairs[key] = n - 1;
        a.jointCount--;
        b.jointCount--;
    }
}
