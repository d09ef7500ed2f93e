using System.Collections.Concurrent;
using System.Reflection;

namespace NozzleRush.Engine;

/// <summary>A field or settable property that documents set by its exact name.</summary>
internal sealed class BindableMember
{
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    private BindableMember(string name, Type type, FieldInfo? field, PropertyInfo? property)
    {
        this.name = name;
        this.type = type;
        this.field = field;
        this.property = property;
        range = ((MemberInfo?)field ?? property)!.GetCustomAttribute<ContentRangeAttribute>();
        if (!type.IsValueType)
        {
            // "~" in a document must not put null where the code never expects one (a name, a list).
            var nullability = new NullabilityInfoContext();
            var info = field is not null ? nullability.Create(field) : nullability.Create(property!);
            acceptsNull = info.WriteState != NullabilityState.NotNull;
        }
    }

    /// <summary>False for a reference member declared non-nullable.</summary>
    public bool acceptsNull { get; } = true;

    public string name { get; }

    /// <summary>The values content may give this member, when it declares them.</summary>
    public ContentRangeAttribute? range { get; }

    public Type type { get; }

    public object? Get(object target) => field is not null ? field.GetValue(target) : property!.CanRead ? property.GetValue(target) : null;

    public void Set(object target, object? value)
    {
        if (field is not null)
            field.SetValue(target, value);
        else
            property!.SetValue(target, value);
    }

    private static readonly ConcurrentDictionary<Type, Dictionary<string, BindableMember>> cache = new();

    /// <summary>
    /// The members of <paramref name="type"/>: the fields Instantiate copies (public and [SerializeField]) and public
    /// settable properties declared below the engine's base classes (so <c>Behaviour.enabled</c> but not <c>name</c>).
    /// </summary>
    public static Dictionary<string, BindableMember> Of(Type type) => cache.GetOrAdd(type, static t =>
    {
        var members = new Dictionary<string, BindableMember>(StringComparer.Ordinal);
        foreach (var f in Cloner.FieldsOf(t))
            members[f.Name] = new BindableMember(f.Name, f.FieldType, f, null);
        for (var c = t; c is not null && c != typeof(Component) && c != typeof(EngineObject) && c != typeof(Asset) && c != typeof(object); c = c.BaseType)
        {
            foreach (var p in c.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (p.SetMethod is not { IsPublic: true } || p.GetIndexParameters().Length > 0 || members.ContainsKey(p.Name))
                    continue;
                members[p.Name] = new BindableMember(p.Name, p.PropertyType, null, p);
            }
        }
        return members;
    });

    public static string List(Type type)
    {
        var names = Of(type).Keys.Order(StringComparer.Ordinal).ToList();
        return names.Count == 0 ? $"{type.Name} has no fields" : $"{type.Name} has " + string.Join(", ", names);
    }
}
