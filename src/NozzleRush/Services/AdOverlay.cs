using System.Globalization;
using System.Numerics;
using NozzleRush.Engine;
using Zu;

namespace NozzleRush;

/// <summary>
/// The desktop face of the simulated publisher: while a full-screen ad runs it covers the game with the position's
/// name, the seconds left and a close button (closing a video early reports failure, as a phone would); while
/// the banner is open it shows a strip along the bottom, and each open native ad is a labelled placeholder over the
/// area the game gave it; a legal page the game opens is a card with its text and a close button. Nothing here
/// catches a press but the full-screen ad and the page. One persistent object, made with the ad manager.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    /// <summary>Above every game canvas.</summary>
    public const int SortingOrder = 1000;

    // Opaque, as a phone's full-screen ad is: the game's own texts (the exit question) never read through its caption.
    public static readonly Color ScreenColor = new(0.05f, 0.05f, 0.08f, 1f);
    public static readonly Color BannerColor = new(1f, 0.78f, 0.1f);
    public static readonly Color CloseColor = new(0.85f, 0.2f, 0.2f);
    public static readonly Color NativeColor = new(0.12f, 0.55f, 0.6f, 0.82f);
    public static readonly Color PageShade = new(0f, 0f, 0f, 0.63f);
    public static readonly Color PageCloseColor = new(0.16f, 0.62f, 0.33f);

    // Countdown captions made once, so the per-frame check never formats a number (longer ads format each second).
    private static readonly string[] SecondsCaptions = MakeSecondsCaptions(100);

    private PublisherBridge bridge = null!;
    private PublisherBridge.AdSession? shownSession;
    private int shownSeconds = -1;

    public GameObject screen = null!;
    public Text positionLabel = null!;
    public Text countdownLabel = null!;
    public Button closeButton = null!;
    public Text closeCaption = null!;
    public GameObject banner = null!;
    public Text bannerCaption = null!;
    public GameObject page = null!;
    public Text pageTitle = null!;
    public Text pageBody = null!;
    public Button pageClose = null!;
    private Text pageCloseCaption = null!;
    private string? shownPage;
    private string captionLanguage = "";
    private RectTransform natives = null!;
    private readonly Dictionary<string, RectTransform> nativeSlots = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Text> nativeCaptions = new(StringComparer.Ordinal);
    private string nativeCaption = "Native ad";
    private int shownNativeVersion = -1;
    private (int width, int height) shownScreen;

    /// <summary>The overlay of this game, made (and kept across scene loads) on first call.</summary>
    public static AdOverlay Ensure()
    {
        var existing = GameObject.Find(nameof(AdOverlay))?.GetComponent<AdOverlay>();
        if (IsAlive(existing))
            return existing!;
        var go = new GameObject(nameof(AdOverlay));
        DontDestroyOnLoad(go);
        go.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var overlay = go.AddComponent<AdOverlay>();
        overlay.Build();
        return overlay;
    }

    protected override void Awake() => bridge = PublisherBridge.Instance;

    private void Build()
    {
        var root = transform;
        // The banner first: a full-screen ad covers it. It is the phone's 50-unit banner, sized like the strip the
        // game leaves free for it.
        var strip = Element(root, "Banner", Vector2.Zero, Vector2.Zero);
        strip.anchorMin = strip.anchorMax = strip.pivot = new Vector2(0.5f, 0f);
        strip.gameObject.AddComponent<Image>().color = BannerColor;
        bannerCaption = Label(strip.transform, "Caption", Vector2.Zero, Vector2.Zero, "Banner ad", 40, new Color(0.2f, 0.15f, 0.05f));
        bannerCaption.rectTransform.SetFill();
        bannerCaption.resizeTextForBestFit = true;
        bannerCaption.resizeTextMaxSize = 56;
        banner = strip.gameObject;
        banner.SetActive(false);
        gameObject.AddComponent<BannerItem>().bannerItem = banner;

        // Native ads next, under a full-screen ad.
        natives = Element(root, "Natives", Vector2.Zero, Vector2.Zero);
        natives.SetFill();

        BuildPage(root);

        var back = Element(root, "Screen", Vector2.Zero, Vector2.Zero);
        back.SetFill();
        back.gameObject.AddComponent<Image>().color = ScreenColor; // a raycast target: the game beneath gets no presses
        screen = back.gameObject;

        Label(back.transform, "Caption", new Vector2(0, 300), new Vector2(900, 120), "AD · 广告", 72, new Color(0.7f, 0.7f, 0.75f));
        positionLabel = Label(back.transform, "Position", new Vector2(0, 120), new Vector2(900, 140), "", 96, Color.white);
        countdownLabel = Label(back.transform, "Countdown", new Vector2(0, -120), new Vector2(900, 200), "", 160, Color.white);

        var close = Element(back.transform, "Close", new Vector2(-60, -60), new Vector2(260, 120));
        close.anchorMin = close.anchorMax = close.pivot = new Vector2(1f, 1f);
        var closeImage = close.gameObject.AddComponent<Image>();
        closeImage.color = CloseColor;
        closeImage.cornerRadius = 60f;
        closeButton = close.gameObject.AddComponent<Button>();
        closeButton.onClick.AddListener(CloseAd);
        closeCaption = Label(close.transform, "Caption", Vector2.Zero, new Vector2(260, 120), "Close", 56, Color.white);
        screen.SetActive(false);
    }

    // The legal page: the game shaded behind a card (the shade takes the presses meant for the game), under a
    // full-screen ad.
    private void BuildPage(Transform root)
    {
        var shade = Element(root, "Page", Vector2.Zero, Vector2.Zero);
        shade.SetFill();
        shade.gameObject.AddComponent<Image>().color = PageShade;
        page = shade.gameObject;
        var card = Element(shade.transform, "Card", new Vector2(0, 40), new Vector2(900, 1200));
        var cardImage = card.gameObject.AddComponent<Image>();
        cardImage.color = Color.white;
        cardImage.cornerRadius = 48f;
        cardImage.raycastTarget = false;
        var navy = new Color(0.11f, 0.23f, 0.36f);
        pageTitle = Label(card.transform, "Title", new Vector2(0, 500), new Vector2(800, 120), "", 68, navy);
        pageBody = Label(card.transform, "Text", new Vector2(0, 20), new Vector2(780, 760), "", 42, navy);
        pageBody.alignment = TextAnchor.UpperLeft;
        var close = Element(card.transform, "Close", new Vector2(0, -480), new Vector2(500, 110));
        var closeImage = close.gameObject.AddComponent<Image>();
        closeImage.color = PageCloseColor;
        closeImage.cornerRadius = 55f;
        pageClose = close.gameObject.AddComponent<Button>();
        pageClose.onClick.AddListener(ClosePage);
        pageCloseCaption = Label(close.transform, "Caption", Vector2.Zero, new Vector2(500, 110), "CLOSE", 56, Color.white);
        page.SetActive(false);
    }

    /// <summary>The legal page's close button.</summary>
    public void ClosePage() => bridge.ClosePage();

    // The page's texts come from the game's table (the page's id is its title's; its text is id + "_page"); without
    // the table, as in the demo scenes, the ids show.
    private void ShowPage(string? id)
    {
        shownPage = id;
        page.SetActive(id is not null);
        if (id is null)
            return;
        var locale = GameManager.Instance?.localeManager;
        pageTitle.text = locale?.getText(id, true) is { Length: > 0 } title ? title : id;
        pageBody.text = locale?.getText(id + "_page", false) is { Length: > 0 } body ? body : id + "_page";
        pageCloseCaption.text = locale?.getText(CloseCaptionId, true) is { Length: > 0 } close ? close : "CLOSE";
    }

    protected override void Update()
    {
        if (!ReferenceEquals(bridge.openPage, shownPage))
            ShowPage(bridge.openPage);
        var sessions = bridge.Sessions;
        var showing = sessions.Count > 0;
        if (screen.activeSelf != showing)
            screen.SetActive(showing);
        if (showing)
        {
            var session = sessions[0];
            if (!ReferenceEquals(session, shownSession))
            {
                shownSession = session;
                positionLabel.text = session.position;
            }
            var seconds = Math.Max(0, (int)MathF.Ceiling(session.remaining));
            if (seconds != shownSeconds)
            {
                shownSeconds = seconds;
                countdownLabel.text = seconds < SecondsCaptions.Length ? SecondsCaptions[seconds] : seconds.ToString(CultureInfo.InvariantCulture);
            }
        }
        else
        {
            shownSession = null;
            shownSeconds = -1;
        }

        var bannerOpen = bridge.VisiblePositions.Contains("banner");
        if (banner.activeSelf != bannerOpen)
            banner.SetActive(bannerOpen);
        LocaliseCaptions();

        var screenSize = (Screen.width, Screen.height);
        if (bridge.nativeVersion != shownNativeVersion || screenSize != shownScreen)
        {
            shownNativeVersion = bridge.nativeVersion;
            shownScreen = screenSize;
            PlaceNatives();
        }
    }

    /// <summary>One placeholder per open native ad, over the pixels the game asked for (y counted from the top).</summary>
    private void PlaceNatives()
    {
        foreach (var (_, slot) in nativeSlots)
            slot.gameObject.SetActive(false);
        var scale = GetComponent<Canvas>()!.ScaleFor(Screen.width, Screen.height);
        foreach (var (position, area) in bridge.NativeAreas)
        {
            if (!nativeSlots.TryGetValue(position, out var slot))
            {
                slot = Element(natives.transform, position, Vector2.Zero, Vector2.Zero);
                slot.anchorMin = slot.anchorMax = slot.pivot = Vector2.Zero;
                var image = slot.gameObject.AddComponent<Image>();
                image.color = NativeColor;
                image.cornerRadius = 24f;
                image.raycastTarget = false;
                var caption = Label(slot.transform, "Caption", Vector2.Zero, Vector2.Zero, NativeText(position), 44, Color.white);
                caption.rectTransform.SetFill();
                nativeSlots[position] = slot;
                nativeCaptions[position] = caption;
            }
            slot.anchoredPosition = new Vector2(area.x / scale, (Screen.height - area.y - area.height) / scale);
            slot.sizeDelta = new Vector2(area.width / scale, area.height / scale);
            slot.gameObject.SetActive(area.width > 0 && area.height > 0);
        }
    }

    // The captions in the game's language, set again only when that changes (without the game's text table, as in
    // the demo scenes, they stay English).
    private void LocaliseCaptions()
    {
        if (GameManager.Instance?.localeManager is not { IsLoaded: true } locale || locale.LanguageCode == captionLanguage)
            return;
        captionLanguage = locale.LanguageCode;
        bannerCaption.text = locale.getText(BannerCaptionId, false);
        closeCaption.text = locale.getText(CloseCaptionId, false) is { Length: > 0 } close ? close : "Close";
        nativeCaption = locale.getText(NativeCaptionId, false);
        foreach (var (position, caption) in nativeCaptions)
            caption.text = NativeText(position);
    }

    // The position's name stays beside the kind: it tells a developer which slot the game opened.
    private string NativeText(string position) => nativeCaption + " · " + position;

    /// <summary>The text id of the banner's caption.</summary>
    public const string BannerCaptionId = "ad_banner";

    /// <summary>The text id of the full-screen ad's close button, shared with the legal page's.</summary>
    public const string CloseCaptionId = "close";

    /// <summary>The text id of the native ad placeholders' caption (beside the position's name).</summary>
    public const string NativeCaptionId = "ad_native";

    /// <summary>The close button: ends the ad on screen before its time.</summary>
    public void CloseAd()
    {
        if (bridge.Sessions.Count > 0)
            bridge.Finish(bridge.Sessions[0], watched: false);
    }

    private static string[] MakeSecondsCaptions(int count)
    {
        var captions = new string[count];
        for (var i = 0; i < count; i++)
            captions[i] = i.ToString(CultureInfo.InvariantCulture);
        return captions;
    }

    private static RectTransform Element(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    private static Text Label(Transform parent, string name, Vector2 position, Vector2 size, string text, int fontSize, Color color)
    {
        var label = Element(parent, name, position, size).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        return label;
    }
}
