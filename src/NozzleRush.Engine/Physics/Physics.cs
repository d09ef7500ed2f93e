using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>
/// Queries and settings of the current game's physics world. Queries see the world as of the last physics step,
/// plus any bodies and colliders added since; call <see cref="SyncTransforms"/> first to also see transforms moved
/// since the step.
/// </summary>
public static class Physics
{
    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    public const int AllLayers = -1;

    private static PhysicsWorld World => PhysicsWorld.For(Runtime.Require());

    /// <summary>Every contact that begins: both colliders and their speed against each other, before the components'
    /// OnCollisionEnter. Called inside the physics step's dispatch: change no body from it.</summary>
    public static event Action<Collider, Collider, float>? contactBegan
    {
        add => World.contactBegan += value;
        remove
        {
            // Leaving at shutdown must not make a world again.
            if (Runtime.Current?.FindService<PhysicsWorld>() is { } world)
                world.contactBegan -= value;
        }
    }

    /// <summary>
    /// Starts making the physics world of a runtime with <paramref name="options"/> on a worker thread, so that the
    /// runtime's first use of physics finds it made. Call once, as the game starts.
    /// </summary>
    public static void PrepareWorld(RuntimeOptions options) => PhysicsWorld.MakeAhead(options);

    /// <summary>A fingerprint of the poses and velocities of <paramref name="runtime"/>'s moving bodies (0 without a physics world); equal runs give equal hashes.</summary>
    public static ulong StateHash(Runtime runtime) => runtime.FindService<PhysicsWorld>()?.StateHash() ?? 0;

    public static Vector3 gravity
    {
        get => World.gravity;
        set => World.gravity = value;
    }

    /// <summary>Whether queries report triggers when they do not say (<see cref="QueryTriggerInteraction.UseGlobal"/>).</summary>
    public static bool queriesHitTriggers
    {
        get => World.queriesHitTriggers;
        set => World.queriesHitTriggers = value;
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !World.CollidesWith(layer1, layer2);

    /// <summary>Moves bodies to transforms changed since the last step, so queries see them now.</summary>
    public static void SyncTransforms()
    {
        var w = World;
        w.Flush();
        w.SyncTransformsToBodies();
        w.Flush();
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = World;
        return w.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, w.Triggers(queryTriggerInteraction));
    }

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider along the ray, nearest first (allocates an array; see the list overload).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<RaycastHit>();
        RaycastAll(origin, direction, list, maxDistance, layerMask, queryTriggerInteraction);
        return list.ToArray();
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Appends every hit to <paramref name="results"/>; returns how many were added.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = World;
        var before = results.Count;
        w.RaycastAll(origin, direction, results, maxDistance, layerMask, w.Triggers(queryTriggerInteraction));
        return results.Count - before;
    }

    /// <summary>Colliders whose exact shapes reach into the sphere (allocates an array; see the list overload).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        OverlapSphere(position, radius, list, layerMask, queryTriggerInteraction);
        return list.ToArray();
    }

    public static int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = World;
        var before = results.Count;
        w.OverlapSphere(position, radius, results, layerMask, w.Triggers(queryTriggerInteraction));
        return results.Count - before;
    }
}
