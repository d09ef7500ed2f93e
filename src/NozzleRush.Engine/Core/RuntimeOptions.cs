namespace NozzleRush.Engine;

/// <summary>How a game runtime is set up by its host.</summary>
public sealed record RuntimeOptions
{
    /// <summary>The data folder; null keeps the store in memory (tests).</summary>
    public string? dataFolder { get; init; }

    /// <summary>The content folder.</summary>
    public string contentFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    public bool headless { get; init; } = true;

    /// <summary>
    /// Repeatable runs: physics in Jitter2's deterministic mode on one thread and a fixed random seed. Null follows
    /// <see cref="headless"/>; a window asks for it to show a replay exactly as a headless run computes it.
    /// </summary>
    public bool? deterministic { get; init; }

    public int screenWidth { get; init; } = 540;

    public int screenHeight { get; init; } = 960;

    /// <summary>Write the log to a file in the data folder.</summary>
    public bool logToFile { get; init; }

    public bool logToConsole { get; init; } = true;

    /// <summary>Seed of the game's random numbers; by default fixed when headless (repeatable runs) and from the clock in a window.</summary>
    public int? randomSeed { get; init; }

    /// <summary>Overrides the language taken from the operating system.</summary>
    public SystemLanguage? language { get; init; }
}

/// <summary>The points of the frame at which engine systems (physics, tweens, the renderer) run.</summary>
public enum FramePhase
{
    /// <summary>After the input snapshot, before Start.</summary>
    AfterInput,

    /// <summary>Inside each fixed step, after FixedUpdate: the physics step and its callbacks.</summary>
    FixedStep,

    /// <summary>After Update and the delayed calls and coroutines: tweens.</summary>
    Tweens,

    /// <summary>After LateUpdate: drawing.</summary>
    Render,

    /// <summary>After end-of-frame coroutines, before destroyed objects go.</summary>
    EndOfFrame,
}
