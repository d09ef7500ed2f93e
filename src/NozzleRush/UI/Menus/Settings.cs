using NozzleRush.Engine;
using Zu;

namespace NozzleRush;

/// <summary>
/// The settings panel over the main menu: music and vibration switches that act at once and are stored on close,
/// the user agreement and privacy pages, the "vivo" extra panel and the "oppo" notice. The main menu's native ad
/// is hidden while the panel is up.
/// </summary>
public sealed class Settings : Behaviour
{
    public const string MusicKey = "Toggle";
    public const string VibrationKey = "ShockToggle";

    public Toggle? soundToggle;
    public Toggle? shockToggle;
    public Sprite? soundBackgroundOn;
    public Sprite? soundBackgroundOff;
    public Sprite? shockBackgroundOn;
    public Sprite? shockBackgroundOff;
    public Button? m_fkBtn;
    public GameObject? m_fkPanel;
    public GameObject? oppoText;

    protected override void Start()
    {
        // Without pictures from the content the switches use drawn ones.
        soundBackgroundOn ??= SwitchSprites.On;
        soundBackgroundOff ??= SwitchSprites.Off;
        shockBackgroundOn ??= SwitchSprites.On;
        shockBackgroundOff ??= SwitchSprites.Off;
        soundToggle?.onValueChanged.AddListener(SwitchToggle);
        shockToggle?.onValueChanged.AddListener(SwitchShockToggle);
        var music = Prefs.GetInt(MusicKey, 1) == 1;
        var vibration = Prefs.GetInt(VibrationKey, 1) == 1;
        SwitchToggle(music);
        SwitchShockToggle(vibration);
        if (soundToggle is not null)
            soundToggle.isOn = music;
        if (shockToggle is not null)
            shockToggle.isOn = vibration;
        var halvo = Halvo();
        m_fkBtn?.gameObject.SetActive(halvo is not null && halvo.GetChannel("vivo"));
        oppoText?.SetActive(halvo is not null && halvo.GetChannel("oppo"));
    }

    protected override void OnEnable() => Halvo()?.OnHideZu();

    protected override void OnDisable()
    {
        if (Halvo() is not { } halvo || UIManager.instance is not { } ui)
            return;
        if (Up(ui.MainUI) && !Up(ui.Shop) && !Up(ui.Exit))
            halvo.OnShowZu();
    }

    public void ShowFKPanel(bool isActive) => m_fkPanel?.SetActive(isActive);

    public void OpenUser() => CoreManager.Instance.OpenUserAgreementByWeb();

    public void OpenPrivacy() => CoreManager.Instance.OpenPrivacyPolicy();

    /// <summary>The close button: stores both switches, then closes the panel.</summary>
    public void Quit()
    {
        Prefs.SetInt(MusicKey, soundToggle is { isOn: true } ? 1 : 0);
        Prefs.SetInt(VibrationKey, shockToggle is { isOn: true } ? 1 : 0);
        Prefs.Save();
        gameObject.SetActive(false);
    }

    private void SwitchToggle(bool on)
    {
        if (Halvo()?.BGM is { } music && IsAlive(music))
            music.enabled = on;
        SetPicture(soundToggle, on ? soundBackgroundOn : soundBackgroundOff);
    }

    private void SwitchShockToggle(bool on)
    {
        if (GameManager.Instance is { } gm)
            gm.haptics = on;
        // The desktop's stand-in for vibration is the camera shake; it follows the same switch.
        Haptics.enabled = on;
        SetPicture(shockToggle, on ? shockBackgroundOn : shockBackgroundOff);
    }

    private static void SetPicture(Toggle? toggle, Sprite? picture)
    {
        if (toggle?.GetComponentInChildren<Image>(true) is { } image)
            image.sprite = picture;
    }

    private static bool Up(GameObject? panel) => IsAlive(panel) && panel!.activeInHierarchy;

    private static HalvoManager? Halvo() => HalvoManager.instance is { } halvo && IsAlive(halvo) ? halvo : null;
}
