using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>The level's gem counter on a UI label; each step is also the game manager's <c>gems</c>.</summary>
public sealed class GUIGemUI : GemCounterLabel
{
    public Text? gemText;

    protected override void Show(string text)
    {
        if (gemText is not null)
            gemText.text = text;
    }
}
