using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace NozzleRush.Engine;

internal sealed partial class PhysicsWorld
{
    // Query parameters live in fields so the filter delegates are made once and queries allocate nothing.
    private int queryMask;
    private bool queryTriggers;
    private PhysicsBody? queryIgnore;
    private List<RaycastHit>? queryHits;
    private Vector3 queryOrigin;
    private Vector3 queryDirection;
    private DynamicTree.RayCastFilterPre rayPre = null!;
    private DynamicTree.RayCastFilterPost collectAll = null!;
    private DynamicTree.SweepCastFilterPre sweepPre = null!;
    private DynamicTree.SweepCastFilterPost sweepPost = null!;
    private readonly CapsuleShape queryCapsule = new(0.5f, 1f);
    private readonly SphereShape querySphere = new(0.5f);

    // Made with the world: a lambda's cached delegate would be made at the first RaycastAll, in play.
    private readonly Comparison<RaycastHit> nearerFirst = static (x, y) => x.distance.CompareTo(y.distance);
    private Vector3 touchNormal;
    private readonly List<IDynamicTreeProxy> overlapCandidates = new(PeakChanges);

    public bool queriesHitTriggers { get; set; } = true;

    public bool Triggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Collide => true,
        QueryTriggerInteraction.Ignore => false,
        _ => queriesHitTriggers,
    };

    private void InitQueries()
    {
        rayPre = Accepts;
        sweepPre = AcceptsSolidStill;
        collectAll = CollectHit;
        sweepPost = BlocksMotion;
    }

    /// <summary>Same rules as contacts: layer mask, collisions on, triggers only when asked.</summary>
    private bool Accepts(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && s.owner != queryIgnore && (queryMask & (1 << s.layer)) != 0
        && s.owner.detectCollisions && (queryTriggers || !s.isTrigger) && s.collider.live;

    /// <summary>For the character controller: solid static and kinematic geometry; dynamic bodies get pushed instead.</summary>
    private bool AcceptsSolidStill(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && s.owner != queryIgnore && !s.isTrigger && !s.owner.isDynamic
        && s.owner.detectCollisions && (queryMask & (1 << s.layer)) != 0 && s.collider.live;

    private bool CollectHit(DynamicTree.RayCastResult result)
    {
        if (result.Entity is ColliderShape s)
            queryHits!.Add(MakeHit(s, result.Lambda, result.Normal));
        return false; // keep searching: every hit is wanted
    }

    /// <summary>
    /// A sweep that starts touching a shape reports it at distance 0 with no normal: it blocks only when the motion
    /// goes into it (walking along the floor must not stop at the floor).
    /// </summary>
    private bool BlocksMotion(DynamicTree.SweepCastResult result)
    {
        if (result.Lambda > 0f || result.Entity is not ColliderShape s)
            return true;
        var body = s.RigidBody;
        JQuaternion o = body.Orientation;
        JVector p = body.Position;
        JVector cp = queryOrigin;
        var identity = JQuaternion.Identity;
        NarrowPhase.Collision(queryCapsule, s, identity, o, cp, p, out _, out _, out var normal, out _);
        // The normal points from the capsule toward the other shape.
        Vector3 n = normal;
        if (Vector3.Dot(n, queryDirection) <= 1e-3f)
            return false;
        touchNormal = -n;
        return true;
    }

    private RaycastHit MakeHit(ColliderShape s, float lambda, Vector3 normal) => new()
    {
        collider = s.collider,
        distance = lambda,
        point = queryOrigin + queryDirection * lambda,
        normal = normal,
    };

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool triggers)
    {
        Flush();
        hit = default;
        if (!Prepare(origin, direction, layerMask, triggers) || !(maxDistance > 0f))
            return false;
        var limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!jitter.DynamicTree.RayCast(origin, queryDirection, limit, rayPre, null, out var proxy, out var normal, out var lambda))
            return false;
        if (proxy is not ColliderShape s)
            return false;
        hit = MakeHit(s, lambda, normal);
        return true;
    }

    /// <summary>Every hit along the ray, nearest first, appended to <paramref name="results"/>.</summary>
    public void RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance, int layerMask, bool triggers)
    {
        Flush();
        if (!Prepare(origin, direction, layerMask, triggers) || !(maxDistance > 0f))
            return;
        var start = results.Count;
        queryHits = results;
        var limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        jitter.DynamicTree.RayCast(origin, queryDirection, limit, rayPre, collectAll, out _, out _, out _);
        queryHits = null;
        CollectionsMarshal.AsSpan(results)[start..].Sort(nearerFirst);
    }

    private bool Prepare(Vector3 origin, Vector3 direction, int layerMask, bool triggers)
    {
        if (direction.LengthSquared() < 1e-20f || !float.IsFinite(origin.X + origin.Y + origin.Z))
            return false;
        queryOrigin = origin;
        queryDirection = Vector3.Normalize(direction);
        queryMask = layerMask;
        queryTriggers = triggers;
        queryIgnore = null;
        return true;
    }

    /// <summary>Colliders whose shapes (not just boxes) reach into the sphere, appended to <paramref name="results"/>.</summary>
    public void OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, bool triggers)
    {
        Flush();
        if (!(radius >= 0f))
            return;
        queryMask = layerMask;
        queryTriggers = triggers;
        queryIgnore = null;
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        overlapCandidates.Clear();
        var sink = new ProxySink(overlapCandidates);
        jitter.DynamicTree.Query(ref sink, in box);
        CollectionsMarshal.AsSpan(overlapCandidates).Sort(byColliderId);
        var sphere = querySphere;
        sphere.Radius = MathF.Max(radius, Collider.MinimumExtent);
        JVector position = center;
        var identity = JQuaternion.Identity;
        for (var i = 0; i < overlapCandidates.Count; i++)
        {
            if (overlapCandidates[i] is not ColliderShape s || !Accepts(s))
                continue;
            var body = s.RigidBody;
            JQuaternion o = body.Orientation;
            JVector p = body.Position;
            if (NarrowPhase.Overlap(sphere, s, identity, o, position, p))
                results.Add(s.collider);
        }
        overlapCandidates.Clear();
    }

    /// <summary>Sweeps a capsule along y for the character controller; the normal faces against the motion.</summary>
    internal bool SweepCapsule(PhysicsBody ignore, int layerMask, float radius, float halfLength, Vector3 position, Vector3 direction,
        float distance, out float hitDistance, out Vector3 hitNormal, out Vector3 hitPoint)
    {
        hitDistance = distance;
        hitPoint = Vector3.Zero;
        hitNormal = Vector3.Zero;
        queryIgnore = ignore;
        queryMask = layerMask;
        queryOrigin = position;
        queryDirection = direction;
        queryCapsule.Radius = radius;
        queryCapsule.Length = halfLength * 2f;
        touchNormal = Vector3.Zero;
        var orientation = JQuaternion.Identity;
        JVector p = position;
        JVector d = direction;
        var found = jitter.DynamicTree.SweepCastCapsule(radius, halfLength, orientation, p, d, distance, sweepPre, sweepPost,
            out var proxy, out _, out var pointB, out var normal, out var lambda);
        queryIgnore = null;
        if (!found || proxy is not ColliderShape s)
            return false;
        // Jitter2 gives the normal along the motion; a touch at the start gives none (the filter found one).
        var n = lambda > 0f ? -(Vector3)normal : touchNormal;
        hitDistance = lambda;
        hitNormal = n.LengthSquared() > 0f ? Vector3.Normalize(n) : -direction;
        hitPoint = (Vector3)pointB + direction * lambda;
        _ = s;
        return true;
    }

    /// <summary>Solid still shapes the capsule overlaps now, with the push that separates it from each.</summary>
    internal int Depenetrate(PhysicsBody ignore, int layerMask, float radius, float halfLength, ref Vector3 position)
    {
        queryIgnore = ignore;
        queryMask = layerMask;
        queryCapsule.Radius = radius;
        queryCapsule.Length = halfLength * 2f;
        var capsule = queryCapsule;
        var reach = new Vector3(radius, radius + halfLength, radius);
        var box = new JBoundingBox(position - reach, position + reach);
        overlapCandidates.Clear();
        var sink = new ProxySink(overlapCandidates);
        jitter.DynamicTree.Query(ref sink, in box);
        CollectionsMarshal.AsSpan(overlapCandidates).Sort(byColliderId);
        var pushes = 0;
        var identity = JQuaternion.Identity;
        for (var i = 0; i < overlapCandidates.Count; i++)
        {
            if (overlapCandidates[i] is not ColliderShape s || !AcceptsSolidStill(s))
                continue;
            var body = s.RigidBody;
            JQuaternion o = body.Orientation;
            JVector bp = body.Position;
            JVector cp = position;
            if (!NarrowPhase.Collision(capsule, s, identity, o, cp, bp, out _, out _, out var normal, out var depth) || depth <= 0f)
                continue;
            // The normal's dot with (point on the capsule − point on the other) is the depth: push the capsule against it.
            position -= (Vector3)normal * (depth + CharacterController.ContactOffset);
            pushes++;
        }
        overlapCandidates.Clear();
        queryIgnore = null;
        return pushes;
    }
}
