using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>The level's gem counter on a 3D text label; each step is also the game manager's <c>gems</c>.</summary>
public sealed class GemUI : GemCounterLabel
{
    public TextMesh? gemText;

    protected override void Show(string text)
    {
        if (gemText is not null)
            gemText.text = text;
    }
}
