using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace NozzleRush.Engine;

/// <summary>
/// Contacts of pairs with a small sphere in them, registered without Jitter2's manifold builder. For every pair Jitter2
/// runs its convex test, then builds a manifold from six support points on each side around the normal; a sphere's six
/// points lie within the builder's merge distance of each other, so its manifold is always the single point the
/// convex test found, taken relative to the first body's position and back. This does exactly that, with the same
/// test and the same arithmetic, so the physics is bit for bit Jitter2's; level 10's stream of balls is nearly all
/// such pairs, and the builder was a sixth of its collision work.
/// </summary>
/// <remarks>Called from the broad-phase filter, so it may run on Jitter2's worker threads: it only reads bodies.</remarks>
internal static class SphereContacts
{
    /// <summary>
    /// Up to this radius a sphere's perturbed support points (1 % off the normal) are under 1.2 cm apart, well inside
    /// the 3.16 cm (√0.001 m) at which the manifold builder merges them.
    /// </summary>
    internal const float MaxRadius = 1f;

    /// <summary>
    /// Registers the contact of a pair with a small sphere when the shapes touch, as Jitter2's own detection would.
    /// False for any other pair, and for a pair with a continuous (swept) body, which Jitter2 takes.
    /// </summary>
    public static bool TryCollide(World world, ColliderShape first, ColliderShape second)
    {
        if (!IsSmallSphere(first) && !IsSmallSphere(second))
            return false;
        // Jitter2 orders a pair by shape id.
        var (a, b) = (first, second);
        if (b.ShapeId < a.ShapeId)
            (a, b) = (b, a);
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        // Jitter2 asks the broad-phase filter again while it sweeps continuous bodies; there it must only filter.
        if (bodyA.EnableCcd || bodyB.EnableCcd)
            return false;
        ref var da = ref bodyA.Data;
        ref var db = ref bodyB.Data;
        if ((!da.IsActive && !db.IsActive) || (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic))
            return true;
        if (!NarrowPhase.MprEpa(new ShapeSupport(a), new ShapeSupport(b), da.Orientation, db.Orientation, da.Position, db.Position,
                out var pointA, out var pointB, out var normal, out var penetration))
            return true;
        if (world.NarrowPhaseFilter is { } filter && !filter.Filter(a, b, ref pointA, ref pointB, ref normal, ref penetration))
            return true;
        if (world.EnableAuxiliaryContactPoints)
        {
            // The builder's one-point manifold: relative to A's position, then back.
            var origin = da.Position;
            pointA = (pointA - origin) + origin;
            pointB = (pointB - origin) + origin;
        }
        world.RegisterContact(a.ShapeId, b.ShapeId, bodyA, bodyB, pointA, pointB, normal);
        return true;
    }

    private static bool IsSmallSphere(ColliderShape shape) => shape.OriginalShape is SphereShape { Radius: <= MaxRadius };
}
