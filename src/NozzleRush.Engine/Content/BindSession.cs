/*
 * Collects what a load can't settle at once: binding errors, and "#" references whose target
 * object may not be built yet. Defer queues a reference with its scope, wanted type and
 * destination slot, and Cancel drops one that a later assignment has replaced. AssetDatabase calls
 * ResolveReferences after building the tree or binding the asset and only then tests the errors
 * list, because broken references are added to it during that call.
 */
using System.Runtime.CompilerServices;
using YamlDotNet.RepresentationModel;

namespace NozzleRush.Engine;

/// <summary>
/// The state of one load: errors from every document it touches, and the "#" references waiting for the whole tree.
/// A later direct assignment to a member cancels an earlier pending reference to it (an override wins).
/// </summary>
internal sealed class BindSession(AssetDatabase database)
{
    public readonly AssetDatabase database = database;
    public readonly List<ContentError> errors = [];
    private readonly List<Pending> pending = [];
    /// <summary>
    /// Values are indexes into pending, so entries there are flagged as cancelled rather than
    /// removed, which would shift the later ones.
    /// </summary>
    private readonly Dictionary<MemberKey, int> pendingByMember = [];

    /// <summary>Prefab paths being built, innermost last: a template that contains itself is an error, not a stack overflow.</summary>
    public readonly List<string> prefabStack = [];

    private sealed class Pending
    {
        public required ReferenceScope scope;
        public required string reference;
        public required Type type;
        public required ValueSlot slot;
        public required ContentError where;
        public bool cancelled;
    }

    /// <summary>
    /// Compares by identity, so two distinct targets that count as equal under their own Equals
    /// keep separate pending references.
    /// </summary>
    private readonly struct MemberKey(object target, BindableMember member) : IEquatable<MemberKey>
    {
        private readonly object target = target;
        private readonly BindableMember member = member;

        public bool Equals(MemberKey other) => ReferenceEquals(target, other.target) && ReferenceEquals(member, other.member);

        public override bool Equals(object? obj) => obj is MemberKey k && Equals(k);

        public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(target), RuntimeHelpers.GetHashCode(member));
    }

    public void Defer(ReferenceScope scope, string reference, Type type, ValueSlot slot, ContentError where)
    {
        if (slot.MemberInfo is not null)
        {
            // The last reference to a member wins. The new index is read before the Add below:
            // with two entries pending, it is 2.
            Cancel(slot.Target!, slot.MemberInfo);
            pendingByMember[new MemberKey(slot.Target!, slot.MemberInfo)] = pending.Count;
        }
        pending.Add(new Pending { scope = scope, reference = reference, type = type, slot = slot, where = where });
    }

    public void Cancel(object target, BindableMember member)
    {
        if (pendingByMember.Remove(new MemberKey(target, member), out var index))
            pending[index].cancelled = true;
    }

    /// <summary>Resolves every pending reference, in the order they were written.</summary>
    public void ResolveReferences()
    {
        foreach (var p in pending)
        {
            if (p.cancelled)
                continue;
            var value = ResolveOne(p.scope, p.reference, p.type, out var error);
            // A failure keeps the position recorded at Defer and takes the new message; the loop
            // goes on, so one load reports all its broken references.
            if (value is null)
                errors.Add(p.where with { message = error });
            else
                p.slot.Write(value);
        }
        pending.Clear();
        pendingByMember.Clear();
    }

    private object? ResolveOne(ReferenceScope scope, string reference, Type type, out string error)
    {
        // "Body/Arm:Hinge" splits into path "Body/Arm" and type name "Hinge"; without a colon the
        // wanted type alone picks the result.
        var colon = reference.LastIndexOf(':');
        var path = colon >= 0 ? reference[..colon] : reference;
        var typeName = colon >= 0 ? reference[(colon + 1)..] : null;
        var go = scope.Find(path, out error);
        if (go is null)
        {
            error = $"broken reference '#{reference}': {error}";
            return null;
        }
        if (typeName is null)
        {
            // Also true when the wanted type is a base of GameObject, such as object, so that gets
            // the object itself and not a component.
            if (type.IsAssignableFrom(typeof(GameObject)))
                return go;
            if (type == typeof(Transform))
                return go.transform;
            var c = go.GetComponent(type);
            if (c is null)
                error = $"broken reference '#{reference}': '{go.name}' has no {type.Name}";
            return c;
        }
        var components = go.GetAllComponents();
        for (var i = 0; i < components.Count; i++)
        {
            var candidate = components[i];
            var t = candidate.GetType();
            // A nested type's FullName has '+', so it is written with dots here: Outer+Inner
            // matches "Outer.Inner".
            if (t.Name != typeName && t.FullName?.Replace('+', '.') != typeName)
                continue;
            if (type.IsInstanceOfType(candidate))
                return candidate;
            // The first component with a matching name decides; later ones aren't tried if its
            // type doesn't fit.
            error = $"broken reference '#{reference}': {typeName} is not a {type.Name}";
            return null;
        }
        error = $"broken reference '#{reference}': '{go.name}' has no {typeName}";
        return null;
    }

    public ContentError ErrorAt(ContentDocument doc, YamlNode node, string field, string message) =>
        new(doc.file, ContentDocument.Line(node), field, message, ContentDocument.Column(node));
}
