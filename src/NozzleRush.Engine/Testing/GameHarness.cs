using System.Numerics;

namespace NozzleRush.Engine.Testing;

/// <summary>
/// Drives a headless game for tests: a fresh runtime with scripted input, made current on the test's thread,
/// stepped frame by frame at 1/60 s. Pointer and keys go through the same input path a player's do.
/// </summary>
public sealed class GameHarness : IDisposable
{
    private readonly Runtime.Scope scope;
    private readonly string? ownedDataFolder;
    private readonly List<(string message, LogType type)> logs = [];

    public GameHarness(RuntimeOptions? options = null, bool keepData = false)
    {
        if (options?.dataFolder is null && !keepData)
        {
            ownedDataFolder = Path.Combine(Path.GetTempPath(), "nozzlerush-test-" + Guid.NewGuid().ToString("N"));
            options = (options ?? new RuntimeOptions()) with { dataFolder = ownedDataFolder };
        }
        options = (options ?? new RuntimeOptions()) with { logToConsole = false };
        // Listening from the first message: the store and data folder speak while the runtime is made.
        options = options with { logListener = options.logListener + ((m, _, t) => logs.Add((m, t))) };
        runtime = new Runtime(options);
        runtime.Input.source = input;
        host = new HeadlessHost(runtime);
        scope = runtime.Enter();
    }

    public Runtime runtime { get; }

    public HeadlessHost host { get; }

    public ScriptedInput input { get; } = new();

    public IReadOnlyList<(string message, LogType type)> Logs => logs;

    public IEnumerable<string> Errors => logs.Where(l => l.type is LogType.Error or LogType.Exception or LogType.Assert).Select(l => l.message);

    public IEnumerable<string> Warnings => logs.Where(l => l.type == LogType.Warning).Select(l => l.message);

    /// <summary>Registers a scene built by code and loads it now.</summary>
    public void LoadScene(string name, Action build)
    {
        runtime.RegisterScene(name, build);
        runtime.LoadSceneNow(name);
    }

    public void LoadScene(string name) => runtime.LoadSceneNow(name);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            runtime.Frame(HeadlessHost.FrameTime);
    }

    /// <summary>Steps enough frames to cover <paramref name="seconds"/> of unscaled time.</summary>
    public void StepSeconds(float seconds) => Step((int)Math.Ceiling(seconds / HeadlessHost.FrameTime - 1e-6));

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/> frames.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 600, string? what = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return i;
            Step();
        }
        if (condition())
            return maxFrames;
        throw new TimeoutException($"{what ?? "condition"} did not hold within {maxFrames} frames");
    }

    public void PointerMove(Vector2 position) => input.MovePointer(position);

    public void PointerDown(Vector2 position)
    {
        input.MovePointer(position);
        input.SetKey(KeyCode.Mouse0, true);
    }

    public void PointerUp() => input.SetKey(KeyCode.Mouse0, false);

    /// <summary>Press, one frame held, release.</summary>
    public void Tap(Vector2 position)
    {
        PointerDown(position);
        Step();
        PointerUp();
        Step();
    }

    /// <summary>A click shorter than a frame: pressed and released before the next frame begins.</summary>
    public void QuickTap(Vector2 position)
    {
        input.MovePointer(position);
        input.PressAndRelease(KeyCode.Mouse0);
    }

    /// <summary>Moves a held pointer from <paramref name="from"/> to <paramref name="to"/> over <paramref name="frames"/> frames.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        PointerDown(from);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            input.MovePointer(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
    }

    public void KeyDown(KeyCode key) => input.SetKey(key, true);

    public void KeyUp(KeyCode key) => input.SetKey(key, false);

    /// <summary>Down for one frame, then up for one frame.</summary>
    public void PressKey(KeyCode key)
    {
        KeyDown(key);
        Step();
        KeyUp(key);
        Step();
    }

    public void Dispose()
    {
        scope.Dispose();
        runtime.Shutdown();
        if (ownedDataFolder is not null && Directory.Exists(ownedDataFolder))
        {
            try
            {
                Directory.Delete(ownedDataFolder, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
