using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>The level's gem counter on a UI label; each step is also the game manager's <c>gems</c>.</summary>
public sealed class GUIGemUI : Behaviour
{
    public Text? gemText;
    private int gems;

    public int Shown => gems;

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
        if (GemCounter.Target() is not int target || target == gems)
            return;
        gems = GemCounter.Step(gems, target);
        var gm = GameManager.Instance!;
        gm.gems = gems;
        if (gemText is not null)
            gemText.text = gm.gems.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void SetGems(int value) => gems = value;
}
