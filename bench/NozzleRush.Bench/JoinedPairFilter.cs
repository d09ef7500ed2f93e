using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace NozzleRush.Bench;

/// <summary>For the bare world: joined ragdoll neighbours do not collide, as in the engine (nothing else is filtered).</summary>
internal sealed class JoinedPairFilter : IBroadPhaseFilter
{
    private readonly HashSet<(RigidBody, RigidBody)> pairs = [];

    public void Add(RigidBody a, RigidBody b)
    {
        pairs.Add((a, b));
        pairs.Add((b, a));
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        proxyA is RigidBodyShape a && proxyB is RigidBodyShape b && a.RigidBody != b.RigidBody && !pairs.Contains((a.RigidBody, b.RigidBody));
}
