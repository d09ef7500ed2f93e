namespace NozzleRush.Engine;

/// <summary>An event without a value, such as a button's onClick.</summary>
[Serializable]
public sealed class SceneEvent : SceneEventBase
{
    private readonly List<Action> listeners = [];
    private Action[] snapshot = [];

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public override int listenerCount => calls.Count + listeners.Count;

    /// <param name="owner">The component raising it, named in error messages.</param>
    public void Invoke(Component? owner = null, string field = "event")
    {
        InvokeCalls(null, null, owner, field);
        // A listener added while this runs waits for the next invoke.
        var n = listeners.Count;
        if (snapshot.Length < n)
            snapshot = new Action[Math.Max(4, n * 2)];
        listeners.CopyTo(snapshot);
        for (var i = 0; i < n; i++)
        {
            var l = snapshot[i];
            snapshot[i] = null!;
            if (ListenerGone(l))
                continue;
            try
            {
                l();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }
}
