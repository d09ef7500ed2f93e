/*
 * Works out by reflection which lifecycle methods a component type overrides and keeps the answer
 * as one bit mask per type, so later callers test a bit instead of reflecting again. A cache miss
 * walks the type's base classes, then adds the bits found to a union over the whole process. The
 * state is static and may be reached from several threads, hence the concurrent dictionary and the
 * atomic OR.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace NozzleRush.Engine;

[Flags]
internal enum CallbackMask
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    FixedUpdate = 1 << 3,
    Update = 1 << 4,
    LateUpdate = 1 << 5,
    OnDisable = 1 << 6,
    OnDestroy = 1 << 7,
    OnCollisionEnter = 1 << 8,
    OnCollisionStay = 1 << 9,
    OnCollisionExit = 1 << 10,
    OnTriggerEnter = 1 << 11,
    OnTriggerStay = 1 << 12,
    OnTriggerExit = 1 << 13,
    Collision = OnCollisionEnter | OnCollisionStay | OnCollisionExit,
    Trigger = OnTriggerEnter | OnTriggerStay | OnTriggerExit,
}

/// <summary>Which lifecycle methods a component type overrides, found once per type.</summary>
internal static class CallbackTable
{
    private static readonly ConcurrentDictionary<Type, CallbackMask> cache = new();

    private static readonly (CallbackMask flag, string name)[] methods =
    [
        (CallbackMask.Awake, "Awake"),
        (CallbackMask.OnEnable, "OnEnable"),
        (CallbackMask.Start, "Start"),
        (CallbackMask.FixedUpdate, "FixedUpdate"),
        (CallbackMask.Update, "Update"),
        (CallbackMask.LateUpdate, "LateUpdate"),
        (CallbackMask.OnDisable, "OnDisable"),
        (CallbackMask.OnDestroy, "OnDestroy"),
        (CallbackMask.OnCollisionEnter, "OnCollisionEnter"),
        (CallbackMask.OnCollisionStay, "OnCollisionStay"),
        (CallbackMask.OnCollisionExit, "OnCollisionExit"),
        (CallbackMask.OnTriggerEnter, "OnTriggerEnter"),
        (CallbackMask.OnTriggerStay, "OnTriggerStay"),
        (CallbackMask.OnTriggerExit, "OnTriggerExit"),
    ];

    private static int seen;

    public static CallbackMask For(Type type) => cache.GetOrAdd(type, Compute);

    /// <summary>
    /// Every callback some component type looked up so far overrides: one that is not in it has no listener in any
    /// runtime, since a component's callbacks are looked up as it is made. Only ever gains callbacks.
    /// </summary>
    public static CallbackMask Seen => (CallbackMask)Volatile.Read(ref seen);

    private static CallbackMask Compute(Type type)
    {
        var mask = Reflect(type);
        // The bits join the union before the mask is returned, so whoever holds a mask also finds
        // its bits in Seen. GetOrAdd may run this twice for one type when threads race; the second
        // OR changes nothing.
        Interlocked.Or(ref seen, (int)mask);
        return mask;
    }

    private static CallbackMask Reflect(Type type)
    {
        var mask = CallbackMask.None;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var (flag, name) in methods)
        {
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
            {
                var m = t.GetMethod(name, flags | BindingFlags.DeclaredOnly);
                // Only a method whose base definition is Component's own virtual counts; one that
                // hides it with new is passed over and the walk goes on to the base type.
                // Overriding Update and OnTriggerEnter gives 16 + 2048 = 2064.
                if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component))
                {
                    mask |= flag;
                    break;
                }
            }
        }
        return mask;
    }
}
