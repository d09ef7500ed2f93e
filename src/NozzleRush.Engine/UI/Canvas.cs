using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>
/// The root of a screen-space UI tree. Its children lay out in canvas units: the reference resolution
/// (1080 × 1920 by default) scaled uniformly to the window, so a layout keeps its proportions at any window size.
/// Canvases draw in ascending <see cref="sortingOrder"/> (ties: the order they were switched on), over the 3D view.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    public Vector2 referenceResolution = DefaultReferenceResolution;
    public CanvasScaleMode scaleMode = CanvasScaleMode.Expand;

    /// <summary>For <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 follows the width, 1 the height.</summary>
    public float matchWidthOrHeight = 0.5f;

    public float constantScale = 1f;
    public int sortingOrder;

    /// <summary>
    /// The camera that draws this canvas, if any: the canvas shows only while that camera is enabled and active,
    /// so switching the camera off hides its UI. Hit testing does not depend on it.
    /// </summary>
    public Camera? worldCamera;

    /// <summary>True when the window draws this canvas: it has no camera, or its camera is on.</summary>
    public bool isDrawn => worldCamera is null || (!worldCamera.IsDestroyed && worldCamera.isActiveAndEnabled);

    internal int enableSerial;

    /// <summary>Pixels per canvas unit for the current window.</summary>
    public float scaleFactor => ScaleFor(Screen.width, Screen.height);

    /// <summary>The canvas size in canvas units for the current window.</summary>
    public Vector2 size
    {
        get
        {
            var s = scaleFactor;
            return new Vector2(Screen.width / s, Screen.height / s);
        }
    }

    public float ScaleFor(int screenWidth, int screenHeight)
    {
        var rx = referenceResolution.X > 0f ? screenWidth / referenceResolution.X : 1f;
        var ry = referenceResolution.Y > 0f ? screenHeight / referenceResolution.Y : 1f;
        var s = scaleMode switch
        {
            CanvasScaleMode.Expand => MathF.Min(rx, ry),
            CanvasScaleMode.Shrink => MathF.Max(rx, ry),
            CanvasScaleMode.MatchWidthOrHeight => MathF.Pow(2f, Mathf.Lerp(MathF.Log2(rx), MathF.Log2(ry), matchWidthOrHeight)),
            _ => constantScale,
        };
        return s > 1e-6f && float.IsFinite(s) ? s : 1f;
    }

    protected override void OnEnable() => UISystem.Current.Register(this);

    protected override void OnDisable() => UISystem.Current.Unregister(this);
}
