namespace NozzleRush.Engine;

/// <summary>Application-level settings and requests of one running game.</summary>
internal sealed class ApplicationState
{
    public int targetFrameRate = -1;
    public int vSyncCount;
    public bool quitRequested;
    public int exitCode;
    public bool focused = true;
    public bool runInBackground = true;
    public SystemLanguage systemLanguage = SystemLanguage.Unknown;
    public string dataPath = "";
    public string contentPath = "";
    public bool headless = true;
    public bool deterministic = true;
    public int screenWidth = 540;
    public int screenHeight = 960;
    public float dpi = Screen.DefaultDpi;
    public bool fullScreen;

    /// <summary>A window size the game asked for with Screen.SetResolution; the window host applies and clears it.</summary>
    public (int width, int height)? requestedResolution;
}
