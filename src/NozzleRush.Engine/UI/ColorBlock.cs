namespace NozzleRush.Engine;

/// <summary>The tints a button or toggle puts on its graphic in each state.</summary>
[Serializable]
public sealed class ColorBlock
{
    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
}
