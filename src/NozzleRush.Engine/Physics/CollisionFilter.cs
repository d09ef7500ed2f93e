using Jitter2.Collision;

namespace NozzleRush.Engine;

/// <summary>
/// Which shape pairs may touch: not triggers, not bodies with collisions off, not layers the matrix separates,
/// not bodies joined by a joint, and only where something dynamic takes part. A pair with a small sphere in it gets
/// its contact here (<see cref="SphereContacts"/>).
/// </summary>
/// <remarks>Runs on Jitter2's worker threads during a step: it only reads fields that change between steps.</remarks>
internal sealed class CollisionFilter(PhysicsWorld world) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b)
            return false;
        var pa = a.owner;
        var pb = b.owner;
        if (pa == pb || a.isTrigger || b.isTrigger)
            return false;
        if (!pa.isDynamic && !pb.isDynamic)
            return false;
        if (!pa.detectCollisions || !pb.detectCollisions || !world.CollidesWith(a.layer, b.layer))
            return false;
        if (pa.jointCount != 0 && pb.jointCount != 0 && world.jointPairs.ContainsKey(PhysicsWorld.PairKey(pa.id, pb.id)))
            return false;
        // A pair with a small sphere gets its contact here, the same one for less work (SphereContacts).
        return !(world.spherePairsInFilter && SphereContacts.TryCollide(world.jitter, a, b));
    }
}
