using System.Reflection;

namespace NozzleRush.Engine;

/// <summary>The running game as an application: quitting, frame rate, version, folders and language.</summary>
public static class Application
{
    private static ApplicationState S => Runtime.Require().app;

    /// <summary>Raised once when the game is about to quit, before the store is saved.</summary>
    public static event Action? quitting
    {
        add => Runtime.Require().quitting += value;
        remove => Runtime.Require().quitting -= value;
    }

    /// <summary>Asks the host to stop after the current frame.</summary>
    public static void Quit(int exitCode = 0)
    {
        S.quitRequested = true;
        S.exitCode = exitCode;
    }

    public static bool isQuitting => S.quitRequested;

    /// <summary>Frames per second the window host aims at; −1 for as fast as possible (or vsync).</summary>
    public static int targetFrameRate
    {
        get => S.targetFrameRate;
        set => S.targetFrameRate = value;
    }

    /// <summary>0: no vsync; 1: wait for every vertical blank.</summary>
    public static int vSyncCount
    {
        get => S.vSyncCount;
        set => S.vSyncCount = Math.Clamp(value, 0, 4);
    }

    public static string version { get; } =
        typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";

    public static string productName => DataFolder.AppName;

    /// <summary>The data folder: store, logs, statistics, event files, screenshots.</summary>
    public static string persistentDataPath => S.dataPath;

    /// <summary>The content folder the game loads its documents from.</summary>
    public static string contentPath => S.contentPath;

    public static SystemLanguage systemLanguage => S.systemLanguage;

    public static bool isPlaying => Runtime.Current is not null;

    public static bool isHeadless => S.headless;

    public static bool isFocused => S.focused;

    public static bool runInBackground
    {
        get => S.runInBackground;
        set => S.runInBackground = value;
    }

    public static string platform => OperatingSystem.IsLinux() ? "LinuxPlayer" : OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "Desktop";
}
