using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Saves one screenshot, <see cref="resolutionMultiplier"/> times the screen size, when the capture key goes down,
/// into "Recordings" in the data folder.
/// </summary>
public sealed class ScreenShot : Behaviour
{
    public const string Folder = "Recordings";

    public KeyCode captureKey = KeyCode.Space;
    public int resolutionMultiplier = 1;

    // The time stamp has whole seconds: a second shot within the same second gets a number instead of
    // overwriting the first.
    private string lastName = "";
    private int repeats;

    protected override void Update()
    {
        if (!Input.GetKeyDown(captureKey))
            return;
        var name = FileName(DateTime.Now);
        repeats = name == lastName ? repeats + 1 : 0;
        lastName = name;
        if (repeats > 0)
            name = Path.GetFileNameWithoutExtension(name) + "-" + (repeats + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png";
        var data = Application.persistentDataPath;
        var file = Path.Combine(string.IsNullOrEmpty(data) ? Path.GetFullPath(Folder) : Path.Combine(data, Folder), name);
        ScreenCapture.CaptureScreenshot(file, resolutionMultiplier);
        Log.Info("screenshot: " + file);
    }

    /// <summary>The time stamp in the default text form, made safe for a file name.</summary>
    public static string FileName(DateTime now) =>
        "Screenshot_" + now.ToString().Replace("/", "-").Replace(" ", "_").Replace(":", "-") + ".png";
}
