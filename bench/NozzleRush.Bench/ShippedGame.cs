using NozzleRush.Engine;

namespace NozzleRush.Bench;

/// <summary>The shipped content running headless on one level, one frame in, with scripted input; removes its data when done.</summary>
internal sealed class ShippedGame : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "nozzlerush-bench-" + Guid.NewGuid().ToString("N"));

    public ShippedGame(int level)
    {
        runtime = new Runtime(new RuntimeOptions { logToConsole = false, contentFolder = ContentFolder(), dataFolder = data });
        runtime.Input.source = input;
        using (runtime.Enter())
        {
            GameSetup.Configure(runtime, startLevel: level);
            GameSetup.Start(runtime);
        }
        runtime.Frame(HeadlessHost.FrameTime);
    }

    public Runtime runtime { get; }

    public ScriptedInput input { get; } = new();

    public void Dispose()
    {
        runtime.Shutdown();
        try
        {
            Directory.Delete(data, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The repository's content folder (benchmarks run from the build output below it).</summary>
    public static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "NozzleRush.slnx")))
                return Path.Combine(dir.FullName, "content");
        }
        throw new DirectoryNotFoundException("no NozzleRush.slnx above " + AppContext.BaseDirectory);
    }
}
