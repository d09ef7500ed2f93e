/*
 * Walks a YAML mapping and writes the converted values into live objects. BindMembers matches
 * names to members, BindMember converts and checks one value before assigning it, and Bind chooses
 * the conversion from the ValueShape of the target type, recursing for nested content. Content
 * faults are recorded through the BindContext instead of being thrown, so binding carries on past
 * them. The BindOutcome tells the caller what to do with the out value: use it (Value), ignore it
 * as already reported (Failed), leave the place to be written later (Deferred), or go on without
 * it (Skipped).
 */
using System.Globalization;
using System.Reflection;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace NozzleRush.Engine;

/// <summary>
/// Turns document nodes into field values: numbers, booleans, texts, enums by name, vectors, Euler rotations,
/// colours, curves, layer masks, collections, plain [Serializable] classes and structs, asset paths and "#"
/// object references (deferred until the whole tree exists).
/// </summary>
internal static partial class ValueBinder
{
    /// <summary>Sets the members named in <paramref name="map"/> on <paramref name="target"/>; unknown names are errors.</summary>
    public static void BindMembers(object target, YamlMappingNode map, BindContext ctx, string prefix, Func<string, bool>? skip = null)
    {
        // The runtime type is used, so members of a derived class are found whatever type the
        // caller holds the target as.
        var type = target.GetType();
        var members = BindableMember.Of(type);
        foreach (var (keyNode, valueNode) in map.Children)
        {
            // A key that isn't a scalar becomes the empty name, which is then looked up and
            // reported like other names.
            var name = (keyNode as YamlScalarNode)?.Value ?? "";
            // Names accepted by skip are passed over silently, which lets a caller keep entries of
            // its own in the same mapping.
            if (skip is not null && skip(name))
                continue;
            var path = prefix.Length == 0 ? name : prefix + "." + name;
            if (!members.TryGetValue(name, out var member))
            {
                ctx.Error(keyNode, path, $"unknown field '{name}' ({BindableMember.List(type)})");
                continue;
            }
            BindMember(target, member, valueNode, ctx, path);
        }
    }

    /// <summary>
    /// Assigns the converted value only after the outcome, null and range checks have passed. On a
    /// failed check the member isn't set, but a class or dictionary that was filled in place may
    /// already hold some of the new values.
    /// </summary>
    public static void BindMember(object target, BindableMember member, YamlNode valueNode, BindContext ctx, string path)
    {
        // Must come before Bind, which may defer a new reference for this same member; cancelling
        // afterwards would drop that one as well.
        ctx.session.Cancel(target, member);
        // Containers are filled in place so an override changes only what it names; plain values are replaced.
        var existing = !member.type.IsValueType || ValueShape.Of(member.type).kind == ValueKind.PlainStruct ? member.Get(target) : null;
        var outcome = Bind(valueNode, member.type, existing, ctx, path, ValueSlot.Member(target, member), out var value);
        // Skipped: a broken document named here; the member keeps its default.
        if (outcome != BindOutcome.Value)
            return;
        // Bind accepts a null node for every reference type and nullable, so whether this
        // particular member may be empty is decided here.
        if (value is null && !member.acceptsNull)
        {
            ctx.Error(valueNode, path, $"expected {ValueShape.Of(member.type).Describe()}, got nothing");
            return;
        }
        // The check runs on the converted value, so one range on a vector or list member covers
        // each number in it.
        if (member.range is { } range && OutOfRange(value, range) is { } bad)
        {
            ctx.Error(valueNode, path, $"must be {range}, got {ContentRangeAttribute.Show(bad)}");
            return;
        }
        // A setter may reject the value. Reflection wraps an exception from a setter in
        // TargetInvocationException, so the inner message is the one worth showing; both cases
        // become content errors at this field and binding continues.
        try
        {
            member.Set(target, value);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            ctx.Error(valueNode, path, $"{target.GetType().Name}.{member.name} refused the value: {ex.InnerException.Message}");
        }
        catch (ArgumentException ex)
        {
            ctx.Error(valueNode, path, $"{target.GetType().Name}.{member.name} refused the value: {ex.Message}");
        }
    }

    /// <summary>
    /// Converts <paramref name="node"/> to <paramref name="type"/>. Mutable containers in <paramref name="existing"/>
    /// (plain classes, dictionaries) are filled in place, so an override changes only what it names.
    /// </summary>
    public static BindOutcome Bind(YamlNode node, Type type, object? existing, BindContext ctx, string field, ValueSlot slot, out object? value)
    {
        var shape = ValueShape.Of(type);
        value = null;
        // Null is settled before the switch, so the converters needn't handle it: "~" gives null
        // for an int? or a class and an error for an int.
        if (IsNull(node))
        {
            if (type.IsValueType && shape.kind != ValueKind.Nullable)
                return Fail(ctx, node, field, shape, out value);
            return BindOutcome.Value;
        }
        switch (shape.kind)
        {
            case ValueKind.String:
                if (node is not YamlScalarNode s)
                    return Fail(ctx, node, field, shape, out value);
                // Any scalar is taken as text, so 12 and true arrive as "12" and "true". A quoted
                // "null" also lands here, because IsNull matches unquoted text only.
                value = s.Value ?? "";
                return BindOutcome.Value;
            case ValueKind.Bool:
                return Scalar(node, ctx, field, shape, out value, static (t, _) => bool.TryParse(t, out var b) ? b : null);
            case ValueKind.Integer:
                return Scalar(node, ctx, field, shape, out value, static (t, ty) => ParseInteger(t, ty));
            case ValueKind.Float:
                return Scalar(node, ctx, field, shape, out value, static (t, ty) => ParseFloat(t, ty));
            case ValueKind.Enum:
                return BindEnum(node, shape, ctx, field, out value);
            case ValueKind.Vector2:
            case ValueKind.Vector3:
            case ValueKind.Vector4:
            case ValueKind.Quaternion:
            case ValueKind.Rect:
            case ValueKind.Color:
                return BindNumbers(node, shape, ctx, field, out value);
            case ValueKind.Curve:
                return BindCurve(node, ctx, field, out value);
            case ValueKind.Keyframe:
                return BindKey(node, ctx, field, out value);
            case ValueKind.LayerMask:
                return BindLayerMask(node, ctx, field, out value);
            case ValueKind.Array:
            case ValueKind.List:
                // The existing value isn't passed on: a list or array in the document replaces the
                // old one whole, unlike dictionaries and plain classes, which are merged.
                return BindList(node, shape, ctx, field, out value);
            case ValueKind.Dictionary:
                return BindDictionary(node, shape, existing, ctx, field, out value);
            case ValueKind.Nullable:
                // Null was handled above, so what remains is a value of the underlying type; a
                // boxed T can be assigned to a T? as it is. The slot is passed along unchanged.
                return Bind(node, shape.element!, null, ctx, field, slot, out value);
            case ValueKind.Asset:
            case ValueKind.GameObject:
            case ValueKind.ComponentReference:
                return BindReference(node, shape, ctx, field, slot, out value);
            case ValueKind.AssetRef:
                return BindAssetRef(node, shape, ctx, field, out value);
            case ValueKind.PlainClass:
            case ValueKind.PlainStruct:
                return BindPlain(node, shape, existing, ctx, field, out value);
            default:
                ctx.Error(node, field, $"fields of type {type.Name} cannot be set from content");
                return BindOutcome.Failed;
        }
    }

    /// <summary>The first number of <paramref name="value"/> (a number, a vector, a list of numbers) outside <paramref name="range"/>.</summary>
    internal static double? OutOfRange(object? value, ContentRangeAttribute range)
    {
        switch (value)
        {
            // Strings must be caught before the IEnumerable case, which would otherwise walk
            // through their characters.
            case null or string:
                return null;
            case System.Numerics.Vector2 v:
                return OutOfRange([v.X, v.Y], range);
            case System.Numerics.Vector3 v:
                return OutOfRange([v.X, v.Y, v.Z], range);
            case System.Numerics.Vector4 v:
                return OutOfRange([v.X, v.Y, v.Z, v.W], range);
            // Recurses into each item, so nested lists and lists of vectors are covered, and the
            // first offending number in document order is returned.
            case System.Collections.IEnumerable items:
                foreach (var item in items)
                {
                    if (OutOfRange(item, range) is { } bad)
                        return bad;
                }
                return null;
            // Enums implement IConvertible too, but they aren't primitive, so they fall to the
            // default case and aren't range-checked.
            case IConvertible c when value.GetType().IsPrimitive || value is decimal:
                var d = c.ToDouble(CultureInfo.InvariantCulture);
                return range.Contains(d) ? null : d;
            default:
                return null;
        }
    }

    /// <summary>
    /// Takes vector components as a span, so they needn't be boxed one by one, and returns the
    /// first one outside the range.
    /// </summary>
    private static double? OutOfRange(ReadOnlySpan<float> numbers, ContentRangeAttribute range)
    {
        foreach (var n in numbers)
        {
            if (!range.Contains(n))
                return n;
        }
        return null;
    }

    /// <summary>
    /// Only unquoted spellings count as null, so a quoted "~" stays a text. ScalarStyle.Any is
    /// accepted because it is the style of a scalar node built in code without one.
    /// </summary>
    internal static bool IsNull(YamlNode node) =>
        node is YamlScalarNode { Style: ScalarStyle.Plain or ScalarStyle.Any, Value: null or "~" or "null" or "Null" or "NULL" };

    /// <summary>
    /// Null for a list or mapping, which callers use to tell "not a scalar" from a text.
    /// </summary>
    internal static string? ScalarText(YamlNode node) => node is YamlScalarNode s ? s.Value : null;

    /// <summary>
    /// Records the error, clears the out value and returns Failed, so a converter can leave with a
    /// single return statement.
    /// </summary>
    private static BindOutcome Fail(BindContext ctx, YamlNode node, string field, ValueShape shape, out object? value)
    {
        value = null;
        // Checked first because "expected a number, got '1e39'" would puzzle the reader: 1e39 is a
        // number, but it becomes infinite as a float.
        if (NonFinite(node) is { } bad)
            ctx.Error(bad, field, $"numbers must be finite, got '{bad.Value}'");
        else
            ctx.Error(node, field, $"expected {shape.Describe()}, got {Show(node)}");
        return BindOutcome.Failed;
    }

    /// <summary>A number here (or in the list here) that is NaN, infinite, or too large for a float.</summary>
    private static YamlScalarNode? NonFinite(YamlNode node)
    {
        // Looks one level deep, enough for a vector or key, whose list is the node that was
        // refused. The offending entry is returned so that the error points at it and not at the
        // whole list.
        var items = node is YamlSequenceNode seq ? seq.Children : (IList<YamlNode>)[node];
        foreach (var item in items)
        {
            if (item is YamlScalarNode { Value: { } text } s && ReadDouble(text) is { } d && !float.IsFinite((float)d))
                return s;
        }
        return null;
    }

    /// <summary>
    /// Also knows YAML spellings such as ".inf", which double.TryParse rejects. ParseFloat doesn't
    /// use this table, so recognising a spelling here doesn't make it valid as a value.
    /// </summary>
    private static double? ReadDouble(string text)
    {
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d))
            return d;
        return text switch
        {
            ".inf" or ".Inf" or ".INF" or "inf" or "Infinity" or "+.inf" => double.PositiveInfinity,
            "-.inf" or "-.Inf" or "-.INF" or "-inf" or "-Infinity" => double.NegativeInfinity,
            ".nan" or ".NaN" or ".NAN" or "nan" or "NaN" => double.NaN,
            _ => null,
        };
    }

    internal static string Show(YamlNode node) => node switch
    {
        YamlScalarNode s => IsNull(node) ? "nothing" : $"'{s.Value}'",
        YamlSequenceNode q => $"a list of {q.Children.Count}",
        YamlMappingNode => "a mapping",
        _ => "something else",
    };

    /// <summary>
    /// Shared path for values held in one scalar. The parser signals refusal by returning null, and
    /// a list or mapping is refused without calling it.
    /// </summary>
    private static BindOutcome Scalar(YamlNode node, BindContext ctx, string field, ValueShape shape, out object? value, Func<string, Type, object?> parse)
    {
        value = node is YamlScalarNode { Value: { } text } ? parse(text, shape.type) : null;
        return value is null ? Fail(ctx, node, field, shape, out value) : BindOutcome.Value;
    }

    /// <summary>
    /// Parses as long first and then narrows to the target type. The style allows a sign but
    /// neither a decimal point nor digit grouping, so "1.0" and "1,000" are refused.
    /// </summary>
    private static object? ParseInteger(string text, Type type)
    {
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
        {
            // Only a ulong can hold numbers above long.MaxValue, such as 9223372036854775808,
            // which the first parse rejects.
            if (type == typeof(ulong) && ulong.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var u))
                return u;
            return null;
        }
        try
        {
            // ChangeType throws when the number doesn't fit, as with 300 for a byte or -1 for a
            // uint; null then leads to the usual "expected a whole number" error.
            return Convert.ChangeType(v, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            return null;
        }
    }

    /// <summary>The number in <paramref name="text"/> as <paramref name="type"/>; null unless it is finite in that type.</summary>
    internal static object? ParseFloat(string text, Type type)
    {
        // NaN and infinities are refused: one non-finite scale or speed poisons the physics for the whole level.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d))
            return null;
        // A finite double can still overflow a float, as 1e39 does, so the result is tested again
        // after the cast.
        if (type == typeof(float))
            return float.IsFinite((float)d) ? (float)d : null;
        if (type == typeof(decimal))
            return (decimal)d;
        return d;
    }

    /// <summary>
    /// Goes through ParseFloat so that vector components and key times obey the same finite rule as
    /// single float fields; value is 0 when this returns false.
    /// </summary>
    internal static bool TryFloat(YamlNode node, out float value)
    {
        value = 0f;
        if (node is not YamlScalarNode { Value: { } text } || ParseFloat(text, typeof(float)) is not float f)
            return false;
        value = f;
        return true;
    }

    /// <summary>
    /// A flags enum may be written as a list or as comma-separated text, other enums as one name.
    /// Each name is kept with its own node, so a bad list entry is reported at that entry.
    /// </summary>
    private static BindOutcome BindEnum(YamlNode node, ValueShape shape, BindContext ctx, string field, out object? value)
    {
        value = null;
        var names = new List<(string name, YamlNode at)>();
        if (node is YamlSequenceNode seq && shape.isFlags)
        {
            // An entry that isn't a scalar becomes the empty name, which the enum doesn't define,
            // so it fails below.
            foreach (var item in seq.Children)
                names.Add((ScalarText(item) ?? "", item));
        }
        else if (node is YamlScalarNode { Value: { } text })
        {
            // Text for an enum without flags isn't split, so "A, B" is looked up whole and
            // refused.
            foreach (var part in shape.isFlags ? text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries) : [text])
                names.Add((part, node));
        }
        else
        {
            return Fail(ctx, node, field, shape, out value);
        }
        long bits = 0;
        foreach (var (name, at) in names)
        {
            // Names only: a number would silently accept values the enum does not have.
            if (!Enum.IsDefined(shape.type, name))
                return Fail(ctx, at, field, shape, out value);
            var one = Enum.Parse(shape.type, name);
            // Such an enum has exactly one name here, so the first pass returns.
            if (!shape.isFlags)
            {
                value = one;
                return BindOutcome.Value;
            }
            // Flags are merged bit by bit: members worth 1 and 4 give 5. An empty list leaves bits
            // at 0 and yields the enum's zero value.
            bits |= Convert.ToInt64(one, CultureInfo.InvariantCulture);
        }
        value = Enum.ToObject(shape.type, bits);
        return BindOutcome.Value;
    }
}
