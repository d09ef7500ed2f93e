/*
 * Reads the compact notations: fixed-length number lists, colours, animation keys, curves and
 * layer masks. Each method checks the form of the node first, then converts its parts, and stops
 * at the first bad one with an error. Numbers pass through TryFloat, so all of these refuse what
 * isn't a finite float. BindCurve hands each entry to BindKey, which in turn gives a key written
 * as a mapping to BindPlain.
 */
using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace NozzleRush.Engine;

internal static partial class ValueBinder
{
    /// <summary>Vectors, Euler rotations, rectangles and colours: fixed-length lists of numbers (colours also as #rrggbb[aa]).</summary>
    private static BindOutcome BindNumbers(YamlNode node, ValueShape shape, BindContext ctx, string field, out object? value)
    {
        value = null;
        if (shape.kind == ValueKind.Color && node is YamlScalarNode { Value: { } hex })
        {
            // The hex form must be quoted in a document, since YAML takes an unquoted # after a
            // space as the start of a comment.
            if (!hex.StartsWith('#') || !Color.TryParseHtml(hex, out var parsed))
                return Fail(ctx, node, field, shape, out value);
            value = parsed;
            return BindOutcome.Value;
        }
        // Smallest and largest accepted length. A quaternion takes three numbers because it is
        // written as Euler angles, and the last case serves Vector4 and Rect.
        var (min, max) = shape.kind switch
        {
            ValueKind.Vector2 => (2, 2),
            ValueKind.Vector3 or ValueKind.Quaternion => (3, 3),
            ValueKind.Color => (3, 4),
            _ => (4, 4),
        };
        if (node is not YamlSequenceNode seq || seq.Children.Count < min || seq.Children.Count > max)
            return Fail(ctx, node, field, shape, out value);
        // Four is the largest length allowed above, so the index in the loop stays inside the
        // buffer.
        Span<float> n = stackalloc float[4];
        for (var i = 0; i < seq.Children.Count; i++)
        {
            if (!TryFloat(seq.Children[i], out n[i]))
                return Fail(ctx, node, field, shape, out value);
        }
        // A colour of three numbers is opaque: [1, 0, 0] becomes (1, 0, 0, 1).
        value = shape.kind switch
        {
            ValueKind.Vector2 => new Vector2(n[0], n[1]),
            ValueKind.Vector3 => new Vector3(n[0], n[1], n[2]),
            ValueKind.Vector4 => new Vector4(n[0], n[1], n[2], n[3]),
            ValueKind.Quaternion => Rotation.Euler(n[0], n[1], n[2]),
            ValueKind.Rect => new Rect(n[0], n[1], n[2], n[3]),
            _ => new Color(n[0], n[1], n[2], seq.Children.Count == 4 ? n[3] : 1f),
        };
        return BindOutcome.Value;
    }

    /// <summary>
    /// Accepts two numbers, four numbers or a mapping of fields; a list of three is refused, as it
    /// would give only one of the two tangents.
    /// </summary>
    private static BindOutcome BindKey(YamlNode node, BindContext ctx, string field, out object? value)
    {
        value = null;
        Span<float> n = stackalloc float[4];
        if (node is YamlSequenceNode seq && seq.Children.Count is 2 or 4)
        {
            for (var i = 0; i < seq.Children.Count; i++)
            {
                if (!TryFloat(seq.Children[i], out n[i]))
                    return Fail(ctx, node, field, ValueShape.Of(typeof(Keyframe)), out value);
            }
            value = new Keyframe(n[0], n[1], n[2], n[3]);
            return BindOutcome.Value;
        }
        if (node is YamlMappingNode)
            return BindPlain(node, ValueShape.Of(typeof(Keyframe)), null, ctx, field, out value);
        return Fail(ctx, node, field, ValueShape.Of(typeof(Keyframe)), out value);
    }

    private static BindOutcome BindCurve(YamlNode node, BindContext ctx, string field, out object? value)
    {
        value = null;
        // A curve may also be written as a mapping with the single entry "keys"; it is unwrapped
        // here so that both forms share the loop below.
        if (node is YamlMappingNode map && map.Children.Count == 1 && ScalarText(map.Children.First().Key) == "keys")
            node = map.Children.First().Value;
        if (node is not YamlSequenceNode seq)
            return Fail(ctx, node, field, ValueShape.Of(typeof(AnimationCurve)), out value);
        var keys = new Keyframe[seq.Children.Count];
        for (var i = 0; i < keys.Length; i++)
        {
            var item = seq.Children[i];
            if (BindKey(item, ctx, $"{field}[{i}]", out var key) != BindOutcome.Value)
                return BindOutcome.Failed;
            keys[i] = (Keyframe)key!;
            // Times must rise strictly, so 0, 0.5, 0.5 fails at index 2. An empty list never gets
            // here and gives a curve without keys.
            if (i > 0 && keys[i].time <= keys[i - 1].time)
            {
                ctx.Error(item, $"{field}[{i}]", $"curve keys must have increasing times, got {keys[i].time} after {keys[i - 1].time}");
                return BindOutcome.Failed;
            }
        }
        value = new AnimationCurve(keys);
        return BindOutcome.Value;
    }

    private static BindOutcome BindLayerMask(YamlNode node, BindContext ctx, string field, out object? value)
    {
        value = null;
        // A single name is treated as a list of one.
        var items = node is YamlSequenceNode seq ? seq.Children : (IList<YamlNode>)[node];
        var mask = 0;
        foreach (var item in items)
        {
            var name = ScalarText(item);
            switch (name)
            {
                case null:
                    return Fail(ctx, item, field, ValueShape.Of(typeof(LayerMask)), out value);
                // All 32 bits are set, and the loop goes on, so later names are still checked:
                // "Everything" followed by an unknown layer is an error. "Nothing" adds no bits
                // and doesn't clear those already collected.
                case "Everything":
                    mask = -1;
                    continue;
                case "Nothing":
                    continue;
            }
            var layer = ctx.database.layers.NameToLayer(name);
            if (layer < 0)
            {
                ctx.Error(item, field, $"unknown layer '{name}' (named layers: {ctx.database.layers.Describe()})");
                return BindOutcome.Failed;
            }
            // Each layer index becomes one bit: layers 0 and 3 give 1 | 8 = 9.
            mask |= 1 << layer;
        }
        value = new LayerMask(mask);
        return BindOutcome.Value;
    }
}
