using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// The plain level-complete and try-again panels' buttons: next credits the level's gems to the saved balance and
/// loads the next level; retry plays the same level again.
/// </summary>
public sealed class LevelEndPanel : Behaviour
{
    public Text? gemsText;
    private bool pressed;
    private int shownGems = -1;

    protected override void Update()
    {
        var gems = GameManager.Instance?.level?.gems ?? 0;
        if (gemsText is null || gems == shownGems)
            return;
        shownGems = gems;
        gemsText.text = "+" + gems.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OnClickNext()
    {
        if (pressed || GameManager.Instance is not { } gm)
            return;
        pressed = true;
        gm.CreditWinGems(gm.level?.gems ?? 0);
        gm.NextLevel();
    }

    public void OnClickRetry()
    {
        if (pressed || GameManager.Instance is not { } gm)
            return;
        pressed = true;
        gm.NextLevelWithoutAd();
    }
}
