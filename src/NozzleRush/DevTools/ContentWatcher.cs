using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Hot reload for authoring (--watch): when a file under the content folder changes, the whole content is checked
/// in a scratch database; clean, the live content is read again and the play scene reloads on the same level;
/// broken, the errors are logged and shown at the top of the window and the last good level plays on.
/// </summary>
public sealed class ContentWatcher : IDisposable
{
    /// <summary>Editors write a file in several steps; reload once they have been quiet this long.</summary>
    public const double SettleSeconds = 0.3;

    /// <summary>How long the notice of a good reload stays up.</summary>
    public const float ReloadedNoticeSeconds = 2f;

    public static readonly Color ErrorColour = new(0.55f, 0.08f, 0.08f, 0.92f);

    public static readonly Color ReloadedColour = new(0.1f, 0.4f, 0.15f, 0.9f);

    private readonly Runtime runtime;
    private readonly Action tick;
    private FileSystemWatcher? files;
    private int pendingChanges;
    private double changedAt;
    private double noticeUntil;
    private GameObject? notice;
    private Text? noticeText;
    private Image? noticeBack;

    private ContentWatcher(Runtime runtime)
    {
        this.runtime = runtime;
        tick = Tick;
        runtime.AddPhaseHandler(FramePhase.AfterInput, tick);
    }

    /// <summary>Reloads done so far.</summary>
    public int reloads { get; private set; }

    /// <summary>The errors of the last broken edit, while it is not mended; null when the content is clean.</summary>
    public IReadOnlyList<ContentError>? errors { get; private set; }

    /// <summary>What the notice at the top of the window says ("" when it is not shown).</summary>
    public string noticeShown => EngineObject.IsAlive(notice) && notice!.activeSelf && noticeText is not null ? noticeText.text : "";

    /// <summary>Watches the runtime's content folder; <paramref name="watchFiles"/> false leaves the calls to <see cref="Changed"/> to the caller.</summary>
    public static ContentWatcher Start(Runtime runtime, bool watchFiles = true)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var watcher = new ContentWatcher(runtime);
        var folder = Path.GetFullPath(runtime.options.contentFolder);
        if (watchFiles && Directory.Exists(folder))
        {
            watcher.files = new FileSystemWatcher(folder)
            {
                IncludeSubdirectories = true,
                NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.DirectoryName,
            };
            watcher.files.Changed += (_, _) => watcher.Changed();
            watcher.files.Created += (_, _) => watcher.Changed();
            watcher.files.Deleted += (_, _) => watcher.Changed();
            watcher.files.Renamed += (_, _) => watcher.Changed();
            watcher.files.EnableRaisingEvents = true;
        }
        runtime.Logger.Info($"watch: reloading the level when a file under {folder} changes");
        return watcher;
    }

    /// <summary>A file changed; safe from any thread. The reload happens on the game's thread once the writes settle.</summary>
    public void Changed()
    {
        Interlocked.Exchange(ref changedAt, Environment.TickCount64 / 1000.0);
        Interlocked.Increment(ref pendingChanges);
    }

    private void Tick()
    {
        if (EngineObject.IsAlive(notice) && notice!.activeSelf && errors is null && Time.unscaledTime >= noticeUntil)
            notice.SetActive(false);
        if (Volatile.Read(ref pendingChanges) == 0 || Environment.TickCount64 / 1000.0 - Volatile.Read(ref changedAt) < SettleSeconds)
            return;
        Interlocked.Exchange(ref pendingChanges, 0);
        Reload();
    }

    /// <summary>Checks the content and reloads the level being played, or shows why not.</summary>
    public void Reload()
    {
        if (AssetDatabase.Of(runtime) is not { } live || GameManager.Instance is not { } gm)
            return;
        var scratch = new AssetDatabase(live.store, typeof(GameSetup).Assembly) { layers = live.layers };
        var found = scratch.CheckAll();
        if (found.Count > 0)
        {
            // The broken document first; the ones that fail only because they use it after.
            found = [.. found.OrderBy(e => Consequence(e) ? 1 : 0)];
            errors = found;
            foreach (var e in found)
                Log.Error($"watch: {e}");
            Show($"CONTENT ERROR, KEPT THE LAST GOOD LEVEL\n{ContentErrors(found)}", error: true);
            return;
        }
        errors = null;
        live.ClearCache();
        if (gm.LevelGroupA is { path.Length: > 0 } group && live.Load<LevelGroup>(group.path) is { } fresh)
        {
            gm.LevelGroupA = fresh;
            gm.Levels = fresh.levels;
        }
        reloads++;
        var number = gm.levelIndex + 1;
        Log.Info($"watch: content changed, level {number} reloaded");
        gm.reloadMain();
        Show($"RELOADED LEVEL {number}", error: false);
    }

    /// <summary>The broken documents' own errors, then how many documents fail only because they use one.</summary>
    private static string ContentErrors(IReadOnlyList<ContentError> found)
    {
        const int listed = 3;
        var own = found.Where(e => !Consequence(e)).ToList();
        if (own.Count == 0)
            own = [.. found];
        var lines = own.Take(listed).Select(e => e.ToString().Length <= 140 ? e.ToString() : e.ToString()[..139] + "…").ToList();
        if (own.Count > listed)
            lines.Add($"… and {own.Count - listed} more in the log");
        var users = found.Count - own.Count;
        if (users > 0)
            lines.Add($"({users} more document{(users == 1 ? "" : "s")} fail{(users == 1 ? "s" : "")} only because {(users == 1 ? "it uses" : "they use")} it)");
        return string.Join("\n", lines);
    }

    private static bool Consequence(ContentError e) => e.ToString().Contains(" failed to load: ", StringComparison.Ordinal);

    private void Show(string text, bool error)
    {
        if (!EngineObject.IsAlive(notice))
            Build();
        noticeText!.text = text;
        noticeBack!.color = error ? ErrorColour : ReloadedColour;
        // An error line may wrap to two.
        var lines = text.Count(c => c == '\n') + 1;
        noticeBack.rectTransform.sizeDelta = new Vector2(-32f, 36f + (40f * (error ? (2 * lines) - 1 : lines)));
        noticeUntil = Time.unscaledTime + ReloadedNoticeSeconds;
        notice!.SetActive(true);
    }

    // A canvas of its own over everything, outliving scene loads, taking no touches.
    private void Build()
    {
        notice = new GameObject("WatchNotice");
        EngineObject.DontDestroyOnLoad(notice);
        notice.AddComponent<Canvas>().sortingOrder = 29_000;
        var panel = new GameObject("Panel", notice.transform).AddComponent<RectTransform>();
        panel.anchorMin = new Vector2(0f, 1f);
        panel.anchorMax = new Vector2(1f, 1f);
        panel.pivot = new Vector2(0.5f, 1f);
        // Below the counters at the top, which stay readable.
        panel.anchoredPosition = new Vector2(0f, -180f);
        noticeBack = panel.gameObject.AddComponent<Image>();
        noticeBack.cornerRadius = 12f;
        noticeBack.raycastTarget = false;
        var textRect = new GameObject("Text", panel.transform).AddComponent<RectTransform>();
        textRect.SetFill();
        textRect.sizeDelta = new Vector2(-32f, -20f);
        noticeText = textRect.gameObject.AddComponent<Text>();
        noticeText.fontSize = 30;
        noticeText.color = Color.white;
        noticeText.alignment = TextAnchor.MiddleLeft;
        noticeText.raycastTarget = false;
    }

    public void Dispose()
    {
        files?.Dispose();
        files = null;
        runtime.RemovePhaseHandler(FramePhase.AfterInput, tick);
    }
}
