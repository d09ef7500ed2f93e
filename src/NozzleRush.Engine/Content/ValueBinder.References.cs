using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace NozzleRush.Engine;

internal static partial class ValueBinder
{
    /// <summary>"#path[:Type]" is an object of this document (written once the tree is complete); anything else is an asset path.</summary>
    private static BindOutcome BindReference(YamlNode node, ValueShape shape, BindContext ctx, string field, ValueSlot slot, out object? value)
    {
        value = null;
        if (node is not YamlScalarNode { Value: { Length: > 0 } text })
            return Fail(ctx, node, field, shape, out value);
        if (text[0] == '#')
        {
            if (shape.kind == ValueKind.Asset)
            {
                ctx.Error(node, field, $"a {shape.type.Name} is an asset: name it by its content path, not by '#'");
                return BindOutcome.Failed;
            }
            if (!slot.CanDefer)
            {
                ctx.Error(node, field, "an object reference cannot be stored inside a struct or a dictionary key");
                return BindOutcome.Failed;
            }
            ctx.session.Defer(ctx.scope, text[1..], shape.type, slot, ctx.session.ErrorAt(ctx.document, node, field, ""));
            return BindOutcome.Deferred;
        }
        try
        {
            value = ctx.database.LoadReference(text, shape.type, ctx.session);
            return BindOutcome.Value;
        }
        catch (ContentException ex) when (IsOwnFailure(ex))
        {
            // A broken level or material breaks only itself: its errors are reported against its own file, and
            // what refers to it goes on without it, so one bad document cannot empty the scene.
            ctx.database.ReportBroken(text, ex);
            return BindOutcome.Skipped;
        }
        catch (ContentException ex)
        {
            ctx.Error(node, field, DescribeFailure(text, ex));
            return BindOutcome.Failed;
        }
    }

    /// <summary>A path checked now and loaded on first use: the file must exist, what it holds is read later.</summary>
    private static BindOutcome BindAssetRef(YamlNode node, ValueShape shape, BindContext ctx, string field, out object? value)
    {
        value = null;
        if (node is not YamlScalarNode { Value: { Length: > 0 } text })
            return Fail(ctx, node, field, shape, out value);
        if (text[0] == '#')
        {
            ctx.Error(node, field, $"a {shape.element!.Name} loaded when first used is named by its content path, not by '#'");
            return BindOutcome.Failed;
        }
        if (ctx.database.NamingProblem(text) is { } problem)
        {
            ctx.Error(node, field, problem);
            return BindOutcome.Failed;
        }
        var key = ctx.database.Key(text);
        ctx.database.NoteDeferred(key, shape.element!, ctx.session.ErrorAt(ctx.document, node, field, ""));
        value = Activator.CreateInstance(shape.type, BindingFlags.Instance | BindingFlags.NonPublic, null, [ctx.database, key], null);
        return BindOutcome.Value;
    }

    /// <summary>True when the referenced document failed for faults inside some file, not for how it was named here.</summary>
    internal static bool IsOwnFailure(ContentException ex) => ex.errors.Count > 0 && ex.errors.All(static e => e.file.Length > 0);

    /// <summary>The reason a referenced document failed, pointing into that document when the fault is there.</summary>
    internal static string DescribeFailure(string path, ContentException ex)
    {
        var first = ex.errors[0];
        var more = ex.errors.Count > 1 ? $" (and {ex.errors.Count - 1} more)" : "";
        return first.file.Length == 0 ? first.message + more : $"'{path}' failed to load: {first}{more}";
    }
}
