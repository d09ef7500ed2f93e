using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace NozzleRush.Engine;

/// <summary>
/// Contacts of a sphere with a sphere or a box, worked out in closed form. Jitter2 finds every contact with its
/// general convex test (portal refinement, then a manifold of perturbed support points), about a microsecond a pair;
/// a stream of balls rolling on a floor and into each other is mostly these two pairs. The answer is the one the
/// general test converges to: the deepest point of each shape inside the other and the normal from the first body
/// (lower shape id, as Jitter2 orders a pair) toward the second; a sphere's manifold is that single point.
/// </summary>
/// <remarks>Called from the broad-phase filter, so it may run on Jitter2's worker threads: it only reads bodies.</remarks>
internal static class SphereContacts
{
    /// <summary>
    /// Settles a sphere–sphere or sphere–box pair: registers its contact with <paramref name="world"/> when the shapes
    /// overlap. False for any other pair, which Jitter2's own test takes.
    /// </summary>
    public static bool TryCollide(World world, ColliderShape first, ColliderShape second)
    {

        var sphereFirst = first.OriginalShape is SphereShape;
        var sphereSecond = second.OriginalShape is SphereShape;
        if (!sphereFirst && !sphereSecond)
            return false;
        if (!(sphereFirst ? second.OriginalShape is SphereShape or BoxShape : first.OriginalShape is BoxShape))
            return false;

        var (a, b) = first.ShapeId < second.ShapeId ? (first, second) : (second, first);
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        // The checks Jitter2 makes before its own test.
        ref var da = ref bodyA.Data;
        ref var db = ref bodyB.Data;
        if ((!da.IsActive && !db.IsActive) || (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic))
            return true;

        bool touching;
        Vector3 pointA, pointB, normal;
        if (a.OriginalShape is SphereShape sa && b.OriginalShape is SphereShape sb)
            touching = SphereSphere(Centre(a), sa.Radius, Centre(b), sb.Radius, out pointA, out pointB, out normal);
        else if (a.OriginalShape is SphereShape sphere)
        {
            // The box's contact normal points at the sphere: from the second body to the first.
            touching = SphereBox(Centre(a), sphere.Radius, b, out pointA, out pointB, out normal);
            normal = -normal;
        }
        else
            touching = SphereBox(Centre(b), ((SphereShape)b.OriginalShape).Radius, a, out pointB, out pointA, out normal);

        if (touching)
        {
            JVector pa = pointA, pb = pointB, n = normal;
            world.RegisterContact(a.ShapeId, b.ShapeId, bodyA, bodyB, pa, pb, n);
        }
        return true;
    }

    /// <summary>Where the shape's own origin (a sphere's centre, a box's centre) is in the world.</summary>
    [MethodImpl(HotPath.JitCompiled)]
    internal static Vector3 Centre(ColliderShape shape)
    {
        var body = shape.RigidBody;
        return (Vector3)body.Position + Vector3.Transform((Vector3)shape.Translation, (Quaternion)body.Orientation);
    }

    /// <summary>
    /// Two spheres: <paramref name="pointA"/> on A toward B, <paramref name="pointB"/> on B toward A, the normal from A
    /// to B. Concentric spheres are pushed apart along y, as good as any direction.
    /// </summary>
    internal static bool SphereSphere(Vector3 centreA, float radiusA, Vector3 centreB, float radiusB,
        out Vector3 pointA, out Vector3 pointB, out Vector3 normal)
    {
        var d = centreB - centreA;
        var reach = radiusA + radiusB;
        var distanceSquared = d.LengthSquared();
        if (distanceSquared >= reach * reach)
        {
            pointA = pointB = normal = default;
            return false;
        }
        var distance = MathF.Sqrt(distanceSquared);
        normal = distance > 1e-6f ? d / distance : Vector3.UnitY;
        pointA = centreA + normal * radiusA;
        pointB = centreB - normal * radiusB;
        return true;
    }

    /// <summary>
    /// A sphere and a box: <paramref name="spherePoint"/> is the sphere's point deepest in the box, <paramref name="boxPoint"/>
    /// the box's point deepest in the sphere, and <paramref name="normal"/> points from the box toward the sphere. A
    /// centre inside the box leaves through the nearest face.
    /// </summary>
    [MethodImpl(HotPath.JitCompiled)]
    internal static bool SphereBox(Vector3 centre, float radius, ColliderShape box,
        out Vector3 spherePoint, out Vector3 boxPoint, out Vector3 normal)
    {
        var half = (Vector3)((BoxShape)box.OriginalShape).Size * 0.5f;
        var turn = (Quaternion)box.RigidBody.Orientation * box.rotation;
        var boxCentre = Centre(box);
        var local = Vector3.Transform(centre - boxCentre, Quaternion.Conjugate(turn));
        var closest = Vector3.Clamp(local, -half, half);
        Vector3 localNormal;
        if (closest != local)
        {
            var d = local - closest;
            var distanceSquared = d.LengthSquared();
            if (distanceSquared >= radius * radius)
            {
                spherePoint = boxPoint = normal = default;
                return false;
            }
            localNormal = d / MathF.Sqrt(distanceSquared);
        }
        else
        {
            // Inside: out through the face with the least depth.
            var depth = half - Vector3.Abs(local);
            if (depth.X <= depth.Y && depth.X <= depth.Z)
            {
                localNormal = new Vector3(local.X < 0f ? -1f : 1f, 0f, 0f);
                closest.X = localNormal.X * half.X;
            }
            else if (depth.Y <= depth.Z)
            {
                localNormal = new Vector3(0f, local.Y < 0f ? -1f : 1f, 0f);
                closest.Y = localNormal.Y * half.Y;
            }
            else
            {
                localNormal = new Vector3(0f, 0f, local.Z < 0f ? -1f : 1f);
                closest.Z = localNormal.Z * half.Z;
            }
        }
        normal = Vector3.Transform(localNormal, turn);
        boxPoint = boxCentre + Vector3.Transform(closest, turn);
        spherePoint = centre - normal * radius;
        return true;
    }
}
