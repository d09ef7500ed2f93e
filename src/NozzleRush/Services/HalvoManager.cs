using NozzleRush.Engine;
using Zu;

namespace NozzleRush;

/// <summary>The game's one way to the publisher's services: channel tests, statistics, advertisements, tips, back key.</summary>
public sealed class HalvoManager : Behaviour
{
    private static readonly RuntimeLocal<HalvoManager> current = new();

    /// <summary>The manager of the loaded scene; replaced by each new one and never cleared.</summary>
    public static HalvoManager? instance
    {
        get => current.Value;
        private set => current.Value = value;
    }

    /// <summary>Where the main native advertisement ("mini_video") is drawn.</summary>
    public RectTransform? m_mainHT;

    /// <summary>Where the bottom native advertisement ("load_msg") is drawn.</summary>
    public RectTransform? m_bottomHT;

    public Text? Tip;
    public AudioSource? BGM;
    public GameObject? ExitPanel;

    /// <summary>The shop's and win screen's "no video" tip.</summary>
    public const string NoVideoTip = "沒有视频广告";

    /// <summary>The tip when a rewarded video failed or was closed early.</summary>
    public const string VideoFailedTip = "打开视频失败";

    /// <summary>How long after the bottom native ad opens the banner goes away.</summary>
    public const float BannerHideDelay = 0.2f;

    protected override void Awake() => instance = this;

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape))
            return;
        // As on a phone, the ad in front takes the back key: the dialog beneath is not shut (or opened) unseen.
        if (ADManager.Instance.IsFullScreenAdShowing)
            return;
        // So does a legal page, which it shuts.
        if (CoreManager.Instance.ClosePage())
            return;
        // A channel with its own exit dialog takes the back key; ours stays closed.
        if (PayManager.Instance.IsSupportExit())
            PayManager.Instance.OpenExitGame();
        else if (IsAlive(ExitPanel))
            // The desktop habit: the back key closes the dialog it opened.
            ExitPanel!.SetActive(!ExitPanel.activeSelf);
    }

    /// <summary>True on the free channels "sucai" and "common" (compared exactly).</summary>
    public bool GetChannel()
    {
        var channel = CoreManager.Instance.GetChannel();
        return channel == "sucai" || channel == "common";
    }

    public bool GetChannel(string channel) => string.Equals(CoreManager.Instance.GetChannel(), channel, StringComparison.Ordinal);

    public void OnTjCustom(string eventId, string key, string value) =>
        TjManager.Instance.TJCustomEvent(eventId, new Dictionary<string, string> { [key] = value });

    public void OnTjCustom(string eventId) => TjManager.Instance.TJCustomEvent(eventId);

    public void OnTjStartLevel(int level) => TjManager.Instance.StartLevel("L_" + level);

    public void OnTjStartWin(int level) => TjManager.Instance.FinishLevel("L_" + level, "");

    public void OnTjLevelFail(int level) => TjManager.Instance.FailLevel("L_" + level, "");

    public void OnShowZu()
    {
        if (IsAlive(m_mainHT))
            m_mainHT!.gameObject.SetActive(true);
        ADManager.Instance.OpenYsAdWhenReady(m_mainHT, "mini_video");
    }

    public void OnHideZu()
    {
        if (IsAlive(m_mainHT))
            m_mainHT!.gameObject.SetActive(false);
        ADManager.Instance.CloseAd("mini_video");
    }

    /// <summary>An interstitial, only where the publisher allows <paramref name="title"/> at <paramref name="level"/>; the callback is never called.</summary>
    public void OnShowAdPlaque(string title, int level, Action? callback = null)
    {
        if (ADManager.Instance.IsAdBeOpenInLevel(title, level))
            ADManager.Instance.OpenAd(title);
    }

    public void ShowAdBanner() => ADManager.Instance.OpenAd("banner");

    public void HideAdBanner() => ADManager.Instance.CloseAd("banner");

    /// <summary>A rewarded video: <paramref name="callback"/> is the reward, paid only for a watched video (at once on a free channel).</summary>
    public void OnShowAd(string title, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (GetChannel())
        {
            callback();
            return;
        }
        var ads = ADManager.Instance;
        if (!ads.IsAdReady(title))
        {
            ShowTip(NoVideoTip);
            return;
        }
        ads.OpenAd(title, (result, _) =>
        {
            if (result != ADResult.Success)
            {
                ShowTip(VideoFailedTip);
                return;
            }
            callback();
            OnTjCustom("ad_video_ready", "ad_pos", title);
        });
    }

    /// <summary>
    /// Logs the readiness as "title:::True/False" and shows <paramref name="btn"/> only while a video is ready. The
    /// line is information: logged as an error it would reach analytics as an exception at every offer.
    /// </summary>
    public void CheckAdReady(string title, GameObject btn)
    {
        Log.Info(title + ":::" + (ADManager.Instance.IsAdReady(title) ? "True" : "False"));
        btn.SetActive(ADManager.Instance.IsAdReady(title));
    }

    public bool CheckAdReady(string title) => ADManager.Instance.IsAdReady(title);

    /// <summary>Opens the bottom native ad at once; the banner gives way to it shortly after.</summary>
    public void OnShowMSG(string title)
    {
        if (IsAlive(m_bottomHT))
            m_bottomHT!.gameObject.SetActive(true);
        ADManager.Instance.OpenYsAd(m_bottomHT, "load_msg");
        Invoke(nameof(HideAdBanner), BannerHideDelay);
    }

    public void OnHideMSG(string title)
    {
        if (IsAlive(m_bottomHT))
            m_bottomHT!.gameObject.SetActive(false);
        ShowAdBanner();
        ADManager.Instance.CloseAd(title);
    }

    /// <summary>
    /// The notice as the player reads it. The notices are the publisher's Chinese texts; the text table lists each
    /// under that text, so a player of another language reads it in theirs. A notice not in the table shows as given.
    /// </summary>
    public static string InPlayersLanguage(string tip)
    {
        var text = GameManager.Instance?.localeManager?.getText(tip, false);
        return string.IsNullOrEmpty(text) ? tip : text;
    }

    /// <summary>Floats <paramref name="tip"/> up from y 300 to 600 over a second, then hides it; dropped without a tip label.</summary>
    public void ShowTip(string tip)
    {
        if (!IsAlive(Tip))
            return;
        var label = Tip!;
        label.gameObject.SetActive(true);
        var rect = label.rectTransform;
        rect.localPosition = new System.Numerics.Vector3(0f, 300f, 0f);
        label.text = InPlayersLanguage(tip);
        // A newer tip takes over the label; the older one's end must not hide it early.
        Tween.Kill(label);
        Tween.Value(300f, 600f, 1f, y => rect.localPosition = rect.localPosition.WithY(y))
            .SetTarget(label)
            .OnComplete(() => label.gameObject.SetActive(false));
    }
}
