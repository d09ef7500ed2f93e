using System.Globalization;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Writes every rendered frame to a numbered PNG on a fixed game clock, for making videos: each frame advances
/// the game exactly 1 / <see cref="frameRate"/> seconds however slowly it renders, so a second of play is
/// always <see cref="frameRate"/> images.
/// </summary>
public sealed class SimpleRecorder : Behaviour
{
    public string folder = "ScreenshotFolder";
    public int frameRate = 25;

    private string fullFolder = "";
    private bool canCapture;

    protected override void Awake()
    {
        Time.captureFramerate = frameRate;
        Log.Info(Time.captureFramerate.ToString(CultureInfo.InvariantCulture));
    }

    protected override void Start()
    {
        Time.captureFramerate = frameRate;
        fullFolder = Path.GetFullPath(folder);
        try
        {
            Directory.CreateDirectory(fullFolder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // One clear line instead of a failed write every frame.
            Log.Error($"SimpleRecorder: cannot make the folder {fullFolder}: {ex.Message}; no images are written");
            return;
        }
        canCapture = RenderState.For(Runtime.Current!).captureDevice is not null;
        // Headless there is nothing to capture; say so once rather than every frame.
        if (!canCapture)
            Log.Warning("SimpleRecorder: no window to capture, no images are written to " + fullFolder);
    }

    protected override void Update()
    {
        if (canCapture)
            ScreenCapture.CaptureScreenshot(FrameFile(fullFolder, Time.frameCount));
    }

    /// <summary>
    /// A recorder for the whole run (the command line's frame capture): kept across scene loads, so the menu, every
    /// level and the debug menu are all recorded. Call with the runtime entered.
    /// </summary>
    public static SimpleRecorder Attach(string folder, int frameRate)
    {
        // Made switched off so that Awake sees the rate asked for, not the default.
        var go = new GameObject(nameof(SimpleRecorder));
        go.SetActive(false);
        var recorder = go.AddComponent<SimpleRecorder>();
        recorder.folder = folder;
        recorder.frameRate = frameRate;
        DontDestroyOnLoad(go);
        go.SetActive(true);
        return recorder;
    }

    /// <summary>The image of one frame: at least four digits, more when the count needs them.</summary>
    public static string FrameFile(string folder, int frame) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/image_{1:D04}.png", folder, frame);
}
