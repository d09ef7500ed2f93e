namespace NozzleRush.Engine;

/// <summary>
/// What "#path" references resolve against: the root of a template or prefab instance (paths start below it),
/// or the roots of a scene (paths start with a root's name).
/// </summary>
internal sealed class ReferenceScope
{
    private readonly List<GameObject> roots = [];

    private ReferenceScope(bool scene) => isScene = scene;

    public static ReferenceScope ForTree() => new(false);

    public static ReferenceScope ForScene() => new(true);

    public bool isScene { get; }

    public GameObject? root => roots.Count > 0 ? roots[0] : null;

    public void AddRoot(GameObject go) => roots.Add(go);

    /// <summary>The object at <paramref name="path"/> (no leading '#', no ":Type"), or null with the reason.</summary>
    public GameObject? Find(string path, out string error)
    {
        error = "";
        var parts = path.Length == 0 ? [] : path.Split('/');
        Transform? at;
        var first = 0;
        if (isScene)
        {
            if (parts.Length == 0)
            {
                error = "a scene reference names a root object first (#Root/Child)";
                return null;
            }
            at = null;
            foreach (var r in roots)
            {
                if (r.name == parts[0])
                {
                    at = r.transform;
                    break;
                }
            }
            if (at is null)
            {
                error = $"the scene has no root object '{parts[0]}'";
                return null;
            }
            first = 1;
        }
        else
        {
            at = root?.transform;
            if (at is null)
            {
                error = "object references (#…) work only inside object trees";
                return null;
            }
        }
        for (var i = first; i < parts.Length; i++)
        {
            Transform? next = null;
            var kids = at.children;
            for (var k = 0; k < kids.Count; k++)
            {
                if (kids[k].gameObject.name == parts[i])
                {
                    next = kids[k];
                    break;
                }
            }
            if (next is null)
            {
                error = $"'{at.gameObject.name}' has no child '{parts[i]}'";
                return null;
            }
            at = next;
        }
        return at.gameObject;
    }
}
