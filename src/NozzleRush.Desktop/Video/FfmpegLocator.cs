namespace NozzleRush.Desktop.Video;

/// <summary>
/// Finds the ffmpeg program: the one the NOZZLERUSH_FFMPEG variable names (the program, or its folder), else the
/// first on PATH. The variable also lets a developer try the export without ffmpeg (point it at a missing file).
/// </summary>
internal static class FfmpegLocator
{
    public const string Variable = "NOZZLERUSH_FFMPEG";

    private static readonly string ProgramName = OperatingSystem.IsWindows() ? "ffmpeg.exe" : "ffmpeg";

    /// <summary>The folder holding an executable ffmpeg, or null; <paramref name="looked"/> says where it looked.</summary>
    public static string? FindFolder(out string looked) =>
        FindFolder(Environment.GetEnvironmentVariable(Variable), Environment.GetEnvironmentVariable("PATH"), out looked);

    /// <summary>The same search with the variable's value and PATH given.</summary>
    internal static string? FindFolder(string? named, string? searchPath, out string looked)
    {
        if (!string.IsNullOrEmpty(named))
        {
            looked = $"{Variable}={named}";
            if (Directory.Exists(named))
                return IsProgram(Path.Combine(named, ProgramName)) ? Path.GetFullPath(named) : null;
            // The wrapper runs the program by the name ffmpeg in a folder, so the variable names that file.
            return Path.GetFileName(named) == ProgramName && IsProgram(named) ? Path.GetDirectoryName(Path.GetFullPath(named)) : null;
        }
        looked = "ffmpeg on PATH";
        foreach (var dir in (searchPath ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (IsProgram(Path.Combine(dir, ProgramName)))
                return Path.GetFullPath(dir);
        }
        return null;
    }

    private static bool IsProgram(string path)
    {
        if (!File.Exists(path))
            return false;
        if (OperatingSystem.IsWindows())
            return true;
        return (File.GetUnixFileMode(path) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
    }
}
