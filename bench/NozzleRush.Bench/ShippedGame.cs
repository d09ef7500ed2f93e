using NozzleRush.Engine;
using NozzleRush.Engine.Raylib;

namespace NozzleRush.Bench;

/// <summary>
/// The shipped content on one level, one frame in, with scripted input: headless, or in a real window (540 × 960,
/// needs a display) at the game's own render settings. Removes its data when done.
/// </summary>
internal sealed class ShippedGame : IDisposable
{
    public const int WindowWidth = 540;
    public const int WindowHeight = 960;

    /// <summary>The busiest shipped level in real play, by the <c>levels</c> benchmark (see docs/performance.md).</summary>
    public const int BusiestLevel = 10;

    private readonly string data = Path.Combine(Path.GetTempPath(), "nozzlerush-bench-" + Guid.NewGuid().ToString("N"));

    public ShippedGame(int level, bool window = false)
    {
        runtime = new Runtime(new RuntimeOptions
        {
            logToConsole = false,
            contentFolder = ContentFolder(),
            dataFolder = data,
            headless = !window,
            screenWidth = WindowWidth,
            screenHeight = WindowHeight,
        });
        runtime.Input.source = input;
        using (runtime.Enter())
        {
            GameSetup.Configure(runtime, startLevel: level);
            GameSetup.Start(runtime);
        }
        if (window)
        {
            host = new WindowHost(runtime, new WindowSettings { width = WindowWidth, height = WindowHeight });
            DefaultPasses.Install(host, runtime, null);
            host.Open();
            // The window feeds its own device; the benchmark plays the pointer.
            runtime.Input.source = input;
        }
        Frame();
    }

    public Runtime runtime { get; }

    public ScriptedInput input { get; } = new();

    /// <summary>The window, when there is one.</summary>
    public WindowHost? host { get; }

    /// <summary>One frame: a window turn (present included), or a headless frame of 1/60 s.</summary>
    public void Frame()
    {
        if (host is not null)
            host.Step(out _);
        else
            runtime.Frame(HeadlessHost.FrameTime);
    }

    public void Dispose()
    {
        host?.Close();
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
