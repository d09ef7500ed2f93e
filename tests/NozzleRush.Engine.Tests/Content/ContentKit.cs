/*
 * Gives the content tests their databases and a text form of a built tree. Database puts inline
 * documents into a memory store, and ShippedContent finds the real content folder. Describe walks
 * a tree from its root, using Show for field values and PathOf for references, so two trees built
 * separately can be compared as strings.
 */
namespace NozzleRush.Engine.Tests.Content;

/// <summary>Builds content from inline documents: a fixture reads better next to its test than in a file.</summary>
internal static class ContentKit
{
    /// <summary>
    /// This assembly is passed in so that documents can name the component and asset types declared
    /// in it. Console output is off because many documents are broken on purpose; tests can still
    /// listen through messageReceived.
    /// </summary>
    public static AssetDatabase Database(params (string file, string text)[] documents) =>
        new(new MemoryContentStore(documents), typeof(ContentKit).Assembly) { logger = new Logger { consoleEnabled = false } };

    /// <summary>The shipped content folder, found from the test binaries up to the repository root.</summary>
    public static string ShippedContent()
    {
        // Climbs one parent at a time until a folder holds the solution file; past the drive root,
        // Parent is null and the search ends in the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "NozzleRush.slnx")))
                return Path.Combine(dir.FullName, "content");
        }
        throw new DirectoryNotFoundException("no NozzleRush.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>Names, tags, layers, local transforms and bound fields of a tree, with references as paths in it.</summary>
    public static string Describe(GameObject root)
    {
        var lines = new List<string>();
        Describe(root, root, "", lines);
        return string.Join("\n", lines);
    }

    /// <summary>
    /// Writes an object before its children, indenting each level by four spaces and its components
    /// by two more, so a changed parent or child order changes the text.
    /// </summary>
    private static void Describe(GameObject root, GameObject go, string indent, List<string> lines)
    {
        var t = go.transform;
        lines.Add($"{indent}{go.name} tag={go.tag} layer={go.layer} active={go.activeSelf} pos={t.localPosition} rot={Rotation.ToEuler(t.localRotation)} scale={t.localScale}");
        foreach (var c in go.GetAllComponents())
        {
            // The transform's values are already in the object's own line.
            if (c is Transform)
                continue;
            var fields = Cloner.FieldsOf(c.GetType()).Select(f => $"{f.Name}={Show(root, f.GetValue(c))}");
            lines.Add($"{indent}  {c.GetType().Name}: {string.Join(", ", fields)}");
        }
        for (var i = 0; i < t.childCount; i++)
            Describe(root, t.GetChild(i).gameObject, indent + "    ", lines);
    }

    /// <summary>
    /// The order of the cases matters: null goes first because later ones call GetType, and string
    /// comes before IEnumerable, or text would be listed letter by letter. Serializable types
    /// outside System namespaces are opened field by field; what is left uses ToString.
    /// </summary>
    private static string Show(GameObject root, object? value) => value switch
    {
        null => "null",
        GameObject go => "#" + PathOf(root, go),
        Component c => "#" + PathOf(root, c.gameObject) + ":" + c.GetType().Name,
        string s => s,
        System.Collections.IEnumerable e => "[" + string.Join(", ", e.Cast<object?>().Select(x => Show(root, x))) + "]",
        _ when value.GetType().IsDefined(typeof(SerializableAttribute), false) && !value.GetType().IsPrimitive && !value.GetType().IsEnum && !value.GetType().Namespace!.StartsWith("System", StringComparison.Ordinal) =>
            "{" + string.Join(", ", Cloner.FieldsOf(value.GetType()).Select(f => $"{f.Name}={Show(root, f.GetValue(value))}")) + "}",
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// Joins names from below the root down to the object: a child Lid gives 'Lid', and the root
    /// gives an empty path, so Show writes it as '#'.
    /// </summary>
    private static string PathOf(GameObject root, GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.transform; t != root.transform; t = t.parent!)
        {
            // A parentless object that is not the root belongs to another tree, such as a template
            // named by a field.
            if (t.parent is null)
                return "(outside)/" + go.name;
            parts.Insert(0, t.gameObject.name);
        }
        return string.Join("/", parts);
    }
}
