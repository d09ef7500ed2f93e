using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// The exit confirmation opened by the back key: freezes play, shows the "exit_game" interstitial and hides the
/// native ads while up; confirm quits, close and cancel put back what it hid.
/// </summary>
public sealed class ExitPanelScript : Behaviour
{
    public const string ClosePath = "bg/close";
    public const string SurePath = "bg/sure";
    public const string CancelPath = "bg/cancel";

    private Button? m_closeBtn;
    private Button? m_sureBtn;
    private Button? m_cancelBtn;
    private float timescaleRecord = 1f;

    protected override void Start()
    {
        m_closeBtn = Bind(ClosePath, Close);
        m_sureBtn = Bind(SurePath, Sure);
        m_cancelBtn = Bind(CancelPath, Close);
    }

    private Button? Bind(string path, Action handler)
    {
        var button = transform.Find(path)?.GetComponent<Button>();
        if (button is null)
        {
            Log.Error($"{gameObject.name}: the exit panel has no button at '{path}'");
            return null;
        }
        // The panel owns its buttons: whatever code registered before goes.
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(handler);
        return button;
    }

    private void Close() => gameObject.SetActive(false);

    private void Sure()
    {
        Time.timeScale = 1f;
        Application.Quit();
    }

    protected override void OnEnable()
    {
        var gm = GameManager.Instance;
        var halvo = Halvo();
        halvo?.OnShowAdPlaque("exit_game", (gm?.levelIndex ?? 0) + 1);
        timescaleRecord = Time.timeScale;
        // The player writes its time scale into the global one each frame, so this is what stops play.
        if (gm?.player is { } player && IsAlive(player))
            player.timeScale = 0f;
        halvo?.OnHideZu();
        halvo?.OnHideMSG(FailScreen.BottomAdPosition);
    }

    protected override void OnDisable()
    {
        if (GameManager.Instance?.player is { } player && IsAlive(player))
            player.timeScale = timescaleRecord;
        if (Halvo() is not { } halvo || UIManager.instance is not { } ui)
            return;
        if (Up(ui.Win) || Up(ui.Fail))
            halvo.OnShowMSG(FailScreen.BottomAdPosition);
        if (Up(ui.MainUI) && !Up(ui.Shop) && !Up(ui.Setting))
            halvo.OnShowZu();
    }

    private static bool Up(GameObject? panel) => IsAlive(panel) && panel!.activeInHierarchy;

    private static HalvoManager? Halvo() => HalvoManager.instance is { } halvo && IsAlive(halvo) ? halvo : null;
}
