using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Desktop.Demos;

/// <summary>
/// Two base cameras side by side (left half, right half) with different backgrounds, each seeing its own cube, and an
/// orthographic overlay camera in the left camera's stack that draws a yellow bar across the whole window.
/// </summary>
internal sealed class ViewportsScene : IDemoScene
{
    public static readonly Color LeftBackground = new(0.1f, 0.7f, 0.7f);
    public static readonly Color RightBackground = new(0.7f, 0.1f, 0.7f);
    public const int OverlayLayer = 8;
    public const int RightLayer = 9;

    /// <summary>The overlay bar's height on screen as a fraction, centred at this viewport y.</summary>
    public const float BarViewportY = 0.25f;

    public string Name => "render-viewports";

    public void Build()
    {
        RenderSettings.ambientSkyColor = new Color(0.8f, 0.8f, 0.8f);
        RenderSettings.ambientGroundColor = new Color(0.8f, 0.8f, 0.8f);
        RenderSettings.shadowStrength = 0f;

        var left = new GameObject("Left Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        left.rect = new Rect(0f, 0f, 0.5f, 1f);
        left.clearFlags = CameraClearFlags.SolidColor;
        left.backgroundColor = LeftBackground;
        left.cullingMask = 1 << Layers.Default;

        var rightGo = new GameObject("Right Camera");
        rightGo.transform.position = new Vector3(100f, 0f, 0f);
        var right = rightGo.AddComponent<Camera>();
        right.rect = new Rect(0.5f, 0f, 0.5f, 1f);
        right.clearFlags = CameraClearFlags.SolidColor;
        right.backgroundColor = RightBackground;
        right.cullingMask = 1 << RightLayer;
        right.depth = 1f;

        var overlayGo = new GameObject("Overlay Camera");
        overlayGo.transform.position = new Vector3(0f, 100f, 0f);
        var overlay = overlayGo.AddComponent<Camera>();
        overlay.renderType = CameraRenderType.Overlay;
        overlay.orthographic = true;
        overlay.orthographicSize = 5f;
        overlay.clearFlags = CameraClearFlags.Depth;
        overlay.cullingMask = 1 << OverlayLayer;
        left.cameraStack.Add(overlay);

        AxesScene.Cube("LeftCube", new Vector3(0f, 0f, 5f), Color.red);
        AxesScene.Cube("RightCube", new Vector3(100f, 0f, 5f), Color.blue).gameObject.layer = RightLayer;

        // A bar 40 units wide (wider than any portrait view) and 1 unit tall, a quarter of the way up the window.
        var bar = AxesScene.Cube("Bar", new Vector3(0f, 100f + (BarViewportY * 2f - 1f) * overlay.orthographicSize, 10f), Color.yellow);
        bar.transform.localScale = new Vector3(40f, 1f, 1f);
        bar.gameObject.layer = OverlayLayer;
    }
}
