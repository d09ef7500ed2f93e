namespace NozzleRush.Engine;

/// <summary>A resolved UI rect: the rect in its parent's layout space and the frame that maps that space to pixels.</summary>
public readonly record struct RectLayout(Rect rect, UIFrame frame)
{
    public Rect screenRect => frame.Apply(rect);
}
