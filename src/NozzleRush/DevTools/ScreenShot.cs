using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>Saves one screenshot, <see cref="resolutionMultiplier"/> times the screen size, when the capture key goes down.</summary>
public sealed class ScreenShot : Behaviour
{
    public KeyCode captureKey = KeyCode.Space;
    public int resolutionMultiplier = 1;

    protected override void Update()
    {
        if (!Input.GetKeyDown(captureKey))
            return;
        var dir = Path.GetFullPath("Recordings");
        Directory.CreateDirectory(dir);
        ScreenCapture.CaptureScreenshot(Path.Combine(dir, FileName(DateTime.Now)), resolutionMultiplier);
    }

    /// <summary>The time stamp in the default text form, made safe for a file name.</summary>
    public static string FileName(DateTime now) =>
        "Screenshot_" + now.ToString().Replace("/", "-").Replace(" ", "_").Replace(":", "-") + ".png";
}
