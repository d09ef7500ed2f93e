using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>
/// The layout rectangle of a UI element, sitting beside the object's <see cref="Transform"/>. Its rect is placed
/// inside the parent's rect (the nearest parent with a RectTransform, or the canvas): the anchors are fractions of
/// the parent rect, <see cref="sizeDelta"/> is the size beyond the anchors' span, and <see cref="anchoredPosition"/>
/// moves the pivot away from the anchor point. All values are in canvas units (the reference resolution's pixels).
/// </summary>
/// <remarks>
/// The transform's local scale (x, y) scales the rect and its children about the pivot, so scale tweens work on UI;
/// the transform's position and rotation are not used by layout. Rects are computed on demand, never cached, so
/// a change shows in the same frame.
/// </remarks>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The rect relative to the pivot, in the element's own units: (−pivot × size, size).</summary>
    public Rect rect
    {
        get
        {
            var size = SizeIn(ParentLocalRect());
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The pivot's position relative to the parent rect's pivot (the parent's local space).</summary>
    public Vector3 localPosition
    {
        get
        {
            var parentRect = ParentLocalRect();
            var parentPivot = ParentPivotPoint(parentRect);
            var p = PivotIn(parentRect) - parentPivot;
            return new Vector3(p.X, p.Y, transform.localPosition.Z);
        }
        set
        {
            var parentRect = ParentLocalRect();
            var current = PivotIn(parentRect) - ParentPivotPoint(parentRect);
            anchoredPosition += new Vector2(value.X, value.Y) - current;
        }
    }

    /// <summary>Stretches to fill the parent exactly.</summary>
    public void SetFill()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }

    /// <summary>Sets the size without moving the anchors (the size beyond the anchors' span is adjusted).</summary>
    public void SetSize(Vector2 size)
    {
        var span = (anchorMax - anchorMin) * ParentLocalRect().size;
        sizeDelta = size - span;
    }

    /// <summary>This element's rect in the parent's layout space, given the parent's rect in that space.</summary>
    public Rect LocalRectIn(Rect parentRect)
    {
        var size = SizeIn(parentRect);
        var pivotPoint = PivotIn(parentRect);
        return new Rect(pivotPoint.X - pivot.X * size.X, pivotPoint.Y - pivot.Y * size.Y, size.X, size.Y);
    }

    private Vector2 SizeIn(Rect parentRect) => (anchorMax - anchorMin) * parentRect.size + sizeDelta;

    private Vector2 PivotIn(Rect parentRect)
    {
        var lo = parentRect.position + anchorMin * parentRect.size;
        var hi = parentRect.position + anchorMax * parentRect.size;
        return lo + (hi - lo) * pivot + anchoredPosition;
    }

    private Vector2 ParentPivotPoint(Rect parentRect)
    {
        var parent = UILayout.ParentRectTransform(this);
        var p = parent?.pivot ?? Vector2.Zero;
        return parentRect.position + p * parentRect.size;
    }

    private Rect ParentLocalRect() => UILayout.ParentLayout(this).rect;

    /// <summary>The rect in screen pixels (bottom-left origin), after canvas scaling and transform scales.</summary>
    public Rect screenRect
    {
        get
        {
            var layout = UILayout.Resolve(this);
            return layout.frame.Apply(layout.rect);
        }
    }

    /// <summary>The rect in root-canvas units (bottom-left origin of the canvas).</summary>
    public Rect canvasRect
    {
        get
        {
            var layout = UILayout.Resolve(this);
            var canvas = UILayout.RootCanvas(this);
            var s = canvas?.scaleFactor ?? 1f;
            var r = layout.frame.Apply(layout.rect);
            return new Rect(r.x / s, r.y / s, r.width / s, r.height / s);
        }
    }

    /// <summary>True when the screen point (pixels) lies inside this rect.</summary>
    public bool Contains(Vector2 screenPoint) => screenRect.Contains(screenPoint);
}
