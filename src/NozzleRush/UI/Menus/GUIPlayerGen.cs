using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>The saved gem balance on a UI label, refreshed every frame.</summary>
public sealed class GUIPlayerGen : Behaviour
{
    public Text? gemText;
    private int gems;
    private int shownBalance = int.MinValue;

    protected override void Start()
    {
        if (GemCounter.Target() is int target)
        {
            gems = target;
            if (gemText is not null)
                gemText.text = gems.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    protected override void Update()
    {
        if (GameManager.Instance is not { } gm)
            return;
        gm.gems = gems;
        var balance = gm.GetGenNum();
        // Only a changed balance builds a new string.
        if (balance == shownBalance || gemText is null)
            return;
        shownBalance = balance;
        gemText.text = balance.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void SetGems(int value) => gems = value;
}
