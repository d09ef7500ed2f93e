namespace NozzleRush.Engine;

/// <summary>Where the game keeps its store, logs, statistics, event files and screenshots.</summary>
public static class DataFolder
{
    public const string AppName = "NozzleRush";

    /// <summary>$XDG_DATA_HOME/NozzleRush, else ~/.local/share/NozzleRush; <paramref name="overridePath"/> wins when given.</summary>
    public static string Resolve(string? overridePath = null)
    {
        if (!string.IsNullOrEmpty(overridePath))
            return Path.GetFullPath(overridePath);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, AppName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppName);
    }
}
