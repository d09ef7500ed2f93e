/*
 * Searches the active scene and then the persistent scene for objects by component type, name or
 * tag. Component lookups hand each root to its own child search, while name and tag lookups pass a
 * callback to ForEachObject, which walks the tree through Visit. Nothing is cached, so each call
 * costs a fresh walk.
 */
namespace NozzleRush.Engine;

public sealed partial class Runtime
{
    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        return FindIn<T>(activeScene, includeInactive) ?? FindIn<T>(persistentScene, includeInactive);
    }

    private static T? FindIn<T>(Scene scene, bool includeInactive) where T : class
    {
        var roots = scene.RootList;
        for (var i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    internal void FindObjectsOfType<T>(List<T> into, bool includeInactive) where T : class
    {
        foreach (var scene in new[] { activeScene, persistentScene })
        {
            var roots = scene.RootList;
            for (var i = 0; i < roots.Count; i++)
                roots[i].GetComponentsInChildren(into, includeInactive);
        }
    }

    /// <summary>Every object of the active and persistent scenes, parents before children.</summary>
    public void ForEachObject(Action<GameObject> visit, bool includeInactive = false)
    {
        foreach (var scene in new[] { activeScene, persistentScene })
        {
            // Copied so that a visit may add or remove roots without disturbing this loop; a root
            // added to this scene meanwhile is not visited.
            var roots = scene.RootList.ToArray();
            foreach (var root in roots)
                Visit(root, visit, includeInactive);
        }
    }

    private static void Visit(GameObject go, Action<GameObject> visit, bool includeInactive)
    {
        // Stops the whole branch, since nothing below an inactive object is active in the
        // hierarchy.
        if (!includeInactive && !go.activeInHierarchy)
            return;
        visit(go);
        var kids = go.transform.children;
        for (var i = 0; i < kids.Count; i++)
            Visit(kids[i].gameObject, visit, includeInactive);
    }

    internal GameObject? FindByName(string name)
    {
        GameObject? found = null;
        ForEachObject(go =>
        {
            // The walk cannot stop early, so the null check keeps the first match: with two active
            // objects of that name, the later one is ignored. Inactive objects are not found.
            if (found is null && go.name == name)
                found = go;
        });
        return found;
    }

    internal GameObject? FindWithTag(string tag)
    {
        GameObject? found = null;
        ForEachObject(go =>
        {
            if (found is null && go.CompareTag(tag))
                found = go;
        });
        return found;
    }

    /// <summary>
    /// Gives an empty array, not null, when no active object has the tag.
    /// </summary>
    internal GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        ForEachObject(go =>
        {
            if (go.CompareTag(tag))
                list.Add(go);
        });
        return list.ToArray();
    }
}
