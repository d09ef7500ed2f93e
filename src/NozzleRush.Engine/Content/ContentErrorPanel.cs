using System.Numerics;
using System.Text;

namespace NozzleRush.Engine;

/// <summary>
/// A small panel over the top of the window that lists the content's load errors (file, line, what is wrong), so a
/// broken document is seen where the game is played and not only in the log. It survives scene loads, takes no
/// touches, and updates when new errors are reported. Its top follows the current <see cref="ErrorPanelRoom"/>, so
/// it covers no caption or button of the screen below. The window host installs it; headless runs do without.
/// </summary>
public sealed class ContentErrorPanel
{
    /// <summary>How many errors the panel lists; the rest are counted.</summary>
    public const int MaxListed = 4;

    public const string ObjectName = "ContentErrors";

    /// <summary>Above every canvas the game has.</summary>
    public const int SortingOrder = 30_000;

    public static readonly Color Background = new(0.55f, 0.08f, 0.08f, 0.92f);

    private const int FontSize = 28;
    private const float LineHeight = 36f;
    private const int MaxMessageLength = 150;
    private const float TopMargin = 16f;

    private readonly Runtime runtime;
    private GameObject? root;
    private RectTransform? panel;
    private Text? label;
    private int shown;
    private RectTransform? placedIn;
    private float placedTop = float.NaN;

    private ContentErrorPanel(Runtime runtime) => this.runtime = runtime;

    /// <summary>The panel's text (empty while there is nothing to show).</summary>
    public string text => label is not null && root is not null && EngineObject.IsAlive(root) && root.activeSelf ? label.text : "";

    public static ContentErrorPanel Install(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var created = false;
        var panel = runtime.GetService(r =>
        {
            created = true;
            return new ContentErrorPanel(r);
        });
        if (created)
            runtime.AddPhaseHandler(FramePhase.AfterInput, panel.Refresh);
        return panel;
    }

    /// <summary>The panel's text for <paramref name="errors"/>: a title, the first few errors, and how many more.</summary>
    public static string Describe(IReadOnlyList<ContentError> errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        var text = new StringBuilder(errors.Count == 1 ? "CONTENT ERROR" : $"CONTENT ERRORS ({errors.Count})");
        for (var i = 0; i < errors.Count && i < MaxListed; i++)
        {
            var line = errors[i].ToString();
            text.Append('\n').Append(line.Length <= MaxMessageLength ? line : line[..(MaxMessageLength - 1)] + "…");
        }
        if (errors.Count > MaxListed)
            text.Append($"\n… and {errors.Count - MaxListed} more in the log");
        return text.ToString();
    }

    private void Refresh()
    {
        var errors = AssetDatabase.Of(runtime)?.loadErrors;
        var count = errors?.Count ?? 0;
        var alive = root is not null && EngineObject.IsAlive(root);
        if (count == shown && (count == 0 || alive))
        {
            if (count > 0)
                Place();
            return;
        }
        shown = count;
        if (count == 0)
        {
            if (alive)
                root!.SetActive(false);
            return;
        }
        if (!alive)
            Build();
        label!.text = Describe(errors!);
        // Two lines an error leaves room for a long one to wrap.
        var lines = 1 + (2 * Math.Min(count, MaxListed)) + (count > MaxListed ? 1 : 0);
        panel!.sizeDelta = new Vector2(-32f, 24f + (lines * LineHeight));
        root!.SetActive(true);
        placedIn = null;
        placedTop = float.NaN;
        Place();
    }

    /// <summary>Where the panel's top lies now, in its canvas's units below the window's top edge.</summary>
    public float top => panel is null ? 0f : -panel.anchoredPosition.Y;

    // Into the room the screen below leaves for it, when the room or the window's size changed.
    private void Place()
    {
        var room = ErrorPanelRoom.Current;
        var roomTop = room is null ? float.NaN : room.screenRect.yMax;
        if (ReferenceEquals(room, placedIn) && (roomTop.Equals(placedTop)))
            return;
        placedIn = room;
        placedTop = roomTop;
        var scale = root!.GetComponent<Canvas>()!.scaleFactor;
        var below = room is null ? TopMargin : (Screen.height - roomTop) / scale;
        // A long list in a room low on the screen rises until it ends above the window's bottom edge.
        below = MathF.Max(TopMargin, MathF.Min(below, (Screen.height / scale) - panel!.sizeDelta.Y - TopMargin));
        panel.anchoredPosition = new Vector2(0f, -below);
    }

    private void Build()
    {
        root = new GameObject(ObjectName);
        EngineObject.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        panel = new GameObject("Panel", root.transform).AddComponent<RectTransform>();
        panel.anchorMin = new Vector2(0f, 1f);
        panel.anchorMax = new Vector2(1f, 1f);
        panel.pivot = new Vector2(0.5f, 1f);
        panel.anchoredPosition = new Vector2(0f, -TopMargin);
        var back = panel.gameObject.AddComponent<Image>();
        back.color = Background;
        back.cornerRadius = 12f;
        back.raycastTarget = false;
        var textRect = new GameObject("Text", panel.transform).AddComponent<RectTransform>();
        textRect.SetFill();
        textRect.sizeDelta = new Vector2(-32f, -20f);
        label = textRect.gameObject.AddComponent<Text>();
        label.fontSize = FontSize;
        label.color = Color.white;
        label.alignment = TextAnchor.UpperLeft;
        label.raycastTarget = false;
    }
}
