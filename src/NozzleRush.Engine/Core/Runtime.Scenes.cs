namespace NozzleRush.Engine;

/// <summary>Builds a scene by name; content documents and code both plug in through this.</summary>
public interface ISceneSource
{
    bool HasScene(string name);

    /// <summary>Creates the scene's objects; they land in the scene being loaded.</summary>
    void BuildScene(string name);
}

public sealed partial class Runtime
{
    private readonly Dictionary<string, Action> sceneBuilders = new(StringComparer.Ordinal);
    private readonly List<ISceneSource> sceneSources = [];
    private string? pendingLoad;
    private Scene activeScene;
    private readonly Scene persistentScene;

    internal event Action<Scene>? sceneLoaded;

    public Scene ActiveScene => activeScene;

    internal Scene PersistentScene => persistentScene;

    internal Scene ActiveSceneForCreation() => activeScene;

    /// <summary>Registers a scene built by code.</summary>
    public void RegisterScene(string name, Action build) => sceneBuilders[name] = build;

    public void AddSceneSource(ISceneSource source) => sceneSources.Add(source);

    public bool HasScene(string name)
    {
        if (sceneBuilders.ContainsKey(name))
            return true;
        foreach (var s in sceneSources)
        {
            if (s.HasScene(name))
                return true;
        }
        return false;
    }

    /// <summary>Loads a scene at the start of the next frame; an unknown name is logged and ignored.</summary>
    internal void RequestLoad(string name)
    {
        if (!HasScene(name))
        {
            log.Error($"Scene '{name}' couldn't be loaded: no scene of that name is registered or found in the content");
            return;
        }
        pendingLoad = name;
    }

    /// <summary>Loads a scene now, outside the frame loop (hosts use it for the first scene).</summary>
    public void LoadSceneNow(string name)
    {
        using var scope = Enter();
        RequestLoad(name);
        ProcessPendingLoad();
    }

    private void ProcessPendingLoad()
    {
        if (pendingLoad is null)
            return;
        var name = pendingLoad;
        pendingLoad = null;

        UnloadScene(activeScene);
        ProcessDestroys();
        pool.DropDestroyed();
        activeScene = new Scene(name, this, false);

        BeginSuppressActivation();
        try
        {
            if (sceneBuilders.TryGetValue(name, out var build))
            {
                build();
            }
            else
            {
                foreach (var s in sceneSources)
                {
                    if (s.HasScene(name))
                    {
                        s.BuildScene(name);
                        break;
                    }
                }
            }
        }
        catch (Exception ex)
        {
            log.Error($"Scene '{name}' failed to build: {ex.Message}");
            log.Exception(ex);
        }
        finally
        {
            EndSuppressActivation();
        }
        var roots = activeScene.RootList.ToArray();
        foreach (var root in roots)
        {
            if (!root.IsDestroyed)
                ActivateTree(root);
        }
        // Objects the build made and kept with DontDestroyOnLoad left the scene's roots before it woke; wake them
        // too (waking is a no-op for the persistent objects that were already awake).
        foreach (var root in persistentScene.RootList.ToArray())
        {
            if (!root.IsDestroyed)
                ActivateTree(root);
        }
        try
        {
            sceneLoaded?.Invoke(activeScene);
        }
        catch (Exception ex)
        {
            log.Exception(ex);
        }
    }

    private void UnloadScene(Scene scene)
    {
        var roots = scene.RootList.ToArray();
        for (var i = roots.Length - 1; i >= 0; i--)
            DestroyNow(roots[i]);
        scene.isLoaded = scene.isPersistent;
        // Start requests of the old scene die with it.
        startQueue.RemoveAll(static c => c.IsDestroyed);
    }
}
