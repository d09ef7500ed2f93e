/*
 * Builds arrays, lists, dictionaries and plain serializable objects from sequence and mapping
 * nodes. Children are bound by going back through Bind or BindMembers, so nested content recurses,
 * and the field path grows by "[i]" or ".key" to place an error. A container is created before its
 * children are bound, because the slot handed to a child points into that container. A faulty
 * child is noted and its siblings are still bound, so one pass can report several errors before
 * the method returns Failed.
 */
using System.Collections;
using YamlDotNet.RepresentationModel;

namespace NozzleRush.Engine;

internal static partial class ValueBinder
{
    private static BindOutcome BindList(YamlNode node, ValueShape shape, BindContext ctx, string field, out object? value)
    {
        value = null;
        if (node is not YamlSequenceNode seq)
            return Fail(ctx, node, field, shape, out value);
        var elementType = shape.element!;
        var count = seq.Children.Count;
        // The array starts with all its elements, while the list gets only a capacity and has a
        // Count of 0, which is why the loop appends to lists alone.
        IList list = shape.kind == ValueKind.Array
            ? Array.CreateInstance(elementType, count)
            : (IList)Activator.CreateInstance(shape.type, count)!;
        // A List of a value type refuses null through IList.Add, so it needs a boxed default such
        // as 0.
        var placeholder = elementType.IsValueType ? Activator.CreateInstance(elementType) : null;
        var ok = true;
        var deferred = false;
        List<int>? skipped = null;
        for (var i = 0; i < count; i++)
        {
            // Position i must exist before the element is bound: both the assignment below and the
            // slot of a deferred reference address the list by index.
            if (shape.kind == ValueKind.List)
                list.Add(placeholder);
            var outcome = Bind(seq.Children[i], elementType, null, ctx, $"{field}[{i}]", ValueSlot.Element(list, i), out var item);
            if (outcome == BindOutcome.Value)
                list[i] = item;
            else if (outcome == BindOutcome.Failed)
                ok = false;
            else if (outcome == BindOutcome.Deferred)
                deferred = true;
            else
                (skipped ??= []).Add(i);
        }
        // A broken entry is left out (a level group plays the levels that load); pending "#" references hold
        // indices, so a list that has them keeps its length.
        value = skipped is null || deferred ? list : Without(list, skipped, shape, elementType);
        return ok ? BindOutcome.Value : BindOutcome.Failed;
    }

    /// <summary>
    /// Copies the entries whose index was not skipped into a new container of the same type. With
    /// four entries and skipped = [1], an array of 3 receives the old indices 0, 2 and 3 at
    /// positions 0, 1 and 2.
    /// </summary>
    private static IList Without(IList list, List<int> skipped, ValueShape shape, Type elementType)
    {
        IList kept = shape.kind == ValueKind.Array
            ? Array.CreateInstance(elementType, list.Count - skipped.Count)
            : (IList)Activator.CreateInstance(shape.type, list.Count - skipped.Count)!;
        var at = 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (skipped.Contains(i))
                continue;
            if (shape.kind == ValueKind.Array)
                kept[at] = list[i];
            else
                kept.Add(list[i]);
            at++;
        }
        return kept;
    }

    /// <summary>
    /// Fills the existing dictionary when there is one, so keys the document doesn't name keep
    /// their values and named ones are added or replaced.
    /// </summary>
    private static BindOutcome BindDictionary(YamlNode node, ValueShape shape, object? existing, BindContext ctx, string field, out object? value)
    {
        value = null;
        if (node is not YamlMappingNode map)
            return Fail(ctx, node, field, shape, out value);
        var dictionary = (IDictionary)(existing ?? Activator.CreateInstance(shape.type)!);
        var ok = true;
        foreach (var (keyNode, valueNode) in map.Children)
        {
            var keyText = ScalarText(keyNode) ?? "";
            var path = $"{field}.{keyText}";
            // The key is bound like any other value, so it may be an enum or a number. Without a
            // usable key there is nowhere to store the entry, so its value isn't read.
            if (Bind(keyNode, shape.key!, null, ctx, path, ValueSlot.None, out var key) != BindOutcome.Value || key is null)
            {
                ok = false;
                continue;
            }
            var outcome = Bind(valueNode, shape.element!, null, ctx, path, ValueSlot.Entry(dictionary, key), out var item);
            if (outcome == BindOutcome.Value)
                dictionary[key] = item;
            else if (outcome == BindOutcome.Failed)
                ok = false;
        }
        value = dictionary;
        return ok ? BindOutcome.Value : BindOutcome.Failed;
    }

    /// <summary>
    /// A [Serializable] class or struct from a mapping of its fields. A class whose only field is a list may be written
    /// as that list (a scene event as its list of calls, a curve as its keys).
    /// </summary>
    private static BindOutcome BindPlain(YamlNode node, ValueShape shape, object? existing, BindContext ctx, string field, out object? value)
    {
        value = null;
        var instance = existing ?? Activator.CreateInstance(shape.type)!;
        if (node is YamlSequenceNode && SoleListMember(shape.type) is { } only)
        {
            if (shape.kind == ValueKind.PlainStruct)
                return Fail(ctx, node, field, shape, out value);
            BindMember(instance, only, node, ctx, field);
            value = instance;
            return BindOutcome.Value;
        }
        if (node is not YamlMappingNode map)
            return Fail(ctx, node, field, shape, out value);
        // BindMembers returns nothing, so growth of the session's error count is what shows that a
        // field in this mapping, at any depth, went wrong.
        var before = ctx.session.errors.Count;
        BindMembers(instance, map, ctx, field);
        value = instance;
        return ctx.session.errors.Count == before ? BindOutcome.Value : BindOutcome.Failed;
    }

    /// <summary>
    /// Finds the member that a bare sequence stands for. A type with a list and a name has two
    /// members and gives null, so BindPlain then insists on a mapping.
    /// </summary>
    private static BindableMember? SoleListMember(Type type)
    {
        var members = BindableMember.Of(type);
        if (members.Count != 1)
            return null;
        var only = members.Values.First();
        var kind = ValueShape.Of(only.type).kind;
        return kind is ValueKind.List or ValueKind.Array ? only : null;
    }
}
