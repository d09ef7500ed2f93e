using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Stacks a card's shown rows from the top, each at its own height with a fixed gap, and fits the card's height to
/// them: a row that is off on this channel leaves no hole and the card does not stand empty below its last row.
/// The card keeps its centre, so it shrinks evenly at both ends.
/// </summary>
public sealed class CardStack : Behaviour
{
    public float padTop = 30f;
    public float padBottom = 50f;
    public float spacing = 20f;

    protected override void Start() => Arrange();

    // Late, so rows switched on or off by any Start or Update of this frame are placed before it is drawn.
    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var card = GetComponent<RectTransform>();
        if (card is null)
            return;
        var t = transform;
        var height = padTop + padBottom;
        var rows = 0;
        for (var i = 0; i < t.childCount; i++)
        {
            if (Row(t.GetChild(i)) is { } row)
            {
                height += row.sizeDelta.Y + (rows > 0 ? spacing : 0f);
                rows++;
            }
        }
        var y = height / 2f - padTop;
        for (var i = 0; i < t.childCount; i++)
        {
            if (Row(t.GetChild(i)) is not { } row)
                continue;
            var h = row.sizeDelta.Y;
            row.anchoredPosition = new Vector2(row.anchoredPosition.X, y - h / 2f);
            y -= h + spacing;
        }
        card.sizeDelta = new Vector2(card.sizeDelta.X, height);
    }

    private static RectTransform? Row(Transform child) =>
        child.gameObject.activeSelf && child.gameObject.GetComponent<RectTransform>() is { } rt ? rt : null;
}
