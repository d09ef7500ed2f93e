namespace NozzleRush.Engine.Raylib;

/// <summary>How the window host opens its window and when it stops.</summary>
public sealed record WindowSettings
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public int width { get; init; } = DefaultWidth;

    public int height { get; init; } = DefaultHeight;

    public bool fullscreen { get; init; }

    public string title { get; init; } = "NozzleRush";

    /// <summary>Stop after this many frames (null: when the window closes or the game quits).</summary>
    public long? frames { get; init; }

    /// <summary>Write the last frame (of <see cref="frames"/>) to this PNG file.</summary>
    public string? screenshotPath { get; init; }

    /// <summary>Stop running frames while the window is not focused.</summary>
    public bool pauseOnFocusLoss { get; init; }

    /// <summary>
    /// Step every frame by exactly this many seconds, however long it took to draw, as the headless host does: a replay
    /// then plays the same game in the window. The window keeps its size and the game always sees it focused.
    /// </summary>
    public double? fixedFrameTime { get; init; }

    /// <summary>Draw frames as fast as the machine can, ignoring the game's frame-rate target and vsync (video export).</summary>
    public bool unpaced { get; init; }

    /// <summary>Overrides the game's render scale for this run.</summary>
    public float? renderScale { get; init; }
}
