/*
 * Turns a YAML mapping into a GameObject with its components and children by calling Build
 * recursively. A node with "prefab" first builds the template's document through the same method,
 * then lays its own keys over the result, and applies "set" last. The context passed along carries
 * the database, the session's stack of templates being built and the scope for "#" references. Bad
 * input is reported to that context with a field path, and building goes on with whatever is still
 * usable.
 */
using YamlDotNet.RepresentationModel;

namespace NozzleRush.Engine;

/// <summary>
/// Builds game objects from object-tree nodes: name, tag, layer, active, position, rotation (Euler degrees), scale,
/// components in order, children, and template instances ("prefab:" with "set:" overrides, nested to any depth).
/// Templates are built outside any scene; scene objects are built inside a scene load, so no Awake runs before the
/// whole tree and its references are complete.
/// </summary>
internal sealed class ObjectTreeBuilder(bool inScene)
{
    // A level is tens of metres long; past these the physics and the camera lose their precision.
    private static readonly ContentRangeAttribute PositionRange = new(-100_000, 100_000);
    private static readonly ContentRangeAttribute ScaleRange = new(-10_000, 10_000);

    /// <summary>
    /// Serves both the unknown-key check and the error texts. A new key has to be listed here as
    /// well as handled in Build or ApplyObjectKeys, or documents that use it are reported.
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "prefab", "set"];

    /// <summary>
    /// Returns null when the node is not a mapping or its template cannot be instantiated. Other
    /// errors are reported and leave the object in place, with the faulty part skipped.
    /// </summary>
    public GameObject? Build(YamlNode node, Transform? parent, BindContext ctx, string field)
    {
        if (node is not YamlMappingNode map)
        {
            ctx.Error(node, field, $"an object is a mapping of {string.Join(", ", ObjectKeys)}; got {ValueBinder.Show(node)}");
            return null;
        }
        YamlNode? prefabNode = null;
        foreach (var (k, _) in map.Children)
        {
            var key = ValueBinder.ScalarText(k) ?? "";
            if (Array.IndexOf(ObjectKeys, key) < 0)
                ctx.Error(k, Join(field, key), $"unknown key '{key}' (an object has {string.Join(", ", ObjectKeys)})");
        }
        if (Find(map, "prefab") is { } p)
            prefabNode = p;

        GameObject? go;
        if (prefabNode is not null)
        {
            // A failed template drops this whole node, including the children and components
            // written beside "prefab".
            go = BuildInstance(prefabNode, parent, ctx, Join(field, "prefab"));
            if (go is null)
                return null;
            // The instance keeps the template's name unless this node gives a scalar one.
            if (Find(map, "name") is { } n)
                go.name = ValueBinder.ScalarText(n) ?? go.name;
        }
        else
        {
            var name = Find(map, "name") is { } n ? ValueBinder.ScalarText(n) ?? "GameObject" : "GameObject";
            go = Create(name, parent);
        }

        // For an instance the object already holds the template's values here, so keys written on
        // the node win: a template at position 1,0,0 placed with position 5,0,0 ends at 5,0,0.
        // Keys left out keep the template's value, while components and children are added to the
        // template's own.
        ApplyObjectKeys(go, map, ctx, field);
        if (Find(map, "components") is { } comps)
            AddComponents(go, comps, ctx, Join(field, "components"));
        if (Find(map, "children") is { } kids)
        {
            if (kids is YamlSequenceNode seq)
            {
                // The result is not needed, since a child attaches itself through the parent
                // passed in; one that fails is left out and its siblings are still built.
                for (var i = 0; i < seq.Children.Count; i++)
                    Build(seq.Children[i], go.transform, ctx, $"{Join(field, "children")}[{i}]");
            }
            else if (!ValueBinder.IsNull(kids))
            {
                ctx.Error(kids, Join(field, "children"), $"expected a list of objects, got {ValueBinder.Show(kids)}");
            }
        }
        // Runs after components and children, so an override can also reach those this node has
        // just added.
        if (Find(map, "set") is { } set)
        {
            if (prefabNode is null)
                ctx.Error(set, Join(field, "set"), "'set' overrides fields of a template instance; this object has no 'prefab'");
            else
                ApplyOverrides(go, set, ctx, Join(field, "set"));
        }
        return go;
    }

    private GameObject? BuildInstance(YamlNode prefabNode, Transform? parent, BindContext ctx, string field)
    {
        var path = ValueBinder.ScalarText(prefabNode);
        if (string.IsNullOrEmpty(path))
        {
            ctx.Error(prefabNode, field, "expected the content path of a template");
            return null;
        }
        ContentDocument doc;
        try
        {
            doc = ctx.database.GetTreeDocument(path);
        }
        catch (ContentException ex)
        {
            ctx.Error(prefabNode, field, ValueBinder.DescribeFailure(path, ex));
            return null;
        }
        // The stack holds the templates now being built, outermost first. If A contains B and B
        // contains A, the second A finds the stack at A, B and is refused with "A → B → A" instead
        // of recursing without end.
        var stack = ctx.session.prefabStack;
        if (stack.Contains(doc.path))
        {
            ctx.Error(prefabNode, field, $"template '{doc.path}' contains itself ({string.Join(" → ", stack)} → {doc.path})");
            return null;
        }
        // The template's own "#" references resolve inside this instance, so each copy points at its own children.
        var scope = ReferenceScope.ForTree();
        // The entry stays only while this template is being built, so the same template may be
        // used again by a sibling; only nesting inside itself is refused.
        stack.Add(doc.path);
        // The field path restarts empty because the nodes below belong to the template's document,
        // not to the one that named it.
        var go = Build(doc.root, parent, ctx.With(doc, scope), "");
        stack.RemoveAt(stack.Count - 1);
        // The root joins the scope only once its tree is built; until then a lookup in this scope
        // finds no root and fails.
        if (go is not null)
            scope.AddRoot(go);
        return go;
    }

    private GameObject Create(string name, Transform? parent)
    {
        // Only a root depends on inScene; a child is created under its parent in either mode.
        if (parent is not null)
            return new GameObject(name, parent);
        return inScene ? new GameObject(name) : GameObject.CreateTemplate(name);
    }

    private static void ApplyObjectKeys(GameObject go, YamlMappingNode map, BindContext ctx, string field)
    {
        if (Find(map, "tag") is { } tag)
        {
            if (tag is YamlScalarNode { Value: { } t })
                go.tag = t;
            else
                ctx.Error(tag, Join(field, "tag"), $"expected a tag name, got {ValueBinder.Show(tag)}");
        }
        if (Find(map, "layer") is { } layer)
            SetLayer(go, layer, ctx, Join(field, "layer"));
        // Each value is assigned only if it binds, and position and scale only if they are also in
        // range; otherwise the object keeps what it had, which for an instance is the template's
        // value.
        if (Find(map, "active") is { } active && Value<bool>(active, ctx, Join(field, "active"), out var on))
            go.SetActive(on);
        var t3 = go.transform;
        if (Find(map, "position") is { } pos && Value<System.Numerics.Vector3>(pos, ctx, Join(field, "position"), out var p) && InRange(p, pos, PositionRange, ctx, Join(field, "position")))
            t3.localPosition = p;
        if (Find(map, "rotation") is { } rot && Value<System.Numerics.Quaternion>(rot, ctx, Join(field, "rotation"), out var r))
            t3.localRotation = r;
        if (Find(map, "scale") is { } scale)
        {
            // A single number is a uniform scale.
            if (scale is YamlScalarNode && ValueBinder.TryFloat(scale, out var uniform))
            {
                if (InRange(new System.Numerics.Vector3(uniform), scale, ScaleRange, ctx, Join(field, "scale")))
                    t3.localScale = new System.Numerics.Vector3(uniform);
            }
            else if (Value<System.Numerics.Vector3>(scale, ctx, Join(field, "scale"), out var s) && InRange(s, scale, ScaleRange, ctx, Join(field, "scale")))
            {
                t3.localScale = s;
            }
        }
    }

    /// <summary>
    /// Reports the offending component itself, so callers only have to skip the assignment on
    /// false.
    /// </summary>
    private static bool InRange(System.Numerics.Vector3 v, YamlNode node, ContentRangeAttribute range, BindContext ctx, string field)
    {
        if (ValueBinder.OutOfRange(v, range) is not { } bad)
            return true;
        ctx.Error(node, field, $"must be {range}, got {ContentRangeAttribute.Show(bad)}");
        return false;
    }

    private static void SetLayer(GameObject go, YamlNode node, BindContext ctx, string field)
    {
        var text = ValueBinder.ScalarText(node);
        if (text is null)
        {
            ctx.Error(node, field, $"expected a layer name, got {ValueBinder.Show(node)}");
            return;
        }
        // A number within range is taken as the layer itself, so "8" is layer 8 even if some layer
        // is named "8". Any other text, including an out-of-range number such as "40", is looked
        // up as a name.
        var layer = int.TryParse(text, out var number) && number is >= 0 and < Layers.Count ? number : ctx.database.layers.NameToLayer(text);
        if (layer < 0)
            ctx.Error(node, field, $"unknown layer '{text}' (named layers: {ctx.database.layers.Describe()})");
        else
            go.layer = layer;
    }

    private static void AddComponents(GameObject go, YamlNode node, BindContext ctx, string field)
    {
        if (node is not YamlSequenceNode seq)
        {
            if (!ValueBinder.IsNull(node))
                ctx.Error(node, field, "expected a list of components (- TypeName: { field: value })");
            return;
        }
        // Entries are handled in document order, and one that fails is reported and skipped
        // without stopping the rest.
        for (var i = 0; i < seq.Children.Count; i++)
        {
            var entry = seq.Children[i];
            YamlNode typeNode;
            YamlNode? fields = null;
            // The single key is the type name and its value the fields. A mapping with more than
            // one key is refused, because it would not say which key names the type.
            if (entry is YamlMappingNode m && m.Children.Count == 1)
            {
                var only = m.Children.First();
                typeNode = only.Key;
                fields = only.Value;
            }
            else if (entry is YamlScalarNode)
            {
                typeNode = entry;
            }
            else
            {
                ctx.Error(entry, $"{field}[{i}]", "a component is '- TypeName: { field: value }' or '- TypeName'");
                continue;
            }
            var typeName = ValueBinder.ScalarText(typeNode) ?? "";
            var path = $"{field}[{i}].{typeName}";
            var type = ctx.database.types.FindComponent(typeName, out var error);
            if (type is null)
            {
                ctx.Error(typeNode, path, error);
                continue;
            }
            if (type == typeof(Transform))
            {
                ctx.Error(typeNode, path, "every object has its Transform; set position, rotation and scale on the object");
                continue;
            }
            Component component;
            try
            {
                component = go.AddComponent(type);
            }
            catch (Exception ex) when (ex is MissingMethodException or ArgumentException or System.Reflection.TargetInvocationException)
            {
                // An exception thrown inside a constructor called by reflection arrives wrapped,
                // so the inner message is the one that tells the cause.
                ctx.Error(typeNode, path, $"{typeName} could not be created: {(ex.InnerException ?? ex).Message}");
                continue;
            }
            // A bare type name, or one followed by nothing, adds the component without binding any
            // fields.
            if (fields is YamlMappingNode fieldMap)
                ValueBinder.BindMembers(component, fieldMap, ctx, path);
            else if (fields is not null && !ValueBinder.IsNull(fields))
                ctx.Error(fields, path, $"expected a mapping of {typeName} fields, got {ValueBinder.Show(fields)}");
        }
    }

    /// <summary>"set: { Type: {…}, "child/path:Type": {…} }": fields of the instance's components, after the template's own values.</summary>
    private static void ApplyOverrides(GameObject instance, YamlNode node, BindContext ctx, string field)
    {
        if (node is not YamlMappingNode map)
        {
            ctx.Error(node, field, "expected a mapping of 'TypeName' or 'child/path:TypeName' to fields");
            return;
        }
        foreach (var (k, v) in map.Children)
        {
            var key = ValueBinder.ScalarText(k) ?? "";
            var path = Join(field, key);
            // Splits at the last colon: "Body/Gun:Health" gives the child path "Body/Gun" and the
            // type "Health". Without a colon the whole key is the type and the target is the
            // instance's root.
            var colon = key.LastIndexOf(':');
            var childPath = colon >= 0 ? key[..colon] : "";
            var typeName = colon >= 0 ? key[(colon + 1)..] : key;
            var target = instance.transform;
            if (childPath.Length > 0)
            {
                target = instance.transform.Find(childPath)!;
                if (target is null)
                {
                    ctx.Error(k, path, $"the instance '{instance.name}' has no child '{childPath}'");
                    continue;
                }
            }
            Component? component = null;
            foreach (var c in target.gameObject.GetAllComponents())
            {
                var t = c.GetType();
                // Accepts the short or the full name, with a nested type written with a dot. The
                // first match wins, so a second component of the same type on that object cannot
                // be reached from here.
                if (t.Name == typeName || t.FullName?.Replace('+', '.') == typeName)
                {
                    component = c;
                    break;
                }
            }
            if (component is null)
            {
                ctx.Error(k, path, $"'{target.gameObject.name}' of the instance has no {typeName} to override");
                continue;
            }
            if (v is YamlMappingNode fields)
                ValueBinder.BindMembers(component, fields, ctx, path);
            else
                ctx.Error(v, path, $"expected a mapping of {typeName} fields, got {ValueBinder.Show(v)}");
        }
    }

    /// <summary>
    /// False means there is no value to assign, either because binding did not yield one or because
    /// it yielded null, so the cast is reached only with a real value.
    /// </summary>
    private static bool Value<T>(YamlNode node, BindContext ctx, string field, out T value)
    {
        value = default!;
        if (ValueBinder.Bind(node, typeof(T), null, ctx, field, ValueSlot.None, out var v) != BindOutcome.Value || v is null)
            return false;
        value = (T)v;
        return true;
    }

    /// <summary>
    /// Null means the key is absent. A key written with an empty value still returns its node,
    /// which is why callers test IsNull separately.
    /// </summary>
    internal static YamlNode? Find(YamlMappingNode map, string key)
    {
        foreach (var (k, v) in map.Children)
        {
            if (k is YamlScalarNode s && s.Value == key)
                return v;
        }
        return null;
    }

    /// <summary>
    /// An empty prefix marks a document's root: "" and "scale" give "scale", while "children[0]"
    /// and "scale" give "children[0].scale".
    /// </summary>
    private static string Join(string prefix, string name) => prefix.Length == 0 ? name : prefix + "." + name;
}
