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

    protected override void Awake() => instance = this;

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
}
