using NozzleRush.Engine;
using NozzleRush.Services;

namespace NozzleRush;

/// <summary>
/// The main menu: the level caption, the saved gem balance, the start, shop and settings buttons, and the banner and
/// main native ad while the menu is up.
/// </summary>
public sealed class GUIMainUI : Behaviour
{
    /// <summary>How long after the menu comes up the main native ad is asked for.</summary>
    public const float NativeAdDelay = 0.2f;

    public Text? levelText;
    public Text? levelNameText;
    public Text? genNum;
    public GameObject? hand;

    protected override void OnEnable()
    {
        if (IsAlive(hand))
            hand!.SetActive(true);
        Invoke(nameof(OnShowZU), NativeAdDelay);
    }

    protected override void OnDisable()
    {
        if (HalvoManager.instance is { } halvo && IsAlive(halvo))
            halvo.OnHideZu();
        if (IsAlive(hand))
            hand!.SetActive(false);
    }

    protected override void Start()
    {
        if (GameManager.Instance is { } gm)
        {
            if (levelText is not null)
                levelText.text = LevelCaption(gm);
            if (levelNameText is not null)
                levelNameText.text = LevelTitle(gm);
            if (genNum is not null)
                genNum.text = gm.GetGenNum().ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        HalvoManager.instance?.ShowAdBanner();
    }

    /// <summary>"LEVEL 3": the table's "level" text upper-cased, a space, and the 1-based level number.</summary>
    public static string LevelCaption(GameManager gm) =>
        gm.localeManager.getText("level", false).ToUpper(System.Globalization.CultureInfo.CurrentCulture) + " " + (gm.levelIndex + 1);

    /// <summary>
    /// The current level's name in the player's language: a level's name is also its id in the text table, and a
    /// name the table does not hold is shown as written.
    /// </summary>
    public static string LevelTitle(GameManager gm)
    {
        var level = IsAlive(gm.level) ? gm.level : gm.ChooseLevel();
        if (level is null || string.IsNullOrEmpty(level.LevelName))
            return "";
        var text = gm.localeManager.getText(level.LevelName, false);
        return text.Length > 0 ? text : level.LevelName;
    }

    public void OnClickGameStart()
    {
        var gm = GameManager.Instance;
        if (gm is null || gm.currentState != GameManager.State.Start)
            return;
        Analytics.Instance.NewProgressionEvent(GAProgressionStatus.Start, "level_" + (gm.levelIndex + 1));
        gm.SetState(GameManager.State.Playing);
        UIManager.instance?.Hide(UIManager.instance.MainUI);
    }

    public void OnClickShop() => UIManager.instance?.ShowAndCloseAll(UIManager.instance.Shop);

    public void OnClickSetting() => UIManager.instance?.Show(UIManager.instance.Setting);

    /// <summary>The main native ad, unless a panel that covers the menu is up.</summary>
    public void OnShowZU()
    {
        // The call is made 0.2 s after the menu comes up and still runs once it has gone (PLAY pressed at once):
        // the slot belongs to the menu, so it opens only while the menu is still up.
        if (!gameObject.activeInHierarchy)
            return;
        if (UIManager.instance is { } ui && (ActiveInHierarchy(ui.Shop) || ActiveInHierarchy(ui.Setting) || ActiveInHierarchy(ui.Exit)))
            return;
        HalvoManager.instance?.OnShowZu();
    }

    private static bool ActiveInHierarchy(GameObject? panel) => IsAlive(panel) && panel!.activeInHierarchy;
}
