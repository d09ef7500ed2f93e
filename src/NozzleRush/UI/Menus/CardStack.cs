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

    private readonly List<RectTransform> rows = [];

    public void Arrange()
    {
        var card = GetComponent<RectTransform>();
        if (card is null)
            return;
        rows.Clear();
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            var rt = child.GetComponent<RectTransform>();
            if (child.activeSelf && rt is not null)
                rows.Add(rt);
        }
        var height = padTop + padBottom + Math.Max(0, rows.Count - 1) * spacing;
        foreach (var row in rows)
            height += row.sizeDelta.Y;
        var y = height / 2f - padTop;
        foreach (var row in rows)
        {
            var h = row.sizeDelta.Y;
            row.anchoredPosition = new Vector2(row.anchoredPosition.X, y - h / 2f);
            y -= h + spacing;
        }
        card.sizeDelta = new Vector2(card.sizeDelta.X, height);
    }
}
