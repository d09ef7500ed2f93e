using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace NozzleRush.Engine;

/// <summary>
/// Puts a reused component back into the state a fresh copy of its template has before Awake: the fields
/// Instantiate copies come from the template (references inside the tree to the instance's own objects), and a game
/// type's other fields go back to what its constructor gives them (its collections emptied). Compiled once per type,
/// so a reset boxes nothing; arrays and lists are refilled in place when their length allows.
/// </summary>
/// <remarks>
/// A game type's non-copied field that its constructor sets to an object other than a collection (a scratch buffer,
/// say) is kept as it is: the reset cannot know how to empty it. Engine components reset their own inner state in
/// <see cref="Component.ResetForReuse"/>.
/// </remarks>
internal static class ComponentReset
{
    private static readonly ConcurrentDictionary<Type, Action<object, object, Cloner.Map>> copiers = new();
    private static readonly ConcurrentDictionary<Type, Action<object>?> restorers = new();
    private static readonly ConcurrentDictionary<Type, Action<object>?> addedRestorers = new();
    private static readonly Assembly engine = typeof(Component).Assembly;

    /// <summary>Resets <paramref name="instance"/> to <paramref name="template"/>, a component of the same type.</summary>
    public static void Reset(Component template, Component instance, Cloner.Map map)
    {
        var type = instance.GetType();
        copiers.GetOrAdd(type, static t => CompileCopier(t))(template, instance, map);
        restorers.GetOrAdd(type, static t => CompileRestorer(t, false))?.Invoke(instance);
        instance.ResetForReuse();
    }

    /// <summary>
    /// Compiles the field copies of <paramref name="template"/>'s component types on a worker thread, so that the first
    /// reuse of a copy does not pay for them in play (a few milliseconds a type, most of it compiling). The copies only
    /// read types; the constructor state stays with the first reset, on the main thread, since a game type's
    /// constructor may draw on the runtime.
    /// </summary>
    public static void CompileAhead(GameObject template)
    {
        var types = new HashSet<Type>();
        Collect(template, types);
        types.RemoveWhere(copiers.ContainsKey);
        if (types.Count == 0)
            return;
        ThreadPool.UnsafeQueueUserWorkItem(static types =>
        {
            foreach (var type in types)
                copiers.GetOrAdd(type, static t => CompileCopier(t));
        }, types, preferLocal: false);
    }

    /// <summary>Whether <paramref name="type"/>'s field copy is compiled.</summary>
    internal static bool HasCopier(Type type) => copiers.ContainsKey(type);

    private static void Collect(GameObject go, HashSet<Type> types)
    {
        var components = go.components;
        for (var i = 1; i < components.Count; i++)
            types.Add(components[i].GetType());
        var children = go.transform.children;
        for (var i = 0; i < children.Count; i++)
            Collect(children[i].gameObject, types);
    }

    /// <summary>A component the template does not have (added while the copy lived): its constructor's state, every field.</summary>
    public static void ResetAdded(Component instance)
    {
        addedRestorers.GetOrAdd(instance.GetType(), static t => CompileRestorer(t, true))?.Invoke(instance);
        instance.ResetForReuse();
    }

    private static Action<object, object, Cloner.Map> CompileCopier(Type type)
    {
        var src = Expression.Parameter(typeof(object), "src");
        var dst = Expression.Parameter(typeof(object), "dst");
        var map = Expression.Parameter(typeof(Cloner.Map), "map");
        var s = Expression.Variable(type, "s");
        var d = Expression.Variable(type, "d");
        var body = new List<Expression> { Expression.Assign(s, Expression.Convert(src, type)), Expression.Assign(d, Expression.Convert(dst, type)) };
        foreach (var field in Cloner.FieldsOf(type))
        {
            var copy = Expression.Call(CopyMethod(field.FieldType), Expression.Field(s, field), Expression.Field(d, field), map);
            body.Add(Expression.Assign(Expression.Field(d, field), copy));
        }
        body.Add(Expression.Empty());
        return Expression.Lambda<Action<object, object, Cloner.Map>>(Expression.Block([s, d], body), src, dst, map).Compile();
    }

    private static MethodInfo CopyMethod(Type fieldType)
    {
        string name;
        Type argument = fieldType;
        if (fieldType.IsValueType || fieldType == typeof(string))
        {
            name = nameof(CopySame);
        }
        else if (fieldType.IsArray && fieldType.GetArrayRank() == 1)
        {
            name = nameof(CopyArray);
            argument = fieldType.GetElementType()!;
        }
        else if (fieldType.IsGenericType && fieldType.GetGenericTypeDefinition() == typeof(List<>))
        {
            name = nameof(CopyList);
            argument = fieldType.GetGenericArguments()[0];
        }
        else if (fieldType.IsDefined(typeof(SerializableAttribute), false) && fieldType.GetConstructor(Type.EmptyTypes) is not null)
        {
            name = nameof(CopyObject);
        }
        else
        {
            name = nameof(CopyReference);
        }
        return typeof(ComponentReset).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(argument);
    }

    private static T CopySame<T>(T src, T dst, Cloner.Map map) => src;

    // Objects inside the copied tree map to the instance's own; assets and outside objects are shared.
    private static T? CopyReference<T>(T? src, T? dst, Cloner.Map map) where T : class => src is null ? null : map.Remap(src);

    private static TElement[]? CopyArray<TElement>(TElement[]? src, TElement[]? dst, Cloner.Map map)
    {
        if (src is null)
            return null;
        if (dst is null || ReferenceEquals(dst, src) || dst.Length != src.Length)
            return (TElement[]?)Cloner.CopyValue(src, map);
        if (typeof(TElement).IsValueType)
        {
            Array.Copy(src, dst, src.Length);
        }
        else
        {
            for (var i = 0; i < src.Length; i++)
                dst[i] = CopyElement(src[i], dst[i], map);
        }
        return dst;
    }

    private static List<TElement>? CopyList<TElement>(List<TElement>? src, List<TElement>? dst, Cloner.Map map)
    {
        if (src is null)
            return null;
        if (dst is null || ReferenceEquals(dst, src))
            return (List<TElement>?)Cloner.CopyValue(src, map);
        if (typeof(TElement).IsValueType)
        {
            dst.Clear();
            dst.AddRange(src);
            return dst;
        }
        var kept = Math.Min(src.Count, dst.Count);
        for (var i = 0; i < kept; i++)
            dst[i] = CopyElement(src[i], dst[i], map);
        if (dst.Count > src.Count)
            dst.RemoveRange(src.Count, dst.Count - src.Count);
        for (var i = kept; i < src.Count; i++)
            dst.Add((TElement)Cloner.CopyValue(src[i], map)!);
        return dst;
    }

    // A plain [Serializable] element is refilled where it is; anything else is copied as Instantiate copies it.
    private static TElement CopyElement<TElement>(TElement src, TElement dst, Cloner.Map map)
    {
        if (src is null)
            return src;
        if (dst is not null && !ReferenceEquals(src, dst) && src.GetType() == dst.GetType() && src is not EngineObject
            && src.GetType().IsDefined(typeof(SerializableAttribute), false))
        {
            copiers.GetOrAdd(src.GetType(), static t => CompileCopier(t))(src, dst, map);
            return dst;
        }
        return (TElement)Cloner.CopyValue(src, map)!;
    }

    private static T? CopyObject<T>(T? src, T? dst, Cloner.Map map) where T : class
    {
        if (src is null)
            return null;
        if (dst is null || ReferenceEquals(dst, src) || dst.GetType() != src.GetType())
            return (T?)Cloner.CopyValue(src, map);
        copiers.GetOrAdd(src.GetType(), static t => CompileCopier(t))(src, dst, map);
        return dst;
    }

    /// <summary>
    /// Sets a game type's fields that Instantiate does not copy (or, with <paramref name="all"/>, every field) back to a
    /// fresh instance's: values and references to what the constructor gave, collections the constructor made emptied
    /// in place. Null when there are none.
    /// </summary>
    private static Action<object>? CompileRestorer(Type type, bool all)
    {
        if (type.Assembly == engine)
            return null;
        object pristine;
        try
        {
            pristine = Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception ex) when (ex is MissingMethodException or TargetInvocationException or MemberAccessException)
        {
            return null;
        }
        var copied = all ? [] : new HashSet<FieldInfo>(Cloner.FieldsOf(type));
        var dst = Expression.Parameter(typeof(object), "dst");
        var d = Expression.Variable(type, "d");
        var body = new List<Expression> { Expression.Assign(d, Expression.Convert(dst, type)) };
        for (var c = type; c is not null && c.Assembly != engine; c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (copied.Contains(f) || f.IsLiteral)
                    continue;
                var fresh = f.GetValue(pristine);
                var field = Expression.Field(d, f);
                var clear = f.FieldType.IsValueType ? null : f.FieldType.GetMethod("Clear", Type.EmptyTypes);
                if (fresh is not null && !f.FieldType.IsValueType && f.FieldType != typeof(string))
                {
                    // A collection of its own: emptied, not shared with the pristine copy.
                    if (clear is not null)
                        body.Add(Expression.IfThen(Expression.NotEqual(field, Expression.Constant(null, f.FieldType)), Expression.Call(field, clear)));
                    continue;
                }
                if (f.IsInitOnly)
                    continue;
                body.Add(Expression.Assign(field, Expression.Constant(fresh, f.FieldType)));
            }
        }
        if (body.Count == 1)
            return null;
        body.Add(Expression.Empty());
        return Expression.Lambda<Action<object>>(Expression.Block([d], body), dst).Compile();
    }
}
