using NozzleRush.Engine;
using Zu;

namespace NozzleRush;

/// <summary>Wires the game into a runtime before the first frame: scenes, content, services.</summary>
public static class GameSetup
{
    /// <summary>The play scene, loaded at start.</summary>
    public const string StartScene = "Main";

    /// <summary>The simulated publisher's settings document.</summary>
    public const string PublisherSettingsPath = "publisher";

    /// <summary>The text table the play scene's game manager reads.</summary>
    public const string LocalePath = "locale";

    /// <summary>The debug menu's scene, opened by the secret button.</summary>
    public const string DebugMenuScene = "DebugMenu";

    /// <param name="startLevel">A 1-based level to play this run instead of the saved one.</param>
    /// <param name="channel">A publisher channel that wins over the settings document's.</param>
    public static void Configure(Runtime runtime, int? startLevel = null, string? channel = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // Content first: scenes, layer names and the virtual inputs come from it.
        ReadAhead(AssetDatabase.For(runtime, null, typeof(GameSetup).Assembly), startLevel is int n ? n - 1 : runtime.Prefs.GetInt(GameManager.LevelIndexKey, 0));
        var content = AssetDatabase.Install(runtime, null, typeof(GameSetup).Assembly);
        content.RegisterCheck(LocalePath, LocaleTableCheck.Check);
        content.Require($"{AssetDatabase.SceneFolder}/{StartScene}.yaml", "the game starts in this scene");
        content.Require($"{AssetDatabase.SceneFolder}/{DebugMenuScene}.yaml", "the secret button opens this scene");
        GameOptions.Of(runtime).startLevel = startLevel;

        var settings = new PublisherSettings();
        if (content.Exists(PublisherSettingsPath))
        {
            // Load reports the document's errors like any other content's, so the window's error panel lists them too.
            if (content.Load<PublisherSettings>(PublisherSettingsPath) is { } loaded)
                settings = loaded;
            else
                runtime.Logger.Warning("publisher settings: the document did not load; using the built-in ones");
        }
        if (channel is not null)
            settings.channel = channel;
        PublisherBridge.Install(runtime, settings);
    }

    /// <summary>Loads the start scene if the content has it.</summary>
    public static void Start(Runtime runtime)
    {
        if (runtime.HasScene(StartScene))
            runtime.LoadSceneNow(StartScene);
        else
            runtime.Logger.Warning($"there is no '{StartScene}' scene in {runtime.options.contentFolder}; running an empty scene");
        // The start scene has built the level: what is left over was never needed.
        AssetDatabase.Of(runtime)?.EndReadAhead();
    }

    /// <summary>The level group, whose levels are read when played.</summary>
    public const string LevelGroupPath = "levels/group";

    /// <summary>
    /// Parses the publisher settings, the start scene's documents and then the level to be played with its own on a
    /// worker while the main thread loads the layer and input settings. Of the group's levels (its references, in
    /// order) only that one is read, once the scene's documents are: the scene builds it when it starts.
    /// </summary>
    private static void ReadAhead(AssetDatabase content, int levelIndex) =>
        content.ReadAhead([PublisherSettingsPath, $"{AssetDatabase.SceneFolder}/{StartScene}"],
            (from, _, index, count) => from != LevelGroupPath ? ReadAheadStep.Next
                : index == Math.Max(levelIndex, 0) % count ? ReadAheadStep.Last : ReadAheadStep.Skip);

    /// <summary>The game's part of a run summary: the state, the level number being played and the gem counts.</summary>
    public static (string state, int level, int levelGems, int balance)? Describe(Runtime runtime)
    {
        using var scope = runtime.Enter();
        if (GameManager.Instance is not { } gm)
            return null;
        return (gm.currentState.ToString(), gm.levelIndex + 1, gm.level is { } level && !level.IsDestroyed ? level.gems : 0, gm.GetGenNum());
    }
}
