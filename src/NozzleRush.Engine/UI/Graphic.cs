namespace NozzleRush.Engine;

/// <summary>Something a canvas draws: a colour, and whether it catches the pointer.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;

    /// <summary>Catches presses (and blocks what lies beneath it) even when fully transparent.</summary>
    public bool raycastTarget = true;

    private RectTransform? rectTransformCache;

    /// <summary>Set by a button or toggle that tints this graphic.</summary>
    internal Selectable? tintedBy;

    public RectTransform rectTransform
    {
        get
        {
            if (rectTransformCache is null || rectTransformCache.IsDestroyed)
                rectTransformCache = GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
            return rectTransformCache;
        }
    }

    /// <summary>The colour it is drawn with: <see cref="color"/> times the tint of the control that owns it.</summary>
    public Color drawColor => tintedBy is { } s && IsAlive(s) ? color * s.currentTint : color;
}
