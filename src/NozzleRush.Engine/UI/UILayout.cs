using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>Layout maths shared by queries (walking up from one element) and the draw walk (down from a canvas).</summary>
public static class UILayout
{
    /// <summary>The layout of a root canvas: the whole screen in canvas units.</summary>
    public static RectLayout ForCanvas(Canvas canvas, int screenWidth, int screenHeight)
    {
        var s = canvas.ScaleFor(screenWidth, screenHeight);
        return new RectLayout(new Rect(0f, 0f, screenWidth / s, screenHeight / s), new UIFrame(Vector2.Zero, new Vector2(s, s)));
    }

    /// <summary>The layout of <paramref name="rt"/> given its parent's layout; children of rt resolve against the result.</summary>
    public static RectLayout Child(in RectLayout parent, RectTransform rt)
    {
        var r = rt.LocalRectIn(parent.rect);
        var pivotPoint = r.position + rt.pivot * r.size;
        var scale = rt.transform.localScale;
        var frame = scale.X == 1f && scale.Y == 1f ? parent.frame : parent.frame.ScaledAbout(pivotPoint, new Vector2(scale.X, scale.Y));
        return new RectLayout(r, frame);
    }

    /// <summary>Resolves an element's layout by walking up to its canvas.</summary>
    public static RectLayout Resolve(RectTransform rt)
    {
        var canvas = rt.GetComponent<Canvas>();
        if (canvas is not null && IsRootCanvas(canvas))
            return ForCanvas(canvas, Screen.width, Screen.height);
        return Child(ParentLayout(rt), rt);
    }

    /// <summary>The layout this element's rect is placed in: the nearest parent rect, the canvas, or the screen.</summary>
    public static RectLayout ParentLayout(Component element)
    {
        for (var t = element.transform.parent; t is not null; t = t.parent)
        {
            var go = t.gameObject;
            var canvas = go.GetComponent<Canvas>();
            if (canvas is not null && IsRootCanvas(canvas))
                return ForCanvas(canvas, Screen.width, Screen.height);
            var parentRect = go.GetComponent<RectTransform>();
            if (parentRect is not null)
                return Resolve(parentRect);
        }
        return new RectLayout(new Rect(0f, 0f, Screen.width, Screen.height), UIFrame.Identity);
    }

    internal static RectTransform? ParentRectTransform(Component element)
    {
        for (var t = element.transform.parent; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<RectTransform>();
            if (found is not null)
                return found;
            if (t.gameObject.GetComponent<Canvas>() is not null)
                return null;
        }
        return null;
    }

    /// <summary>A canvas with no canvas above it; nested canvases lay out as plain rects of their parent.</summary>
    public static bool IsRootCanvas(Canvas canvas)
    {
        for (var t = canvas.transform.parent; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Canvas>() is not null)
                return false;
        }
        return true;
    }

    public static Canvas? RootCanvas(Component element)
    {
        Canvas? found = null;
        for (var t = element.transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c is not null)
                found = c;
        }
        return found;
    }
}
