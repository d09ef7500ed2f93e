using NozzleRush.Engine;

namespace NozzleRush.Desktop;

/// <summary>Picks the host the command line asked for.</summary>
internal static class Launcher
{
    public static int Launch(LaunchOptions options)
    {
        if (options.checkContent)
            return ContentCheckRun.Run(options);
        if (options.checkLevels)
            return LevelCheckRun.Run(options, Console.Out, Console.Error);
        if (options.headless)
            return HeadlessRun.Run(options);
        return WindowRun.Run(options);
    }

    /// <summary>Sets the game up in a fresh runtime and loads the first scene (the start scene, or --scene).</summary>
    /// <returns>False when --scene names no scene (a usage error).</returns>
    public static bool Prepare(Runtime runtime, LaunchOptions options)
    {
        GameSetup.Configure(runtime, options.level, options.channel);
        GameOptions.Of(runtime).developerMode = options.dev;
        Demos.DemoScenes.Register(runtime);
        if (options.scene is null)
        {
            GameSetup.Start(runtime);
            return true;
        }
        if (runtime.HasScene(options.scene))
        {
            runtime.LoadSceneNow(options.scene);
            // The game's documents read ahead for its start scene are not this scene's.
            AssetDatabase.Of(runtime)?.EndReadAhead();
            return true;
        }
        Console.Error.WriteLine($"nozzlerush: --scene {options.scene}: there is no such scene; demo scenes: {string.Join(", ", Demos.DemoScenes.Names)}");
        return false;
    }

    public static RuntimeOptions RuntimeOptionsFor(LaunchOptions options, bool headless) => new()
    {
        dataFolder = DataFolder.Resolve(options.dataDir),
        contentFolder = options.contentDir ?? Path.Combine(AppContext.BaseDirectory, "content"),
        headless = headless,
        deterministic = headless || options.fixedStep,
        // Both hosts run the game at the size asked for, so a replay plays alike in both at any size.
        screenWidth = options.width,
        screenHeight = options.height,
        logToFile = true,
        logToConsole = true,
        language = options.lang,
    };
}
