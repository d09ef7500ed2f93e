using System.Globalization;
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Sizes a strip to the publisher's banner: the full screen width and 50 density-independent units tall, so the UI
/// laid out on top of the strip stays clear of the banner. The size is in screen pixels, turned into the strip's
/// canvas units, and follows the window when it is resized.
/// </summary>
public sealed class BannerItem : Behaviour
{
    /// <summary>The display density a density-independent unit is measured against (dots per inch).</summary>
    public const float BaselineDpi = 160f;

    public GameObject? bannerItem;
    private readonly int dpValue = 50;
    private bool isInited;
    private int fittedWidth;
    private int fittedHeight;
    private float fittedDpi;

    protected override void Start()
    {
        if (isInited)
            return;
        isInited = true;
        var density = Screen.dpi / BaselineDpi;
        Log.Info("获取设备像素高度 scale = " + density.ToString(CultureInfo.InvariantCulture));
        var height = BannerHeight(density, dpValue);
        // The strip itself is fitted at the end of this frame, and again whenever the screen changes.
        Log.Info("获取设备像素高度 height = " + height.ToString(CultureInfo.InvariantCulture));
    }

    protected override void LateUpdate()
    {
        // A resize, or a move to a monitor of another density.
        if (Screen.width != fittedWidth || Screen.height != fittedHeight || Screen.dpi != fittedDpi)
            Fit();
    }

    private void Fit()
    {
        fittedWidth = Screen.width;
        fittedHeight = Screen.height;
        fittedDpi = Screen.dpi;
        if (bannerItem?.GetComponent<RectTransform>() is not { } rect)
            return;
        var scale = UILayout.RootCanvas(rect) is { } canvas ? canvas.scaleFactor : 1f;
        rect.sizeDelta = new Vector2(Screen.width, BannerHeight(Screen.dpi / BaselineDpi, dpValue)) / scale;
    }

    /// <summary>The banner's height in pixels at <paramref name="density"/>; the half rounds like the platform does.</summary>
    public static float BannerHeight(float density, int dp = 50) => density * dp + 0.5f;
}
