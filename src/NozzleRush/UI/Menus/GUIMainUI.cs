using NozzleRush.Engine;
using NozzleRush.Services;

namespace NozzleRush;

/// <summary>The main menu: the level caption, the saved gem balance, and the start button.</summary>
public sealed class GUIMainUI : Behaviour
{
    public Text? levelText;
    public Text? genNum;
    public GameObject? hand;

    protected override void OnEnable() => hand?.SetActive(true);

    protected override void OnDisable() => hand?.SetActive(false);

    protected override void Start()
    {
        var gm = GameManager.Instance;
        if (gm is null)
            return;
        if (levelText is not null)
            levelText.text = LevelCaption(gm);
        if (genNum is not null)
            genNum.text = gm.GetGenNum().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>"LEVEL 3": the table's "level" text upper-cased, a space, and the 1-based level number.</summary>
    public static string LevelCaption(GameManager gm) =>
        gm.localeManager.getText("level", false).ToUpper(System.Globalization.CultureInfo.CurrentCulture) + " " + (gm.levelIndex + 1);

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
}
