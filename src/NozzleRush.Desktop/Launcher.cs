using NozzleRush.Engine;

namespace NozzleRush.Desktop;

/// <summary>Picks the host the command line asked for.</summary>
internal static class Launcher
{
    public static int Launch(LaunchOptions options)
    {
        if (options.headless)
            return HeadlessRun.Run(options);
        Console.Error.WriteLine("nozzlerush: this build has no window host yet; run with --headless");
        return 1;
    }

    public static RuntimeOptions RuntimeOptionsFor(LaunchOptions options, bool headless) => new()
    {
        dataFolder = DataFolder.Resolve(options.dataDir),
        contentFolder = options.contentDir ?? Path.Combine(AppContext.BaseDirectory, "content"),
        headless = headless,
        logToFile = true,
        logToConsole = true,
    };
}
