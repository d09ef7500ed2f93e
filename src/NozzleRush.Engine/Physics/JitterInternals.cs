using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;

namespace NozzleRush.Engine;

/// <summary>
/// The Jitter2 internals the engine reaches past the public API, all here. Each is a field of Jitter2
/// <see cref="SupportedVersion"/> (read in its source); a test fails when one is gone or the package moves on, so a
/// new version is read again before it ships. None of them changes what Jitter2 computes: shape ids are renewed where
/// a new shape would take them, collections are only given room ahead (a list's or a hash set's order is the order
/// of its adds and removes, never of its capacity) or pools filled with objects Jitter2 would make the same way when
/// its pool ran dry, and a body or constraint made earlier is put into the world step for step as Jitter2 puts a new one.
/// </summary>
internal static class JitterInternals
{
    public const string SupportedVersion = "2.13.0";

    /// <summary>The Jitter2 version in use (its informational version without the commit).</summary>
    public static string LoadedVersion { get; } =
        typeof(World).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "";

    /// <summary>Bodies a pooled island has room for; the largest pile on levels 3 and 10 is 17.</summary>
    public const int IslandBodies = 32;

    /// <summary>
    /// Contacts and connections a body starts with room for: a ball in a pile touches up to about six, but a heavy
    /// crate fired into level 11's last pile touched a dozen, and its set grew in play.
    /// </summary>
    public const int BodyContacts = 16;

    /// <summary>
    /// Contacts a static body starts with room for: a floor under a stream of balls touched 24 at once on levels 2, 7
    /// and 13, and its set grew in play each time it passed its room.
    /// </summary>
    public const int StaticBodyContacts = 64;

    /// <summary>
    /// Shapes a body starts with room for: Jitter2 gives it room for one, and a shot with a trigger beside its solid
    /// sphere grew its list as it was fired, each time a body made ahead was first used.
    /// </summary>
    public const int BodyShapes = 4;

    /// <summary>Hits a swept shape's query has room for in one step.</summary>
    public const int SweepHits = 8;

    /// <summary>
    /// Hits the first <see cref="CrowdedSweeps"/> queries have room for: a shot swept through a heap of ragdoll
    /// bones (level 2) met 9–16 in one step. Shots swept at once are few, and Jitter2 hands them the queries in order.
    /// </summary>
    public const int CrowdedSweepHits = 32;

    /// <summary>Sweep queries with room for <see cref="CrowdedSweepHits"/>; the rest have <see cref="SweepHits"/>.</summary>
    public const int CrowdedSweeps = 8;

    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.NonPublic;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = nameof(Shape.ShapeId))]
    public static extern ref ulong ShapeId(Shape shape);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "memRigidBodies")]
    private static extern ref PartitionedBuffer<RigidBodyData> BodyMemory(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "bodies")]
    private static extern ref PartitionedSet<RigidBody> Bodies(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islands")]
    private static extern ref PartitionedSet<Island> Islands(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "AddToActiveList")]
    private static extern void AddToActiveList(World world, Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_Handle")]
    private static extern void SetHandle(RigidBody body, JHandle<RigidBodyData> handle);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "SetDefaultMassInertia")]
    private static extern void SetDefaultMassInertia(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = nameof(RigidBody.RigidBodyId))]
    private static extern ref ulong BodyId(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "memConstraints")]
    private static extern ref PartitionedBuffer<ConstraintData> ConstraintMemory(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "memSmallConstraints")]
    private static extern ref PartitionedBuffer<SmallConstraintData> SmallConstraintMemory(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Create")]
    private static extern void CreateIn(Constraint constraint, JHandle<ConstraintData> handle, RigidBody body1, RigidBody body2);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Create")]
    private static extern void CreateIn(Constraint constraint, JHandle<SmallConstraintData> handle, RigidBody body1, RigidBody body2);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "UpdateConstraintActivation")]
    private static extern void UpdateConstraintActivation(World world, Constraint constraint);

    // The island helper is a class Jitter2 keeps to itself; its methods are bound once.
    private static readonly Action<PartitionedSet<Island>, Stack<Island>, RigidBody>? BodyAdded =
        typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper")?
            .GetMethod("BodyAdded", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static, [typeof(PartitionedSet<Island>), typeof(Stack<Island>), typeof(RigidBody)])?
            .CreateDelegate<Action<PartitionedSet<Island>, Stack<Island>, RigidBody>>();

    private static readonly Action<PartitionedSet<Island>, Stack<Island>, Constraint>? ConstraintCreated =
        typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper")?
            .GetMethod("ConstraintCreated", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static, [typeof(PartitionedSet<Island>), typeof(Stack<Island>), typeof(Constraint)])?
            .CreateDelegate<Action<PartitionedSet<Island>, Stack<Island>, Constraint>>();

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> BodiesOf(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> ConnectionsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalShapes")]
    private static extern ref List<RigidBodyShape> ShapesOf(RigidBody body);

    /// <summary>
    /// Gives a new world room for <paramref name="bodies"/> bodies, <paramref name="contacts"/> contacts,
    /// <paramref name="changes"/> contacts made or broken in one step and as many swept bodies, so that play below
    /// those counts allocates nothing in Jitter2's step:
    /// <list type="bullet">
    /// <item>islands: Jitter2 takes one from its pool for every body added and every split, and makes a new, empty
    /// one only when the pool is empty; pooled islands with room keep their sets from growing as piles merge;</item>
    /// <item>contacts: pooled the same way, with their table's shards and the per-step island order;</item>
    /// <item>a step's new and broken contacts, islands put to sleep, and the sweep's bodies, shapes, queries and hits;</item>
    /// <item>the broad phase's list of the shapes that left their boxes in a step and its free tree nodes, room for
    /// <paramref name="shapes"/> shapes;</item>
    /// <item>the sweep's shape order (made by Jitter2 once a process).</item>
    /// </list>
    /// </summary>
    public static void Prewarm(World world, int bodies, int shapes, int contacts, int changes)
    {
        var islands = IslandPool(world);
        islands.EnsureCapacity(islands.Count + bodies);
        for (var i = 0; i < bodies; i++)
        {
            var island = new Island();
            BodiesOf(island).EnsureCapacity(IslandBodies);
            islands.Push(island);
        }
        var arbiters = ArbiterPool(world);
        arbiters.EnsureCapacity(arbiters.Count + contacts);
        for (var i = 0; i < contacts; i++)
            arbiters.Push(new Arbiter());

        var table = Field(world, "arbiters");
        var shards = (Dictionary<ArbiterKey, Arbiter>[])Field(table, "dictionaries");
        foreach (var shard in shards)
            shard.EnsureCapacity(Math.Max(16, 4 * contacts / shards.Length));
        ((Dictionary<int, int>)Field(world, "handleToIsland")).EnsureCapacity(bodies);
        SetCapacity(Field(world, "islandRanges"), bodies);
        foreach (var name in (ReadOnlySpan<string>)["sortedContacts", "sortedSmallConstraints", "sortedConstraints"])
            SetCapacity(Field(world, name), contacts);
        foreach (var name in (ReadOnlySpan<string>)["deferredArbiters", "brokenArbiters"])
        {
            var bag = Field(world, name);
            Method(bag.GetType(), "EnsureCapacity").Invoke(bag, [changes]);
        }
        ((List<Arbiter>)Field(world, "dispatchArbiters")).Capacity = changes;
        ((List<Arbiter>)Field(world, "retiredArbiters")).Capacity = changes;
        var sleeping = Field(world, "inactivateIslands");
        Method(sleeping.GetType(), "EnsureCapacity").Invoke(sleeping, [bodies]);

        var tree = world.DynamicTree;
        // How many shapes leave their boxes in a step differs from process to process for the same play: a box is
        // widened by a random share of the shape's speed, and the shapes take those draws in the order their
        // islands woke, which follows the islands' hash sets and so the objects' hash codes.
        var moved = Field(tree, "movedProxies");
        var movedArray = moved.GetType().GetField("array", Instance) ?? throw Missing(moved.GetType(), "array");
        if (((Array)movedArray.GetValue(moved)!).Length < shapes)
            movedArray.SetValue(moved, new IDynamicTreeProxy[shapes]);

        // A removed shape's two tree nodes go to a free list.
        ((Stack<int>)Field(tree, "freeNodes")).EnsureCapacity(2 * shapes);

        // The sweep sorts its shapes with a lambda Jitter2 makes at its first sweep: made here, as the compiler would.
        FillSweepOrder();

        ((List<RigidBody>)Field(world, "ccdBodies")).Capacity = changes;
        ((HashSet<RigidBody>)Field(world, "ccdBodySet")).EnsureCapacity(changes);
        ((List<RigidBodyShape>)Field(world, "ccdShapes")).Capacity = changes;
        ((List<Arbiter>)Field(world, "ccdContacts")).Capacity = changes;
        ((Dictionary<ArbiterKey, Arbiter>)Field(world, "ccdPairs")).EnsureCapacity(changes);
        // A swept shape's query is made when more shapes are swept in a step than ever before, with an empty hit list.
        var queries = Field(world, "ccdQueries");
        SetCapacity(queries, changes);
        var add = Method(queries.GetType(), "Add");
        var queryType = queries.GetType().GetGenericArguments()[0];
        for (var i = 0; i < changes; i++)
        {
            var query = Activator.CreateInstance(queryType, world)!;
            SetCapacity(queryType.GetField("Hits")?.GetValue(query) ?? throw Missing(queryType, "Hits"), i < CrowdedSweeps ? CrowdedSweepHits : SweepHits);
            add.Invoke(queries, [query]);
        }
    }

    /// <summary>
    /// Gives this thread's island-split search (two queues and two lists, made by Jitter2 per thread at the first
    /// split) room for an island of <paramref name="bodies"/> bodies. Called on the thread that steps the world,
    /// which need not be the one that made it.
    /// </summary>
    public static void RoomToSplitIslands(int bodies)
    {
        var helper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper") ?? throw Missing(typeof(World), "IslandHelper");
        foreach (var name in (ReadOnlySpan<string>)["leftSearchQueue", "rightSearchQueue"])
        {
            var field = helper.GetField(name, BindingFlags.Static | BindingFlags.NonPublic) ?? throw Missing(helper, name);
            if (field.GetValue(null) is Queue<RigidBody> queue)
                queue.EnsureCapacity(bodies);
            else
                field.SetValue(null, new Queue<RigidBody>(bodies));
        }
        foreach (var name in (ReadOnlySpan<string>)["visitedBodiesLeft", "visitedBodiesRight"])
        {
            var field = helper.GetField(name, BindingFlags.Static | BindingFlags.NonPublic) ?? throw Missing(helper, name);
            if (field.GetValue(null) is List<RigidBody> list)
                list.Capacity = Math.Max(list.Capacity, bodies);
            else
                field.SetValue(null, new List<RigidBody>(bodies));
        }
    }

    /// <summary>
    /// Fills the compiler's cache of the sweep's shape order (a lambda with no captures, kept in a static field of
    /// the world's closure class) with the delegate the compiler makes there at its first use, if it is still empty.
    /// </summary>
    private static void FillSweepOrder()
    {
        var (cache, order, closure) = sweepOrder ??= FindSweepOrder();
        if (cache.GetValue(null) is null)
            cache.SetValue(null, order.CreateDelegate<Comparison<RigidBodyShape>>(closure));
    }

    private static (FieldInfo cache, MethodInfo order, object closure)? sweepOrder;

    /// <summary>The sweep order's cache field, its method and the closure instance the method is bound to.</summary>
    private static (FieldInfo cache, MethodInfo order, object closure) FindSweepOrder()
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        var closureType = typeof(World).GetNestedType("<>c", BindingFlags.NonPublic) ?? throw Missing(typeof(World), "<>c");
        MethodInfo? order = null;
        foreach (var method in closureType.GetMethods(all))
        {
            var parameters = method.GetParameters();
            if (method.ReturnType == typeof(int) && parameters.Length == 2
                && parameters[0].ParameterType == typeof(RigidBodyShape) && parameters[1].ParameterType == typeof(RigidBodyShape))
            {
                if (order is not null)
                    throw Missing(closureType, "a single shape order");
                order = method;
            }
        }
        if (order is null)
            throw Missing(closureType, "the shape order");
        // The compiler names a lambda <Method>b__N_M and its cache <>9__N_M.
        var suffix = order.Name[(order.Name.LastIndexOf("b__", StringComparison.Ordinal) + 3)..];
        var cache = closureType.GetField("<>9__" + suffix, all) ?? throw Missing(closureType, "<>9__" + suffix);
        var closure = closureType.GetField("<>9", all)?.GetValue(null) ?? throw Missing(closureType, "<>9");
        return (cache, order, closure);
    }

    // The broad phase's pair table is of a type Jitter2 keeps to itself, so it is reached by reflection.
    private static readonly FieldInfo? PotentialPairs = typeof(DynamicTree).GetField("potentialPairs", Instance);
    private static readonly FieldInfo? PairSlots = PotentialPairs?.FieldType.GetField("Slots", BindingFlags.Public | BindingFlags.Instance);

    /// <summary>
    /// Swaps the broad phase's (empty) pair table for one of <paramref name="slots"/> empty slots; false, leaving the
    /// table as Jitter2 made it, when the fields are not there (the pair table's test notices).
    /// </summary>
    public static bool ReplacePairSlots(DynamicTree tree, int slots)
    {
        if (PairSlots?.FieldType.GetElementType() is not { } pair || PotentialPairs!.GetValue(tree) is not { } table)
            return false;
        PairSlots.SetValue(table, Array.CreateInstance(pair, slots));
        return true;
    }

    /// <summary>
    /// Gives a new body's contact set and connection list room for <paramref name="contacts"/> entries, and its shape
    /// list room for <see cref="BodyShapes"/>.
    /// </summary>
    public static void SizeBodyLists(RigidBody body, int contacts = BodyContacts)
    {
        var shapes = ShapesOf(body);
        if (shapes.Capacity < BodyShapes)
            shapes.Capacity = BodyShapes;
        ContactsOf(body).EnsureCapacity(contacts);
        var connections = ConnectionsOf(body);
        if (connections.Capacity < contacts)
            connections.Capacity = contacts;
    }

    /// <summary>
    /// A body made ahead and taken straight out of <paramref name="world"/>: Jitter2 makes a body only inside a world,
    /// and making one and removing it at once puts back every list and buffer as it was (each is a swap with its last
    /// entry, undone in reverse). <see cref="Readmit"/> puts it back as a new body.
    /// </summary>
    public static RigidBody MakeDetached(World world)
    {
        if (BodyAdded is null)
            throw Missing(typeof(World), "IslandHelper.BodyAdded");
        var body = world.CreateRigidBody();
        SizeBodyLists(body);
        world.Remove(body);
        return body;
    }

    /// <summary>
    /// Puts a body from <see cref="MakeDetached"/>, never used since, into its world as <see cref="World.CreateRigidBody"/>
    /// puts a new one: the same slot of the body buffer, the end of the body list, a pooled island, and a new id taken
    /// at the same moment, so the world goes on as if the body had been made here.
    /// </summary>
    public static void Readmit(RigidBody body)
    {
        var world = body.World;
        SetHandle(body, BodyMemory(world).Allocate(active: true, clear: true));
        body.Data.Orientation = JQuaternion.Identity;
        SetDefaultMassInertia(body);
        BodyId(body) = World.RequestId();
        body.Data._lockFlag = 0;
        body.Data.IsActive = true;
        Bodies(world).Add(body, active: true);
        BodyAdded!(Islands(world), IslandPool(world), body);
        AddToActiveList(world, body.Island);
    }

    /// <summary>
    /// <see cref="World.CreateConstraint{T}"/> between <paramref name="body1"/> and <paramref name="body2"/>, reusing
    /// <paramref name="removed"/> (a constraint of the same type already removed from the world, or null) instead of
    /// a new object: the same slot of the constraint buffer, a new id taken at the same moment, the same island
    /// bookkeeping. A constraint's settings all live in that buffer, which is cleared, so it is as a new one.
    /// </summary>
    public static T CreateConstraint<T>(World world, RigidBody body1, RigidBody body2, T? removed) where T : Constraint, new()
    {
        if (removed is null || removed.IsValid || removed.Body1.World != world || ConstraintCreated is null)
            return world.CreateConstraint<T>(body1, body2);
        if (!body1.IsValid || !body2.IsValid || body1 == body2 || body1.World != world || body2.World != world)
            return world.CreateConstraint<T>(body1, body2); // Jitter2 throws the reason
        var id = World.RequestId();
        if (removed.IsSmallConstraint)
        {
            CreateIn(removed, SmallConstraintMemory(world).Allocate(active: false, clear: true), body1, body2);
            removed.SmallHandle.Data.ConstraintId = id;
        }
        else
        {
            CreateIn(removed, ConstraintMemory(world).Allocate(active: false, clear: true), body1, body2);
            removed.Handle.Data.ConstraintId = id;
        }
        ConstraintCreated(Islands(world), IslandPool(world), removed);
        AddToActiveList(world, body1.Island);
        AddToActiveList(world, body2.Island);
        UpdateConstraintActivation(world, removed);
        return removed;
    }

    /// <summary>Gives a body's contact set room for <paramref name="contacts"/> (a static body has no connections).</summary>
    public static void RoomForContacts(RigidBody body, int contacts) => ContactsOf(body).EnsureCapacity(contacts);

    /// <summary>
    /// Gives a jointed body's connection list room for its constraints' entries (one each) and then for
    /// <see cref="BodyContacts"/> contacts as well: a ragdoll's torso holds twelve constraints.
    /// </summary>
    public static void RoomForConnections(RigidBody body)
    {
        var connections = ConnectionsOf(body);
        if (connections.Capacity < connections.Count + BodyContacts)
            connections.Capacity = connections.Count + BodyContacts;
    }

    /// <summary>Room in each island of the world's pool (for tests).</summary>
    internal static List<int> PooledIslandRoom(World world)
    {
        var room = new List<int>();
        foreach (var island in IslandPool(world))
            room.Add(BodiesOf(island).EnsureCapacity(0));
        return room;
    }

    /// <summary>Room in the set of the island <paramref name="island"/> (for tests).</summary>
    internal static int IslandRoom(Island island) => BodiesOf(island).EnsureCapacity(0);

    /// <summary>Room in the broad phase's list of shapes that left their boxes in a step (for tests).</summary>
    internal static int MovedShapeRoom(World world)
    {
        var moved = Field(world.DynamicTree, "movedProxies");
        return ((Array)(moved.GetType().GetField("array", Instance) ?? throw Missing(moved.GetType(), "array")).GetValue(moved)!).Length;
    }

    /// <summary>Room in a body's contact set, connection list and shape list (for tests).</summary>
    internal static (int contacts, int connections, int shapes) BodyListRoom(RigidBody body) =>
        (ContactsOf(body).EnsureCapacity(0), ConnectionsOf(body).Capacity, ShapesOf(body).Capacity);

    private static object Field(object owner, string name) =>
        (owner.GetType().GetField(name, Instance) ?? throw Missing(owner.GetType(), name)).GetValue(owner)
        ?? throw Missing(owner.GetType(), name);

    private static MethodInfo Method(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(int)])
        ?? type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public)
        ?? throw Missing(type, name);

    private static void SetCapacity(object list, int capacity) =>
        (list.GetType().GetProperty("Capacity") ?? throw Missing(list.GetType(), "Capacity")).SetValue(list, capacity);

    private static MissingMemberException Missing(Type type, string name) =>
        new($"Jitter2 {LoadedVersion}: {type.Name}.{name} is not there (the engine reaches it as in Jitter2 {SupportedVersion})");
}
