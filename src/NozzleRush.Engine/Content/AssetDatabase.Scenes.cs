using YamlDotNet.RepresentationModel;

namespace NozzleRush.Engine;

/// <summary>Scene documents: scenes/NAME.yaml is the scene NAME, a mapping with "roots:", the list of its root objects.</summary>
public sealed partial class AssetDatabase : ISceneSource
{
    public const string SceneFolder = "scenes";

    public bool HasScene(string name) => SceneFile(name) is not null;

    /// <summary>
    /// Builds the scene's objects into the scene being loaded (the runtime holds Awake and OnEnable back until it is done).
    /// A scene with an error builds nothing: the error is logged and the scene stays empty.
    /// </summary>
    public void BuildScene(string name)
    {
        var key = SceneFolder + "/" + name;
        var file = SceneFile(name);
        if (file is null)
        {
            Report(key, Missing(key));
            return;
        }
        try
        {
            BuildSceneObjects(GetDocument(key, file), inScene: true);
        }
        catch (ContentException ex)
        {
            reported.Remove(key);
            Report(key, ex);
        }
    }

    /// <summary>The names of the scene documents in the content.</summary>
    public IReadOnlyList<string> SceneNames()
    {
        var names = new List<string>();
        foreach (var f in store.Files())
        {
            if (f.StartsWith(SceneFolder + "/", StringComparison.Ordinal) && IsDocument(f) && f.IndexOf('/', SceneFolder.Length + 1) < 0 && store.Exists(f))
                names.Add(Path.GetFileNameWithoutExtension(f));
        }
        return names;
    }

    private string? SceneFile(string name)
    {
        // A scene is named, not pathed: "../levels/level1" must not build a level document as a scene.
        if (name.Length == 0 || name.IndexOfAny(['/', '\\']) >= 0 || name is "." or "..")
            return null;
        foreach (var ext in DocumentExtensions)
        {
            var f = SceneFolder + "/" + name + ext;
            if (store.Exists(f))
                return f;
        }
        return null;
    }

    private static bool IsScenePath(string key) => key.StartsWith(SceneFolder + "/", StringComparison.Ordinal);

    private static string SceneName(string key) => key[(SceneFolder.Length + 1)..];

    /// <summary>Builds every root; in a scene they land in the scene being loaded, otherwise as templates (the content check).</summary>
    private List<GameObject> BuildSceneObjects(ContentDocument doc, bool inScene)
    {
        var session = new BindSession(this);
        var scope = ReferenceScope.ForScene();
        var ctx = new BindContext(session, doc, scope);
        var built = new List<GameObject>();
        if (doc.root is not YamlMappingNode map)
            throw new ContentException(session.ErrorAt(doc, doc.root, "", "a scene document is a mapping with 'roots:', the list of its root objects"));
        YamlSequenceNode? roots = null;
        foreach (var (k, v) in map.Children)
        {
            var keyName = ValueBinder.ScalarText(k);
            if (keyName == "roots" && v is YamlSequenceNode seq)
                roots = seq;
            else if (keyName == "roots")
                ctx.Error(v, "roots", $"expected a list of objects, got {ValueBinder.Show(v)}");
            else
                ctx.Error(k, keyName ?? "", $"unknown key '{keyName}' (a scene document has only 'roots')");
        }
        var builder = new ObjectTreeBuilder(inScene);
        if (roots is not null)
        {
            for (var i = 0; i < roots.Children.Count; i++)
            {
                var go = builder.Build(roots.Children[i], null, ctx, $"roots[{i}]");
                if (go is null)
                    continue;
                scope.AddRoot(go);
                built.Add(go);
            }
        }
        session.ResolveReferences();
        if (session.errors.Count == 0)
            return built;
        if (inScene)
        {
            // Nothing has woken yet, so this runs no game code.
            foreach (var go in built)
                EngineObject.DestroyImmediate(go);
        }
        throw new ContentException(session.errors);
    }
}
