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

    /// <summary>Write every frame as a numbered PNG file into this folder.</summary>
    public string? captureFramesFolder { get; init; }

    /// <summary>Stop running frames while the window is not focused.</summary>
    public bool pauseOnFocusLoss { get; init; }

    /// <summary>Every frame advances the game by this many seconds instead of the time that really passed.</summary>
    public double? fixedFrameSeconds { get; init; }

    /// <summary>Run frames as fast as they come instead of at the game's frame rate (with a fixed frame time only).</summary>
    public bool unpaced { get; init; }

    /// <summary>Overrides the game's render scale for this run.</summary>
    public float? renderScale { get; init; }
}
