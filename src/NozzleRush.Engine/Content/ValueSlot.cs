using System.Collections;

namespace NozzleRush.Engine;

/// <summary>Where a value goes: a member of an object, an element of a list or array, or an entry of a dictionary.</summary>
internal readonly struct ValueSlot
{
    private readonly object? target;
    private readonly BindableMember? member;
    private readonly int index;
    private readonly object? key;

    private ValueSlot(object? target, BindableMember? member, int index, object? key)
    {
        this.target = target;
        this.member = member;
        this.index = index;
        this.key = key;
    }

    public static ValueSlot Member(object target, BindableMember member) => new(target, member, -1, null);

    public static ValueSlot Element(IList list, int index) => new(list, null, index, null);

    public static ValueSlot Entry(IDictionary dictionary, object key) => new(dictionary, null, -1, key);

    /// <summary>A value with nowhere to go later (inside a struct, or at the top of an asset document).</summary>
    public static ValueSlot None => default;

    public bool CanDefer => target is not null && !(member is not null && target.GetType().IsValueType);

    public object? Target => target;

    public BindableMember? MemberInfo => member;

    public void Write(object? value)
    {
        if (member is not null)
            member.Set(target!, value);
        else if (key is not null)
            ((IDictionary)target!)[key] = value;
        else
            ((IList)target!)[index] = value;
    }
}
