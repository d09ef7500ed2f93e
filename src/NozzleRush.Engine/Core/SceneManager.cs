namespace NozzleRush.Engine;

/// <summary>Scene loading by name for game code.</summary>
public static class SceneManager
{
    /// <summary>Loads the scene at the start of the next frame: every object not kept with DontDestroyOnLoad is destroyed first.</summary>
    public static void LoadScene(string name) => Runtime.Require().RequestLoad(name);

    public static Scene GetActiveScene() => Runtime.Require().ActiveScene;

    /// <summary>Raised after a scene has been built and its objects woken (before their Start).</summary>
    public static event Action<Scene>? sceneLoaded
    {
        add => Runtime.Require().sceneLoaded += value;
        remove => Runtime.Require().sceneLoaded -= value;
    }
}
