namespace NozzleRush.Engine;

/// <summary>
/// What a scene event holds: the calls set in content (<see cref="calls"/>, invoked by name) and listeners added in
/// code. Calls run in list order, then listeners in the order added; a call or listener whose component was destroyed
/// is skipped, and an exception in one is logged without stopping the rest.
/// </summary>
[Serializable]
public abstract class SceneEventBase
{
    public List<SceneEventCall> calls = [];

    private protected static string OwnerName(Component? owner, string field) =>
        owner is null ? field : $"{owner.GetType().Name} '{owner.name}' {field}";

    private protected static bool ListenerGone(Delegate listener) =>
        listener.Target is EngineObject eo && (eo.IsDestroyed || eo.destroyPending);

    private protected void InvokeCalls(Type? valueType, object? value, Component? owner, string field)
    {
        if (calls.Count == 0)
            return;
        string? ownerName = null;
        for (var i = 0; i < calls.Count; i++)
            calls[i].Invoke(valueType, value, ownerName ??= OwnerName(owner, field));
    }

    /// <summary>Content calls plus code listeners.</summary>
    public abstract int listenerCount { get; }
}
