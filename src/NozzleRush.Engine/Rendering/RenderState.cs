namespace NozzleRush.Engine;

/// <summary>The render settings of one runtime: what the scene asks of the host's renderer.</summary>
public sealed class RenderState
{
    public const float MinRenderScale = 0.25f;
    public const float MaxRenderScale = 2f;

    private float renderScaleValue = 1f;
    private bool renderScaleChosen;

    public static RenderState For(Runtime runtime) => runtime.GetService(static _ => new RenderState());

    public bool fog;
    public FogMode fogMode = FogMode.Linear;
    public Color fogColor = new(0.5f, 0.5f, 0.5f);
    public float fogStartDistance;
    public float fogEndDistance = 300f;
    public float fogDensity = 0.01f;

    public Color ambientSkyColor = new(0.212f, 0.227f, 0.259f);
    public Color ambientEquatorColor = new(0.114f, 0.125f, 0.133f);
    public Color ambientGroundColor = new(0.047f, 0.043f, 0.035f);
    public float ambientIntensity = 1f;

    /// <summary>What cameras that clear to the sky show.</summary>
    public Color skyColor = new(0.53f, 0.71f, 0.88f);

    /// <summary>Height of the floor that blob shadows lie on.</summary>
    public float shadowPlaneHeight;

    /// <summary>Strength of blob shadows, 0 (none) to 1.</summary>
    public float shadowStrength = 0.45f;

    /// <summary>
    /// The 3D pass is drawn at this fraction of the window's size and scaled up; UI and overlays stay sharp. Setting
    /// it is a choice (`--render-scale`, a setting) that <see cref="SetDefaultRenderScale"/> no longer overrides.
    /// </summary>
    public float renderScale
    {
        get => renderScaleValue;
        set
        {
            renderScaleValue = float.IsFinite(value) ? Math.Clamp(value, MinRenderScale, MaxRenderScale) : 1f;
            renderScaleChosen = true;
        }
    }

    /// <summary>The game's own scale: taken only while nobody has chosen one.</summary>
    public void SetDefaultRenderScale(float value)
    {
        if (renderScaleChosen)
            return;
        renderScale = value;
        renderScaleChosen = false;
    }

    internal readonly Queue<(string path, int superSize)> captureRequests = new();

    /// <summary>The host's screen capture, when there is a window.</summary>
    public IScreenCaptureDevice? captureDevice;

    /// <summary>When set, receives every presented frame (the frame recorder).</summary>
    public IFrameRecorder? frameRecorder;

    /// <summary>The host takes the queued screenshot requests after it has drawn a frame.</summary>
    public bool TryTakeCaptureRequest(out string path, out int superSize)
    {
        if (captureRequests.TryDequeue(out var request))
        {
            (path, superSize) = request;
            return true;
        }
        path = "";
        superSize = 1;
        return false;
    }
}

/// <summary>Implemented by a window host that can save what it shows.</summary>
public interface IScreenCaptureDevice
{
}

/// <summary>Receives each frame's pixels after it has been drawn: rows top to bottom, 4 bytes (RGBA) a pixel.</summary>
public interface IFrameRecorder
{
    void OnFrame(ReadOnlySpan<byte> rgba, int width, int height, int frame);
}
