namespace NozzleRush.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record LaunchOptions
{
    public bool headless { get; init; }

    public long? frames { get; init; }

    public string? dataDir { get; init; }

    public string? contentDir { get; init; }
}
