namespace NozzleRush.Engine;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    // Room for a level's roots with its pooled copies and what play unparents (a sucked brick leaves its wall), so
    // that one more root allocates nothing.
    private readonly List<GameObject> roots = new(256);

    internal Scene(string name, Runtime runtime, bool persistent)
    {
        this.name = name;
        this.runtime = runtime;
        isPersistent = persistent;
    }

    public string name { get; }

    internal Runtime runtime { get; }

    /// <summary>The scene that holds objects kept across loads.</summary>
    public bool isPersistent { get; }

    public bool isLoaded { get; internal set; } = true;

    public int rootCount => roots.Count;

    public IReadOnlyList<GameObject> GetRootGameObjects() => roots;

    internal void AddRoot(GameObject go) => roots.Add(go);

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal int IndexOfRoot(GameObject go) => roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    internal List<GameObject> RootList => roots;

    public override string ToString() => name;
}
