/*
 * Runs the content check in a headless runtime and turns the outcome into a process exit code: 0
 * when the error list is empty, 1 when it has entries or the content folder is missing.
 */
using NozzleRush.Engine;

namespace NozzleRush.Desktop;

/// <summary>--check-content: loads every document the way the game would and prints every error (CI runs it).</summary>
internal static class ContentCheckRun
{
    public static int Run(LaunchOptions options)
    {
        var runtimeOptions = Launcher.RuntimeOptionsFor(options, headless: true) with { dataFolder = null, logToFile = false, logToConsole = false };
        // Tested before the runtime is created, so a wrong path gives one message and exit code 1.
        if (!Directory.Exists(runtimeOptions.contentFolder))
        {
            Console.Error.WriteLine($"nozzlerush: there is no content folder at {runtimeOptions.contentFolder}");
            return 1;
        }
        using var runtime = new Runtime(runtimeOptions);
        using var scope = runtime.Enter();
        GameSetup.Configure(runtime);
        var content = AssetDatabase.Of(runtime)!;
        var errors = content.CheckAll(out var documents);
        // Errors go to stderr and the summary to stdout, so a caller can separate them.
        foreach (var error in errors)
            Console.Error.WriteLine(error);
        Console.Out.WriteLine($"content check: {documents} documents, {errors.Count} error{(errors.Count == 1 ? "" : "s")} ({runtimeOptions.contentFolder})");
        return errors.Count == 0 ? 0 : 1;
    }
}
