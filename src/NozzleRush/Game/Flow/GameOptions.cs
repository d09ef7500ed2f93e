using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>Start-up choices from the command line that the game reads once (one per running game).</summary>
public sealed class GameOptions
{
    /// <summary>The 1-based level to start on for this run, or null for the saved one.</summary>
    public int? startLevel { get; set; }

    /// <summary>The developer keys are live from the start (--dev); the debug menu can switch them later.</summary>
    public bool developerMode { get; set; }

    public static GameOptions Of(Runtime runtime) => runtime.GetService(static _ => new GameOptions());
}
