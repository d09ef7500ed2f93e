namespace NozzleRush.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record LaunchOptions
{
    public bool headless { get; init; }

    public long? frames { get; init; }

    public string? dataDir { get; init; }

    public string? contentDir { get; init; }

    /// <summary>A scene to load instead of the game's start scene (a demo scene or a content scene).</summary>
    public string? scene { get; init; }

    /// <summary>The 1-based level to play this run instead of the saved one.</summary>
    public int? level { get; init; }

    /// <summary>The publisher channel, over the one in the publisher settings document.</summary>
    public string? channel { get; init; }

    /// <summary>Write the input of this run to a replay file.</summary>
    public string? record { get; init; }

    /// <summary>Play a replay file in place of the input device.</summary>
    public string? replay { get; init; }

    /// <summary>Step the window by the headless host's fixed frame time, so a replay plays exactly as it does headless.</summary>
    public bool fixedStep { get; init; }

    /// <summary>Draw frames as fast as the machine can (with <see cref="fixedStep"/>; a video of a replay always does).</summary>
    public bool fastForward { get; init; }

    /// <summary>Render every frame of the run into this video file (implies <see cref="fixedStep"/>).</summary>
    public string? video { get; init; }

    /// <summary>Frames per second of the video: 60 takes every frame, 30 every second one.</summary>
    public int videoFps { get; init; } = 60;

    /// <summary>Load every content document, print every error and exit (0 when clean, 1 otherwise).</summary>
    public bool checkContent { get; init; }

    public int width { get; init; } = 540;

    public int height { get; init; } = 960;

    public bool fullscreen { get; init; }

    /// <summary>Write the last of --frames frames to this PNG file.</summary>
    public string? screenshot { get; init; }

    /// <summary>Where the run's cue log goes at its end, or null.</summary>
    public string? cueLog { get; init; }

    /// <summary>Record every frame as a PNG file into this folder (the game's frame recorder).</summary>
    public string? captureFrames { get; init; }

    /// <summary>Frames per second of game time while --capture-frames records.</summary>
    public int captureFps { get; init; } = CommandLine.DefaultCaptureFps;

    public float? renderScale { get; init; }

    public bool pauseOnFocusLoss { get; init; }

    /// <summary>Developer keys on from the start (Space switches shooting, left Shift and left Ctrl slow time).</summary>
    public bool dev { get; init; }

    /// <summary>A font file for UI and 3D text (FILE#N for face N of a collection).</summary>
    public string? font { get; init; }

    /// <summary>The captions' language instead of the system's.</summary>
    public NozzleRush.Engine.SystemLanguage? lang { get; init; }

    /// <summary>The built-in player drives the input (presses the buttons that lead on, holds and aims).</summary>
    public bool autoplay { get; init; }

    /// <summary>With <see cref="autoplay"/>: end the run at the first end screen.</summary>
    public bool oneLevel { get; init; }

    /// <summary>With <see cref="autoplay"/>: take each win's reward through the needle multiplier where it is offered.</summary>
    public bool takeMultiplier { get; init; }

    /// <summary>Play every level headless and print a row per level.</summary>
    public bool checkLevels { get; init; }

    /// <summary>With <see cref="checkLevels"/>: keep each level's winning autoplayer run in this folder.</summary>
    public string? recordReplays { get; init; }

    /// <summary>Reload the level being played when a content file changes (window).</summary>
    public bool watch { get; init; }
}
