namespace NozzleRush.Engine;

/// <summary>
/// A "static" value that belongs to the running game rather than to the process: each runtime has its own.
/// Use it for the game's singletons (the game manager's instance), so two games in one process never share one.
/// </summary>
public sealed class RuntimeLocal<T> where T : class
{
    // One counter for every T: a static in this generic class would be one per T, and two kinds of local would share a slot.
    private readonly int id = RuntimeLocalIds.Next();

    /// <summary>The value in the runtime current on this thread; null outside a game.</summary>
    public T? Value
    {
        get => Runtime.Current?.GetLocal(id) as T;
        set => Runtime.Require().SetLocal(id, value);
    }
}

internal static class RuntimeLocalIds
{
    private static int nextId;

    public static int Next() => Interlocked.Increment(ref nextId) - 1;
}
