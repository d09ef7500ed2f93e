/*
 * Raises an event in two stages: Invoke first hands the value to the inherited content calls, then
 * runs the code listeners from a copied array. A listener that adds or removes listeners changes
 * the list, not the pass under way. An exception from one listener is logged and the rest still
 * run.
 */
namespace NozzleRush.Engine;

/// <summary>An event with a value, such as a toggle's onValueChanged; content calls may take the value or nothing.</summary>
[Serializable]
public sealed class SceneEvent<T> : SceneEventBase
{
    private readonly List<Action<T>> listeners = [];
    private Action<T>[] snapshot = [];

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public override int listenerCount => calls.Count + listeners.Count;

    public void Invoke(T value, Component? owner = null, string field = "event")
    {
        // Without content calls null is passed, which spares boxing a value type.
        InvokeCalls(typeof(T), calls.Count > 0 ? value : null, owner, field);
        var n = listeners.Count;
        if (snapshot.Length < n)
            snapshot = new Action<T>[Math.Max(4, n * 2)];
        listeners.CopyTo(snapshot);
        for (var i = 0; i < n; i++)
        {
            var l = snapshot[i];
            // Cleared so the buffer does not keep a removed listener's target alive.
            snapshot[i] = null!;
            if (ListenerGone(l))
                continue;
            try
            {
                l(value);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }
}
