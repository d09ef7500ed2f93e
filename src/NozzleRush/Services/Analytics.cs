using NozzleRush.Engine;

namespace NozzleRush.Services;

public enum GAProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}

/// <summary>One analytics event: a progression (status and name) or a design event (name).</summary>
public sealed record AnalyticsEvent(string kind, string name, GAProgressionStatus status, double time);

/// <summary>
/// The analytics service: progression and design events, kept in memory and appended to analytics.jsonl in the
/// data folder. One per running game.
/// </summary>
public sealed class Analytics
{
    private readonly RecentList<AnalyticsEvent> events = new(MaxKeptEvents);

    /// <summary>Every event goes to the file; memory keeps only this many of the latest.</summary>
    public const int MaxKeptEvents = 200;
    private readonly JsonLinesFile file = new("analytics.jsonl");

    public static Analytics Instance => Runtime.Current?.GetService(static _ => new Analytics())
        ?? throw new InvalidOperationException("analytics needs a running game");

    public bool initialized { get; private set; }

    public IReadOnlyList<AnalyticsEvent> Events => events;

    public void Initialize()
    {
        if (initialized)
            return;
        initialized = true;
        Log.Info("[Analytics] initialized");
    }

    public void NewProgressionEvent(GAProgressionStatus status, string progression) =>
        Add(new AnalyticsEvent("progression", progression, status, Time.unscaledTime));

    public void NewDesignEvent(string eventId) => Add(new AnalyticsEvent("design", eventId, GAProgressionStatus.Undefined, Time.unscaledTime));

    private void Add(AnalyticsEvent e)
    {
        events.Add(e);
        file.Append(json =>
        {
            json.WriteString("kind", e.kind);
            json.WriteString("name", e.name);
            if (e.kind == "progression")
                json.WriteString("status", e.status.ToString().ToLowerInvariant());
            json.WriteNumber("time", Math.Round(e.time, 3));
        });
    }
}
