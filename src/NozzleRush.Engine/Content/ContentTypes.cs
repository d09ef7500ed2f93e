/*
 * Turns the type names written in content into .NET types. Scanning an assembly passes each of its
 * types through one filter, which sends concrete loaders to a list and files concrete components
 * and assets under their short and full names. Lookups then pick from the types filed under a name
 * by the kind asked for, so an assembly has to be added before its names resolve.
 */
using System.Reflection;

namespace NozzleRush.Engine;

/// <summary>
/// The types content documents name: components and assets by simple class name (or full name when two share one),
/// and asset loaders, gathered from the engine and the game assemblies.
/// </summary>
public sealed class ContentTypes
{
    private readonly Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> assemblies = [];
    private readonly List<Type> loaderTypes = [];

    public ContentTypes(params Assembly[] extra)
    {
        AddAssembly(typeof(ContentTypes).Assembly);
        foreach (var a in extra)
            AddAssembly(a);
    }

    internal IReadOnlyList<Type> LoaderTypes => loaderTypes;

    public void AddAssembly(Assembly assembly)
    {
        if (!assemblies.Add(assembly))
            return;
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            // Types that failed to load are null in this array; the rest of the assembly still
            // registers.
            types = [.. ex.Types.Where(t => t is not null)!];
        }
        foreach (var t in types)
            Add(t);
    }

    public void Add(Type type)
    {
        if (type.IsAbstract || type.IsGenericTypeDefinition || type.IsInterface)
            return;
        if (typeof(AssetLoader).IsAssignableFrom(type))
        {
            if (!loaderTypes.Contains(type))
                loaderTypes.Add(type);
            // Loaders stop here, so a document cannot name one as a component or asset.
            return;
        }
        if (!typeof(Component).IsAssignableFrom(type) && !typeof(Asset).IsAssignableFrom(type))
            return;
        AddName(type.Name, type);
        // A nested type's '+' becomes '.', giving Game.Outer.Inner for Game.Outer+Inner.
        if (type.FullName is not null)
            AddName(type.FullName.Replace('+', '.'), type);
    }

    private void AddName(string name, Type type)
    {
        if (!byName.TryGetValue(name, out var list))
            byName[name] = list = [];
        // A type without a namespace has equal short and full names; filing it twice would make it
        // look ambiguous.
        if (!list.Contains(type))
            list.Add(type);
    }

    /// <summary>A copy of the names that stand for one type, for a reader on another thread.</summary>
    internal Dictionary<string, Type> Unambiguous()
    {
        var copy = new Dictionary<string, Type>(byName.Count, StringComparer.Ordinal);
        foreach (var (name, list) in byName)
        {
            // Counts both kinds together, so a name shared by one component and one asset is left
            // out here, though Find still resolves it.
            if (list.Count == 1)
                copy[name] = list[0];
        }
        return copy;
    }

    /// <summary>The component type of that name, or null with the reason in <paramref name="error"/>.</summary>
    public Type? FindComponent(string name, out string error) => Find(name, typeof(Component), "component", out error);

    public Type? FindAsset(string name, out string error) => Find(name, typeof(Asset), "asset", out error);

    private Type? Find(string name, Type kind, string what, out string error)
    {
        error = "";
        if (byName.TryGetValue(name, out var list))
        {
            Type? found = null;
            var count = 0;
            foreach (var t in list)
            {
                // Types of the other kind don't count towards ambiguity.
                if (!kind.IsAssignableFrom(t))
                    continue;
                found = t;
                count++;
            }
            if (count == 1)
                return found;
            if (count > 1)
            {
                error = $"{what} type '{name}' is ambiguous: " + string.Join(", ", list.Where(kind.IsAssignableFrom).Select(t => t.FullName!.Replace('+', '.'))) + "; write the full name";
                return null;
            }
        }
        // Also reached when the name exists but only for the other kind.
        error = $"unknown {what} type '{name}'";
        return null;
    }
}
