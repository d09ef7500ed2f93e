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

    public int width { get; init; } = 540;

    public int height { get; init; } = 960;

    /// <summary>Write a PNG of the last frame (with --frames).</summary>
    public string? screenshot { get; init; }

    /// <summary>A font file for the UI text (with "#N" for face N of a collection).</summary>
    public string? font { get; init; }
}
