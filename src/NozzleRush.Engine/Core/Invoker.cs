using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace NozzleRush.Engine;

/// <summary>
/// Delayed calls by method name. They run after Update on scaled time, keep running while the object is
/// inactive or the behaviour disabled, and die with the component.
/// </summary>
internal sealed class Invoker(Runtime runtime)
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> methods = new();

    private sealed class Entry
    {
        public Behaviour target = null!;
        public string name = "";
        public Action<Behaviour> call = null!;
        public double due;
        public float repeat;
        public bool dead;
    }

    private readonly List<Entry> entries = new(SpareEntries * 2);
    // Finished entries, kept for the next calls: a shot's delayed reset every tenth of a second allocates nothing.
    // A few are made with the runtime, so that the first calls in play make none.
    private readonly Stack<Entry> spare = MakeSpares();
    private bool running;

    private const int SpareEntries = 16;

    private static Stack<Entry> MakeSpares()
    {
        var made = new Stack<Entry>(SpareEntries * 2);
        for (var i = 0; i < SpareEntries; i++)
            made.Push(new Entry());
        return made;
    }

    /// <summary>
    /// Finds <paramref name="methodName"/> on <paramref name="type"/> now rather than at its first delayed call;
    /// false (and an error in the log, as that call would write) when there is no such method.
    /// </summary>
    public bool Prepare(Type type, string methodName)
    {
        if (Resolve(type, methodName) is not null)
            return true;
        runtime.log.Error($"Trying to Invoke method: {type.Name}.{methodName} couldn't be called.");
        return false;
    }

    public int Count => entries.Count;

    public void Schedule(Behaviour target, string methodName, float delay, float repeat)
    {
        if (target.IsDestroyed)
            return;
        var call = Resolve(target.GetType(), methodName);
        if (call is null)
        {
            runtime.log.Error($"Trying to Invoke method: {target.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        var entry = spare.Count > 0 ? spare.Pop() : new Entry();
        entry.target = target;
        entry.name = methodName;
        entry.call = call;
        entry.due = runtime.time.time + Math.Max(0f, delay);
        entry.repeat = repeat;
        entry.dead = false;
        entries.Add(entry);
    }

    public void Cancel(Behaviour target, string? methodName)
    {
        foreach (var e in entries)
        {
            if (e.target == target && (methodName is null || e.name == methodName))
                e.dead = true;
        }
        if (!running)
            RemoveDead();
    }

    public bool IsInvoking(Behaviour target, string? methodName)
    {
        foreach (var e in entries)
        {
            if (!e.dead && e.target == target && (methodName is null || e.name == methodName))
                return true;
        }
        return false;
    }

    /// <summary>Runs the calls that are due at <paramref name="now"/>; calls scheduled while running wait for the next frame.</summary>
    public void Run(double now)
    {
        if (entries.Count == 0)
            return;
        running = true;
        var end = entries.Count;
        var removed = false;
        try
        {
            for (var i = 0; i < end; i++)
            {
                var e = entries[i];
                if (e.dead)
                {
                    removed = true;
                    continue;
                }
                if (e.target.IsDestroyed)
                {
                    e.dead = removed = true;
                    continue;
                }
                if (e.due > now)
                    continue;
                if (e.repeat > 0f)
                    e.due += e.repeat;
                else
                    e.dead = removed = true;
                try
                {
                    e.call(e.target);
                }
                catch (Exception ex)
                {
                    runtime.log.Exception(ex);
                }
            }
        }
        finally
        {
            running = false;
        }
        if (removed)
            RemoveDead();
    }

    public void Clear() => entries.Clear();

    private void RemoveDead()
    {
        var kept = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.dead)
            {
                entries[kept++] = e;
                continue;
            }
            e.target = null!;
            e.call = null!;
            spare.Push(e);
        }
        entries.RemoveRange(kept, entries.Count - kept);
    }

    private static Action<Behaviour>? Resolve(Type type, string name) => methods.GetOrAdd((type, name), static key => Build(key.Item1, key.Item2));

    private static Action<Behaviour>? Build(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var method = Find(t, name, flags);
            if (method is null)
                continue;
            return wrapped.GetOrAdd(method, static m => Wrap(m));
        }
        return null;
    }

    // One call per method, whichever subclass asks for it: the first delayed call through each subclass (a lock's,
    // a gem's, a missile's reset, all the suckable's) made the runtime emit an invoker for a new generic wrapper.
    private static readonly ConcurrentDictionary<MethodInfo, Action<Behaviour>> wrapped = new();

    private static Action<Behaviour> Wrap(MethodInfo method)
    {
        var t = method.DeclaringType!;
        var returns = method.ReturnType;
        if (returns == typeof(void))
            return (Action<Behaviour>)wrapAction.MakeGenericMethod(t).Invoke(null, [method])!;
        if (!returns.IsByRef && !returns.IsByRefLike && !returns.IsPointer)
            return (Action<Behaviour>)wrapFunc.MakeGenericMethod(t, returns).Invoke(null, [method])!;
        var parameter = Expression.Parameter(typeof(Behaviour), "b");
        var call = Expression.Call(Expression.Convert(parameter, t), method);
        return Expression.Lambda<Action<Behaviour>>(call, parameter).Compile();
    }

    // By name: listing all of a type's methods fills the runtime's cache of them (about 15 KB a type, in the frame
    // that first delays a call on it), a lookup by name only its entry for that name. Only a name shared by a generic
    // and a plain method needs the list; a name the type does not declare is looked for on its base type.
    private static MethodInfo? Find(Type t, string name, BindingFlags flags)
    {
        try
        {
            var found = t.GetMethod(name, flags, null, Type.EmptyTypes, null);
            return found is { IsGenericMethodDefinition: false } ? found : null;
        }
        catch (AmbiguousMatchException)
        {
            // A generic and a plain method of that name, both without parameters: look through them.
        }
        return t.GetMethods(flags).FirstOrDefault(m => m.Name == name && m.GetParameters().Length == 0 && !m.IsGenericMethodDefinition);
    }

    // Delegates bound to the method itself: compiling an expression per method cost the JIT about a millisecond each
    // while a level starts, and the game's own methods are already compiled.
    private static readonly MethodInfo wrapAction = typeof(Invoker).GetMethod(nameof(WrapAction), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo wrapFunc = typeof(Invoker).GetMethod(nameof(WrapFunc), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static Action<Behaviour> WrapAction<T>(MethodInfo method) where T : Behaviour
    {
        var call = method.CreateDelegate<Action<T>>();
        return b => call((T)b);
    }

    private static Action<Behaviour> WrapFunc<T, TResult>(MethodInfo method) where T : Behaviour
    {
        var call = method.CreateDelegate<Func<T, TResult>>();
        return b => call((T)b);
    }
}
