namespace NozzleRush.Services;

/// <summary>
/// The latest records of something a long session makes without end (bridge calls, analytics events), kept for
/// tests and tools: at most <see cref="Capacity"/>; the oldest quarter goes at once when full, so trimming is rare.
/// </summary>
public sealed class RecentList<T>(int capacity) : IReadOnlyList<T>
{
    private readonly List<T> items = [];

    public int Capacity { get; } = capacity;

    public int Count => items.Count;

    public T this[int index] => items[index];

    public void Add(T item)
    {
        if (items.Count == Capacity)
            items.RemoveRange(0, Math.Max(1, Capacity / 4));
        items.Add(item);
    }

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => items.GetEnumerator();
}
