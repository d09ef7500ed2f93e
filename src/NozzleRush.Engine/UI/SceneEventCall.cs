using System.Globalization;
using System.Reflection;

namespace NozzleRush.Engine;

/// <summary>
/// One call of a scene event, set in content: a target (a game object with a component type name, or a component)
/// and the name of a method on it. The method takes no parameter, the event's value, or the fixed <see cref="argument"/>.
/// </summary>
[Serializable]
public sealed class SceneEventCall
{
    /// <summary>A component, or a game object whose component of type <see cref="component"/> is called.</summary>
    public EngineObject? target;

    /// <summary>The component's type name (short or full); empty when <see cref="target"/> is the component itself.</summary>
    public string component = "";

    public string method = "";

    /// <summary>A fixed argument as text (converted to the parameter's type: text, number, boolean or enum name); empty for none.</summary>
    public string argument = "";

    // Resolved on first use and again whenever the target changes.
    [NonSerialized]
    private Component? boundTo;

    [NonSerialized]
    private MethodInfo? bound;

    [NonSerialized]
    private object?[]? fixedArguments;

    [NonSerialized]
    private bool reported;

    private const BindingFlags Methods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    /// <summary>Calls the method; <paramref name="valueType"/> and <paramref name="value"/> carry the event's own value, if any.</summary>
    internal void Invoke(Type? valueType, object? value, string owner)
    {
        var instance = ResolveTarget(owner);
        if (instance is null)
            return;
        if (!ReferenceEquals(instance, boundTo))
        {
            bound = null;
            boundTo = instance;
            if (!Bind(instance.GetType(), valueType, owner))
                return;
        }
        if (bound is null)
            return;
        try
        {
            var parameters = bound.GetParameters().Length;
            if (parameters == 0)
                bound.Invoke(instance, null);
            else if (fixedArguments is not null)
                bound.Invoke(instance, fixedArguments);
            else
                bound.Invoke(instance, [value]);
        }
        catch (TargetInvocationException ex)
        {
            Log.Exception(ex.InnerException ?? ex);
        }
    }

    private Component? ResolveTarget(string owner)
    {
        switch (target)
        {
            case null:
                Report($"{owner}: a call to '{method}' has no target");
                return null;
            case Component c when c.IsDestroyed || c.destroyPending:
                return null; // a destroyed component receives no event
            case GameObject go when go.IsDestroyed || go.destroyPending:
                return null;
        }
        var go2 = target as GameObject ?? ((Component)target).gameObject;
        if (component.Length == 0)
        {
            if (target is Component own)
                return own;
            Report($"{owner}: the call to '{method}' on '{go2.name}' names no component type");
            return null;
        }
        if (target is Component self && TypeMatches(self.GetType(), component))
            return self;
        var comps = go2.GetAllComponents();
        for (var i = 0; i < comps.Count; i++)
        {
            if (!comps[i].IsDestroyed && TypeMatches(comps[i].GetType(), component))
                return comps[i];
        }
        Report($"{owner}: '{go2.name}' has no component {component} for the call to '{method}'");
        return null;
    }

    private static bool TypeMatches(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            if (t.Name == name || t.FullName == name)
                return true;
        }
        return false;
    }

    private bool Bind(Type type, Type? valueType, string owner)
    {
        MethodInfo? none = null, withValue = null, withArgument = null;
        foreach (var m in type.GetMethods(Methods))
        {
            if (m.Name != method || m.IsGenericMethodDefinition)
                continue;
            var ps = m.GetParameters();
            if (ps.Length == 0)
                none ??= m;
            else if (ps.Length == 1 && argument.Length == 0 && valueType is not null && ps[0].ParameterType.IsAssignableFrom(valueType))
                withValue ??= m;
            else if (ps.Length == 1 && argument.Length > 0 && CanConvert(ps[0].ParameterType))
                withArgument ??= m;
        }
        if (argument.Length > 0 && withArgument is not null)
        {
            var p = withArgument.GetParameters()[0].ParameterType;
            if (!TryConvert(argument, p, out var converted))
            {
                Report($"{owner}: the argument '{argument}' of the call to {type.Name}.{method} is not a {p.Name}");
                return false;
            }
            fixedArguments = [converted];
            bound = withArgument;
            return true;
        }
        fixedArguments = null;
        bound = withValue ?? none;
        if (bound is null)
            Report($"{owner}: {type.Name} has no method '{method}' taking no parameter{(valueType is null ? "" : $" or a {valueType.Name}")}{(argument.Length > 0 ? " or the fixed argument" : "")}");
        return bound is not null;
    }

    private static bool CanConvert(Type t) =>
        t == typeof(string) || t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(bool) || t.IsEnum;

    private static bool TryConvert(string text, Type t, out object? value)
    {
        var inv = CultureInfo.InvariantCulture;
        value = null;
        if (t == typeof(string))
            value = text;
        else if (t == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out var i))
            value = i;
        else if (t == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out var f))
            value = f;
        else if (t == typeof(double) && double.TryParse(text, NumberStyles.Float, inv, out var d))
            value = d;
        else if (t == typeof(bool) && bool.TryParse(text, out var b))
            value = b;
        else if (t.IsEnum && Enum.TryParse(t, text, false, out var e))
            value = e;
        return value is not null;
    }

    private void Report(string message)
    {
        if (reported)
            return;
        reported = true;
        Log.Error(message);
    }
}
