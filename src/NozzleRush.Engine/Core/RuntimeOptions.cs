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
    /// Run so that the same input gives the same game in every process: Jitter2's deterministic solver on one thread
    /// and a fixed random seed. Null: only when headless. A window that plays a replay frame-exactly sets it.
    /// </summary>
    public bool? deterministic { get; init; }

    /// <summary>Whether this runtime runs deterministically (see <see cref="deterministic"/>).</summary>
    public bool isDeterministic => deterministic ?? headless;

    public int screenWidth { get; init; } = 540;

    public int screenHeight { get; init; } = 960;

    /// <summary>Write the log to a file in the data folder.</summary>
    public bool logToFile { get; init; }

    public bool logToConsole { get; init; } = true;

    /// <summary>Hears every message from the first one on, those the runtime logs while it starts included.</summary>
    public LogCallback? logListener { get; init; }

    /// <summary>Seed of the game's random numbers; by default fixed when deterministic (repeatable runs) and from the clock in a window.</summary>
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
