using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>
/// Looks along its object's forward axis (+z) and draws the layers of <see cref="cullingMask"/> into its viewport
/// rectangle <see cref="rect"/> (fractions of the screen, origin bottom-left). Base cameras draw in order of
/// <see cref="depth"/>; each is followed by the overlay cameras of its <see cref="cameraStack"/>, in list order.
/// </summary>
public sealed partial class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    public bool orthographic;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView = 60f;

    /// <summary>Half the viewport's height in world units (orthographic).</summary>
    public float orthographicSize = 5f;

    public float nearClipPlane = 0.3f;

    public float farClipPlane = 1000f;

    /// <summary>The viewport in screen fractions: (0, 0, 1, 1) is the whole screen.</summary>
    public Rect rect = new(0f, 0f, 1f, 1f);

    public float depth;

    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;

    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 0f);

    /// <summary>Layers drawn (bit n = layer n).</summary>
    public int cullingMask = -1;

    public CameraRenderType renderType = CameraRenderType.Base;

    /// <summary>Overlay cameras drawn over this base camera's image, in order.</summary>
    public List<Camera> cameraStack = [];

    /// <summary>The enabled camera tagged "MainCamera" (the lowest depth if several), or null.</summary>
    public static Camera? main => Runtime.Current is { } rt ? RenderRegistry.For(rt).Main : null;

    public static int allCamerasCount => Runtime.Current is { } rt ? RenderRegistry.For(rt).Cameras.Count : 0;

    /// <summary>Every enabled camera.</summary>
    public static Camera[] allCameras
    {
        get
        {
            if (Runtime.Current is not { } rt)
                return [];
            var list = RenderRegistry.For(rt).Cameras;
            var result = new Camera[list.Count];
            for (var i = 0; i < result.Length; i++)
                result[i] = list[i];
            return result;
        }
    }

    /// <summary>The viewport in pixels, clipped to the screen.</summary>
    public Rect pixelRect
    {
        get
        {
            var (w, h) = ScreenSize();
            var x0 = Math.Clamp(rect.x, 0f, 1f) * w;
            var y0 = Math.Clamp(rect.y, 0f, 1f) * h;
            var x1 = Math.Clamp(rect.x + rect.width, 0f, 1f) * w;
            var y1 = Math.Clamp(rect.y + rect.height, 0f, 1f) * h;
            return Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
        }
    }

    public int pixelWidth => (int)MathF.Round(pixelRect.width);

    public int pixelHeight => (int)MathF.Round(pixelRect.height);

    /// <summary>Width over height of the viewport.</summary>
    public float aspect
    {
        get
        {
            var r = pixelRect;
            return r.height > 0f ? r.width / r.height : 1f;
        }
    }

    private (float width, float height) ScreenSize()
    {
        var app = gameObject.runtime?.app ?? Runtime.Current?.app;
        return app is null ? (540f, 960f) : (app.screenWidth, app.screenHeight);
    }

    protected override void OnEnable()
    {
        if (gameObject.runtime is { } rt)
            RenderRegistry.For(rt).Add(this);
    }

    protected override void OnDisable()
    {
        if (gameObject.runtime is { } rt)
            RenderRegistry.For(rt).Remove(this);
    }
}
