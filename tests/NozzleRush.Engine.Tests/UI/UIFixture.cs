/*
 * Builds the objects UI tests need, so that a test states only names, positions and sizes. A test
 * first creates the harness, then a canvas, then elements under the canvas's transform. Button
 * goes through Centered, which goes through Rect, so changing Rect's defaults changes them all.
 */
using System.Numerics;
using NozzleRush.Engine;
using NozzleRush.Engine.Testing;

namespace NozzleRush.Engine.Tests.UI;

/// <summary>Small builders for UI trees in a headless game.</summary>
internal static class UIFixture
{
    /// <summary>
    /// The caller owns the harness and disposes it, as with a using declaration.
    /// </summary>
    public static GameHarness Harness(int width = 1080, int height = 1920) =>
        new(new RuntimeOptions { screenWidth = width, screenHeight = height });

    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>
    /// When both anchors are the same point, as Centered passes them, sizeDelta is the element's
    /// full size.
    /// </summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = anchoredPosition;
        rt.sizeDelta = sizeDelta;
        return rt;
    }

    /// <summary>A centred element of the given size at a position (canvas units from the parent's centre).</summary>
    public static RectTransform Centered(Transform parent, string name, Vector2 position, Vector2 size) =>
        Rect(parent, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);

    /// <summary>
    /// The Image is added before the Button, so it is already on the object when the button
    /// component is created.
    /// </summary>
    public static Button Button(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var rt = Centered(parent, name, position, size);
        rt.gameObject.AddComponent<Image>();
        return rt.gameObject.AddComponent<Button>();
    }

    /// <summary>The centre of an element in screen pixels.</summary>
    public static Vector2 CenterOf(Component c) => c.GetComponent<RectTransform>()!.screenRect.center;
}
