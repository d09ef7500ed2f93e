/*
 * Copies a game object tree in two passes that share one map from originals to copies. CopyTree
 * first makes every object and component and records the pairs; CopyFields then fills in the field
 * values, looking up each engine reference in the finished map. Activation is suppressed during
 * both passes, so no copy wakes with unset fields. Instantiate then wakes the copy unless an outer
 * suppression still holds, while InstantiateAsleep switches its root off first.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace NozzleRush.Engine;

/// <summary>
/// Instantiate: deep-copies an object tree. Public fields (and [SerializeField] private ones) are copied;
/// references to objects inside the copied tree point at the copies, references outside it are kept;
/// arrays, lists and [Serializable] plain classes are copied element by element; assets are shared.
/// </summary>
public static class Cloner
{
    /// <summary>Original → copy for every game object and component of one Instantiate.</summary>
    public sealed class Map
    {
        /// <summary>
        /// Keyed by identity, so an Equals override on an engine object cannot merge two originals.
        /// </summary>
        internal readonly Dictionary<EngineObject, EngineObject> pairs = new(ReferenceEqualityComparer.Instance);

        /// <summary>Maps nothing; never written.</summary>
        internal static readonly Map Empty = new();

        /// <summary>
        /// Returns its argument unchanged when that is null or lies outside the copied tree. The
        /// cast back to T holds because a copy has the same runtime type as its original.
        /// </summary>
        public T Remap<T>(T original) where T : class =>
            original is EngineObject eo && pairs.TryGetValue(eo, out var copy) ? (T)(object)copy : original;
    }

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    internal static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation) =>
        Instantiate(original, parent, worldPositionStays, position, rotation, out _);

    /// <summary>As Instantiate, also giving the map from the original's objects to the copy's.</summary>
    internal static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation, out Map map)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
            throw new ArgumentException($"cannot instantiate destroyed object '{original.name}'", nameof(original));
        var runtime = parent?.gameObject.runtime ?? Runtime.Require();
        runtime.BeginSuppressActivation();
        GameObject copy;
        try
        {
            map = new Map();
            // The whole tree must exist before any field is copied: a field may refer to an object
            // that comes later in the tree, and without its pair in the map the copy would point
            // back at the original.
            copy = CopyTree(original, parent, runtime, map);
            CopyFields(original, map);
            var t = copy.transform;
            // An explicit position wins over worldPositionStays, and a missing rotation then means
            // identity. With neither branch taken, the local pose set by CopyTree stands, now
            // relative to the new parent.
            if (position is not null)
            {
                t.position = position.Value;
                t.rotation = rotation ?? Quaternion.Identity;
            }
            else if (parent is not null && worldPositionStays)
            {
                t.position = original.transform.position;
                t.rotation = original.transform.rotation;
            }
        }
        finally
        {
            // In a finally block, so that an exception during the copy does not leave activation
            // suppressed for the rest of the runtime.
            runtime.EndSuppressActivation();
        }
        // Inside a scene build the load wakes the whole scene once it is complete.
        if (!runtime.ActivationSuppressed)
            runtime.ActivateTree(copy);
        PhysicsWorld.MakeBodiesAhead(runtime, copy);
        return copy;
    }

    /// <summary>A copy at the original's pose with its root switched off, so that nothing in it has woken.</summary>
    internal static GameObject InstantiateAsleep(GameObject original, out Map map)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
            throw new ArgumentException($"cannot instantiate destroyed object '{original.name}'", nameof(original));
        var runtime = Runtime.Require();
        runtime.BeginSuppressActivation();
        try
        {
            map = new Map();
            var copy = CopyTree(original, null, runtime, map);
            CopyFields(original, map);
            // Has to come before suppression ends, so that the copy is already inactive by then.
            // No ActivateTree call follows here.
            copy.SetActive(false);
            PhysicsWorld.MakeBodiesAhead(runtime, copy);
            return copy;
        }
        finally
        {
            runtime.EndSuppressActivation();
        }
    }

    private static GameObject CopyTree(GameObject source, Transform? parent, Runtime runtime, Map map)
    {
        var go = parent is null ? new GameObject(source.name) : new GameObject(source.name, parent);
        go.tag = source.tag;
        go.layer = source.layer;
        if (!source.activeSelf)
            go.SetActive(false);
        go.transform.CopyLocalFrom(source.transform);
        map.pairs[source] = go;
        map.pairs[source.transform] = go.transform;
        var comps = source.components;
        // Starts at 1 because the transform holds slot 0: it came with the new game object and was
        // mapped and posed above.
        for (var i = 1; i < comps.Count; i++)
        {
            var original = comps[i];
            if (original.IsDestroyed)
                continue;
            // Accepts a non-public parameterless constructor too; a component type with none at
            // all makes this throw.
            var component = (Component)Activator.CreateInstance(original.GetType(), nonPublic: true)!;
            go.AddComponent(component);
            map.pairs[original] = component;
        }
        var kids = source.transform.children;
        for (var i = 0; i < kids.Count; i++)
            CopyTree(kids[i].gameObject, go.transform, runtime, map);
        return go;
    }

    private static void CopyFields(GameObject source, Map map)
    {
        var comps = source.components;
        for (var i = 1; i < comps.Count; i++)
        {
            var original = comps[i];
            // Components that CopyTree skipped as destroyed have no pair and are passed over here.
            if (!map.pairs.TryGetValue(original, out var copyObj))
                continue;
            var copy = (Component)copyObj;
            foreach (var field in FieldsOf(original.GetType()))
                field.SetValue(copy, CopyValue(field.GetValue(original), map));
            // Runs after the field loop, so an override sees the copied fields and can use the map
            // to redirect private references.
            copy.CopyFrom(original, map);
        }
        var kids = source.transform.children;
        for (var i = 0; i < kids.Count; i++)
            CopyFields(kids[i].gameObject, map);
    }

    internal static T MatchComponent<T>(T original, GameObject copy) where T : Component
    {
        // Same position in the same relative object: walk the path from the original's root.
        var path = new List<int>();
        // Collects sibling indices from the component upwards, so the list is read backwards on
        // the way down. For child 2 of the root's child 0 the path is [2, 0], followed as
        // GetChild(0), then GetChild(2). The copy must have the same child and component order as
        // the original's whole tree.
        for (var t = original.transform; t != original.transform.root && t.parent is not null; t = t.parent)
            path.Add(t.GetSiblingIndex());
        var target = copy.transform;
        for (var i = path.Count - 1; i >= 0; i--)
            target = target.GetChild(path[i]);
        var index = original.gameObject.components.IndexOf(original);
        return (T)target.gameObject.components[index];
    }

    /// <summary>The fields Instantiate copies and content documents set for a type, base types first.</summary>
    public static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var chain = new Stack<Type>();
        // Stops at Component, keeping its owner and lifecycle fields out of the copy. Behaviour is
        // not a stop, so its enabledValue is copied and a disabled behaviour stays disabled.
        for (var c = t; c is not null && c != typeof(Component) && c != typeof(EngineObject) && c != typeof(object); c = c.BaseType)
            chain.Push(c);
        var list = new List<FieldInfo>();
        while (chain.Count > 0)
        {
            var c = chain.Pop();
            // Reads each level separately because GetFields on a derived type leaves out the
            // private fields of its bases; DeclaredOnly keeps inherited ones from being listed
            // twice.
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsSerialized(f))
                    list.Add(f);
            }
        }
        return list.ToArray();
    });

    private static bool IsSerialized(FieldInfo f)
    {
        // These exclusions hold even for public or [SerializeField] fields. Leaving out delegates
        // means a copy does not inherit the original's subscribers.
        if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false) || typeof(Delegate).IsAssignableFrom(f.FieldType))
            return false;
        return f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false);
    }

    /// <summary>
    /// Recurses through containers and plain classes. Only engine objects are in the map, so two
    /// fields sharing one list or plain object each get their own copy of it.
    /// </summary>
    internal static object? CopyValue(object? value, Map map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.pairs.TryGetValue(eo, out var copy) ? copy : eo;
            case string:
                return value;
            case Array array:
            {
                var elementType = array.GetType().GetElementType()!;
                // Primitive and enum elements hold no references to redirect, so a shallow clone
                // is enough.
                if (elementType.IsPrimitive || elementType.IsEnum)
                    return array.Clone();
                var result = Array.CreateInstance(elementType, array.Length);
                for (var i = 0; i < array.Length; i++)
                    result.SetValue(CopyValue(array.GetValue(i), map), i);
                return result;
            }
        }
        var type = value.GetType();
        // Structs are taken whole, without walking their fields.
        if (type.IsValueType)
            return value;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            // Passes the count as the list's capacity, so filling it does not regrow the storage.
            var result = (IList)Activator.CreateInstance(type, source.Count)!;
            foreach (var item in source)
                result.Add(CopyValue(item, map));
            return result;
        }
        // Needs both the attribute on the type itself and a public parameterless constructor; a
        // class lacking either is shared by reference.
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            var result = Activator.CreateInstance(type)!;
            foreach (var f in FieldsOf(type))
                f.SetValue(result, CopyValue(f.GetValue(value), map));
            return result;
        }
        return value; // assets and other shared objects
    }
}
