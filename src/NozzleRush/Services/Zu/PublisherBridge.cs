using System.Globalization;
using NozzleRush.Engine;
using NozzleRush.Services;

namespace Zu;

/// <summary>
/// The desktop stand-in for the publisher's bridge: answers the bridge's calls from <see cref="PublisherSettings"/>,
/// writes statistics and every ad shown or closed as JSON lines to statistics.jsonl in the data folder, and plays ads as timed sessions that end
/// with the bridge's callback text "position#result#ecpm#sid#agent#openType". One per running game.
/// </summary>
public sealed class PublisherBridge
{
    private readonly RecentList<BridgeCall> calls = new(MaxKeptCalls);
    private readonly JsonLinesFile statistics = new("statistics.jsonl");
    private readonly List<AdSession> sessions = [];
    private readonly HashSet<string> visible = new(StringComparer.Ordinal);
    private readonly Dictionary<string, NativeArea> nativeAreas = new(StringComparer.Ordinal);
    private readonly HashSet<string> warnedPositions = new(StringComparer.Ordinal);
    private int nextSession;

    /// <summary>A running full-screen ad (rewarded video or interstitial) that has not reported back yet.</summary>
    public sealed class AdSession
    {
        public required string position { get; init; }
        public required string sid { get; init; }
        public float remaining { get; set; }
        public float duration { get; init; }
    }

    public PublisherBridge(PublisherSettings settings) => this.settings = settings;

    public static PublisherBridge Instance =>
        Runtime.Current?.GetService(static _ => new PublisherBridge(new PublisherSettings()))
        ?? throw new InvalidOperationException("the publisher bridge needs a running game");

    /// <summary>Sets the bridge up for a runtime before anything uses it (start-up reads publisher.yaml and --channel).</summary>
    public static PublisherBridge Install(Runtime runtime, PublisherSettings settings) =>
        runtime.GetService(_ => new PublisherBridge(settings));

    public PublisherSettings settings { get; }

    /// <summary>The bridge calls kept for tests and tools: the latest ones, at most <see cref="MaxKeptCalls"/>.</summary>
    public IReadOnlyList<BridgeCall> Calls => calls;

    /// <summary>A long session makes calls without end; memory keeps only this many of the latest.</summary>
    public const int MaxKeptCalls = 200;

    /// <summary>Full-screen ads now showing; the ad overlay draws the first.</summary>
    public IReadOnlyList<AdSession> Sessions => sessions;

    /// <summary>Banner and native positions now open.</summary>
    public IReadOnlySet<string> VisiblePositions => visible;

    /// <summary>Receives the callback text when an ad ends (the ad manager's VideoCallBack).</summary>
    public Action<string>? videoCallBack { get; set; }

    private void Record(string method, params string[] args) => calls.Add(new BridgeCall(method, args));

    public bool isAdReady(string position)
    {
        Record("isAdReady", position);
        return Configured(position, "isAdReady") is not null && settings.IsReady(position);
    }

    public bool isAdBeOpenInLevel(string position, int level)
    {
        Record("isAdBeOpenInLevel", position, level.ToString(CultureInfo.InvariantCulture));
        foreach (var rule in settings.interstitials)
        {
            if (rule.position == position && level >= rule.fromLevel)
                return true;
        }
        return false;
    }

    public void openAd(string position)
    {
        Record("openAd", position);
        var kind = Configured(position, "openAd");
        LogAd("openAd", position, kind);
        if (kind is null)
            return;
        if (kind is AdKind.Banner or AdKind.Native)
        {
            visible.Add(position);
            return;
        }
        sessions.Add(new AdSession
        {
            position = position,
            sid = "sim-" + (++nextSession).ToString(CultureInfo.InvariantCulture),
            remaining = settings.videoSeconds,
            duration = settings.videoSeconds,
        });
    }

    public void openYsAd(string position, int width, int height, int x, int y, int flag)
    {
        Record("openYsAd", position, I(width), I(height), I(x), I(y), I(flag));
        var kind = Configured(position, "openYsAd");
        LogAd("openYsAd", position, kind);
        if (kind is null)
            return;
        visible.Add(position);
        nativeAreas[position] = new NativeArea(x, y, width, height);
        nativeVersion++;
    }

    public void closeAd(string position)
    {
        Record("closeAd", position);
        if (visible.Remove(position))
            LogAd("closeAd", position, settings.KindOf(position));
        if (nativeAreas.Remove(position))
            nativeVersion++;
    }

    /// <summary>Bumped whenever a native ad opens or closes, so the overlay redraws its slots only then.</summary>
    public int nativeVersion { get; private set; }

    /// <summary>Where an open native ad is drawn, in whole pixels with x from the left and y from the top.</summary>
    public readonly record struct NativeArea(int x, int y, int width, int height);

    /// <summary>The areas of the native ads now open, by position.</summary>
    public IReadOnlyDictionary<string, NativeArea> NativeAreas => nativeAreas;

    private AdKind? Configured(string position, string call)
    {
        var kind = settings.KindOf(position);
        if (kind is null && warnedPositions.Add(position))
            Log.Warning($"publisher: {call}(\"{position}\"): the position is not in publisher.yaml, so nothing shows");
        return kind;
    }

    // Every ad shown or closed goes to the event file beside the statistics, so a run can be checked afterwards.
    private void LogAd(string call, string position, AdKind? kind) =>
        statistics.Append(json =>
        {
            json.WriteString("event", call);
            json.WriteString("position", position);
            json.WriteString("kind", kind?.ToString() ?? "unknown");
        });

    public void TJCustomEvent(string eventId, IReadOnlyDictionary<string, string>? attributes)
    {
        Record("TJCustomEvent", attributes is null ? [eventId] : [eventId, .. attributes.Select(kv => kv.Key + "=" + kv.Value)]);
        statistics.Append(json =>
        {
            json.WriteString("event", "custom");
            json.WriteString("id", eventId);
            if (attributes is not null)
            {
                json.WriteStartObject("attributes");
                foreach (var (k, v) in attributes)
                    json.WriteString(k, v);
                json.WriteEndObject();
            }
        });
    }

    public void startLevel(string level) => Level("startLevel", level, null);

    public void finishLevel(string level, string score) => Level("finishLevel", level, score);

    public void failLevel(string level, string score) => Level("failLevel", level, score);

    private void Level(string method, string level, string? score)
    {
        Record(method, score is null ? [level] : [level, score]);
        statistics.Append(json =>
        {
            json.WriteString("event", method);
            json.WriteString("level", level);
            if (score is not null)
                json.WriteString("score", score);
        });
    }

    public bool isSupportExit()
    {
        Record("isSupportExit");
        return settings.supportsExit;
    }

    public void openExitGame() => Record("openExitGame");

    public void openMoreGame() => Record("openMoreGame");

    public string getChannel()
    {
        Record("getChannel");
        return settings.channel;
    }

    /// <summary>The legal page shown over the game, <see cref="UserAgreementPage"/> or <see cref="PrivacyPage"/>; null while none is.</summary>
    public string? openPage { get; private set; }

    public const string UserAgreementPage = "user_agreement";
    public const string PrivacyPage = "privacy";

    public void openPrivacyPolicy()
    {
        Record("openPrivacyPolicy");
        openPage = PrivacyPage;
    }

    public void openUserAgreementByWeb()
    {
        Record("openUserAgreementByWeb");
        openPage = UserAgreementPage;
    }

    /// <summary>Shuts the legal page; false when none was open.</summary>
    public bool ClosePage()
    {
        if (openPage is null)
            return false;
        openPage = null;
        return true;
    }

    /// <summary>Runs the ad clock; a session that has run its length reports success.</summary>
    public void Tick(float unscaledDeltaTime)
    {
        for (var i = sessions.Count - 1; i >= 0; i--)
        {
            var s = sessions[i];
            s.remaining -= unscaledDeltaTime;
            if (s.remaining <= 0f)
                Finish(s, watched: true);
        }
    }

    /// <summary>Ends a session early or on time; closing a video early reports failure, as a phone would.</summary>
    public void Finish(AdSession session, bool watched)
    {
        if (!sessions.Remove(session))
            return;
        videoCallBack?.Invoke($"{session.position}#{(watched ? "true" : "false")}#0#{session.sid}#desktop#video");
    }

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
}
