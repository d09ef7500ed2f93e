/*
 * Sorts .NET types into the notations the binder understands and caches the answer, so the
 * reflection needn't be repeated for every value. ValueBinder gets a shape through Of, switches on
 * its kind, binds children by element and key, and quotes Describe in its errors. A shape doesn't
 * change after construction, so one instance can be shared by all callers. A new kind needs a test
 * in Classify, a case in ValueBinder.Bind and a text in Describe.
 */
using System.Collections.Concurrent;
using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>
/// Names a way of writing a value, not a single type: int and byte are both Integer, and every
/// Asset subclass is Asset.
/// </summary>
internal enum ValueKind
{
    /// <summary>
    /// The result when no test in Classify matches; Bind reports a field of such a type as one that
    /// content can't set.
    /// </summary>
    Unsupported,
    String,
    Bool,
    Integer,
    Float,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
    Rect,
    Curve,
    Keyframe,
    LayerMask,
    Array,
    List,
    Dictionary,
    Asset,
    GameObject,
    ComponentReference,
    Nullable,
    AssetRef,
    PlainClass,
    PlainStruct,
}

/// <summary>How a value of one type is written in a document; worked out once per type.</summary>
internal sealed class ValueShape
{
    /// <summary>
    /// Shared by all threads. Two threads may classify the same type at once, but GetOrAdd keeps
    /// one result and the outcomes are equivalent.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, ValueShape> cache = new();

    /// <summary>
    /// Private, so shapes are made by Classify and obtained through the cache in Of.
    /// </summary>
    private ValueShape(Type type, ValueKind kind, Type? element = null, Type? key = null)
    {
        this.type = type;
        this.kind = kind;
        this.element = element;
        this.key = key;
    }

    public Type type { get; }

    public ValueKind kind { get; }

    /// <summary>Element type of an array or list, value type of a dictionary, underlying type of a nullable.</summary>
    public Type? element { get; }

    /// <summary>
    /// Set for dictionaries only and null for other kinds; BindDictionary relies on it being there.
    /// </summary>
    public Type? key { get; }

    /// <summary>
    /// Decides whether BindEnum may combine several names. The kind is tested first, so the
    /// attribute is looked up only on enums.
    /// </summary>
    public bool isFlags => kind == ValueKind.Enum && type.IsDefined(typeof(FlagsAttribute), false);

    public static ValueShape Of(Type type) => cache.GetOrAdd(type, Classify);

    /// <summary>
    /// The order of the tests matters: exact types and known generics come before the broad checks
    /// at the end. List&lt;T&gt;, for example, is itself marked [Serializable] and has a public
    /// empty constructor, so it would pass for a plain class if that check came first.
    /// </summary>
    private static ValueShape Classify(Type t)
    {
        if (t == typeof(string))
            return new(t, ValueKind.String);
        if (t == typeof(bool))
            return new(t, ValueKind.Bool);
        if (t.IsEnum)
            return new(t, ValueKind.Enum);
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte))
            return new(t, ValueKind.Integer);
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal))
            return new(t, ValueKind.Float);
        if (t == typeof(Vector2))
            return new(t, ValueKind.Vector2);
        if (t == typeof(Vector3))
            return new(t, ValueKind.Vector3);
        if (t == typeof(Vector4))
            return new(t, ValueKind.Vector4);
        if (t == typeof(Quaternion))
            return new(t, ValueKind.Quaternion);
        if (t == typeof(Color))
            return new(t, ValueKind.Color);
        if (t == typeof(Rect))
            return new(t, ValueKind.Rect);
        if (t == typeof(AnimationCurve))
            return new(t, ValueKind.Curve);
        if (t == typeof(Keyframe))
            return new(t, ValueKind.Keyframe);
        if (t == typeof(LayerMask))
            return new(t, ValueKind.LayerMask);
        // Only one-dimensional arrays qualify. A float[][] is an array whose element is float[],
        // which Bind handles by recursion.
        if (t.IsArray && t.GetArrayRank() == 1)
            return new(t, ValueKind.Array, t.GetElementType());
        if (t.IsGenericType)
        {
            // Compares the open generic type, so only these exact types match; a class derived
            // from List<T> or a field declared as IList<T> doesn't.
            var def = t.GetGenericTypeDefinition();
            var args = t.GetGenericArguments();
            if (def == typeof(List<>))
                return new(t, ValueKind.List, args[0]);
            // The arguments are swapped on purpose: for Dictionary<string, int> the element is int
            // and the key is string.
            if (def == typeof(Dictionary<,>))
                return new(t, ValueKind.Dictionary, args[1], args[0]);
            if (def == typeof(Nullable<>))
                return new(t, ValueKind.Nullable, args[0]);
            if (def == typeof(AssetRef<>))
                return new(t, ValueKind.AssetRef, args[0]);
        }
        if (typeof(Asset).IsAssignableFrom(t))
            return new(t, ValueKind.Asset);
        if (t == typeof(GameObject) || t == typeof(EngineObject))
            return new(t, ValueKind.GameObject);
        // A non-generic interface is read as a reference to an object that implements it. Generic
        // and enumerable interfaces are kept out, so IList<int> isn't mistaken for one and ends as
        // Unsupported.
        if (typeof(Component).IsAssignableFrom(t) || (t.IsInterface && !t.IsGenericType && !typeof(System.Collections.IEnumerable).IsAssignableFrom(t)))
            return new(t, ValueKind.ComponentReference);
        // Delegates are excluded because a mapping of fields can't describe one.
        if (t.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(t))
        {
            if (t.IsValueType)
                return new(t, ValueKind.PlainStruct);
            // BindPlain creates a missing instance through Activator, which needs a public
            // constructor without parameters. Structs can be created without one, so they are
            // accepted above.
            if (t.GetConstructor(Type.EmptyTypes) is not null)
                return new(t, ValueKind.PlainClass);
        }
        return new(t, ValueKind.Unsupported);
    }

    /// <summary>
    /// Up to 12 names are listed in full; an enum of 40 shows its first 12 followed by "… 40 in
    /// all".
    /// </summary>
    private static string DescribeEnum(Type type)
    {
        // Long enums (key codes) would bury the message: show the first few names.
        const int Shown = 12;
        var names = Enum.GetNames(type);
        return names.Length <= Shown
            ? $"one of {string.Join(", ", names)}"
            : $"a {type.Name} name ({string.Join(", ", names.Take(Shown))}, … {names.Length} in all)";
    }

    /// <summary>How to name the expected value in an error.</summary>
    public string Describe() => kind switch
    {
        ValueKind.String => "a text",
        ValueKind.Bool => "true or false",
        ValueKind.Integer => "a whole number",
        ValueKind.Float => "a number",
        ValueKind.Enum => DescribeEnum(type),
        ValueKind.Vector2 => "a list of 2 numbers",
        ValueKind.Vector3 => "a list of 3 numbers",
        ValueKind.Vector4 => "a list of 4 numbers",
        ValueKind.Quaternion => "a list of 3 Euler angles in degrees",
        ValueKind.Color => "a colour (#rrggbb, #rrggbbaa or a list of 3 or 4 numbers)",
        ValueKind.Rect => "a list of 4 numbers (x, y, width, height)",
        ValueKind.Curve => "a list of keys ([time, value] or [time, value, inTangent, outTangent])",
        ValueKind.Keyframe => "a key ([time, value] or [time, value, inTangent, outTangent])",
        ValueKind.LayerMask => "a layer name or a list of layer names",
        ValueKind.Array or ValueKind.List => "a list",
        ValueKind.Dictionary => "a mapping",
        ValueKind.Asset => $"the path of a {type.Name}",
        ValueKind.AssetRef => $"the path of a {element!.Name}",
        ValueKind.GameObject => "a template path or an object reference (#path/from/root)",
        ValueKind.ComponentReference => $"a template path or an object reference (#path or #path:{type.Name})",
        ValueKind.PlainClass or ValueKind.PlainStruct => $"a mapping of {type.Name} fields",
        _ => type.Name,
    };
}
