using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>Wires the game into a runtime before the first frame: scenes, content, services.</summary>
public static class GameSetup
{
    /// <summary>The play scene, loaded at start.</summary>
    public const string StartScene = "Main";

    public static void Configure(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // Content first: scenes, layer names and the virtual inputs come from it.
        AssetDatabase.Install(runtime, null, typeof(GameSetup).Assembly);
    }

    /// <summary>Loads the start scene if the content has it.</summary>
    public static void Start(Runtime runtime)
    {
        if (runtime.HasScene(StartScene))
            runtime.LoadSceneNow(StartScene);
        else
            runtime.Logger.Warning($"there is no '{StartScene}' scene in {runtime.options.contentFolder}; running an empty scene");
    }
}
