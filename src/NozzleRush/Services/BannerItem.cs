using System.Globalization;
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>Sizes a strip to the publisher's banner (50 density-independent units tall, full width) so the UI can leave room for it.</summary>
public sealed class BannerItem : Behaviour
{
    /// <summary>The display density a density-independent unit is measured against (dots per inch).</summary>
    public const float BaselineDpi = 160f;

    public GameObject? bannerItem;
    private readonly int dpValue = 50;
    private bool isInited;

    protected override void Start()
    {
        if (isInited)
            return;
        isInited = true;
        var density = Screen.dpi / BaselineDpi;
        Log.Info("获取设备像素高度 scale = " + density.ToString(CultureInfo.InvariantCulture));
        var height = BannerHeight(density, dpValue);
        if (bannerItem?.GetComponent<RectTransform>() is { } rect)
            rect.sizeDelta = new Vector2(Screen.width, height);
        Log.Info("获取设备像素高度 height = " + height.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The banner's height in pixels at <paramref name="density"/>; the half rounds like the platform does.</summary>
    public static float BannerHeight(float density, int dp = 50) => density * dp + 0.5f;
}
