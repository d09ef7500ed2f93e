/*
 * Checks which folder FfmpegLocator.FindFolder picks from the variable's value and a PATH string.
 * Both are passed as arguments, so the real environment plays no part. Program() writes small
 * placeholder scripts into a temporary folder, and they are looked for but not run. xunit creates
 * a new instance for each case, so each starts with an empty folder that Dispose removes.
 */
using NozzleRush.Desktop.Video;

namespace NozzleRush.Desktop.Tests;

public sealed class FfmpegLocatorTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("nozzlerush-ffmpeg-");

    public void Dispose() => folder.Delete(recursive: true);

    /// <summary>
    /// Returns the full path of the new file; callers that need the folder take its directory name.
    /// </summary>
    private string Program(string dir, string name = "ffmpeg", bool executable = true)
    {
        var path = Path.Combine(folder.FullName, dir, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "#!/bin/sh\n");
        // Windows has no execute bit, and setting a Unix mode there throws.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, executable ? UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute : UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return path;
    }

    /// <summary>
    /// The second value is the subfolder expected back, or null when nothing may be found; naming
    /// the program and naming its folder both lead to "bin".
    /// </summary>
    [Theory]
    [InlineData("the program", "bin")]
    [InlineData("its folder", "bin")]
    [InlineData("a program of another name", null)]
    [InlineData("a file that cannot run", null)]
    [InlineData("nothing there", null)]
    public void The_variable_names_the_program_or_its_folder(string named, string? found)
    {
        var value = named switch
        {
            "the program" => Program("bin"),
            "its folder" => Path.GetDirectoryName(Program("bin"))!,
            "a program of another name" => Program("bin", "ffmpeg-5"),
            "a file that cannot run" => Program("bin", executable: false),
            _ => Path.Combine(folder.FullName, "none", "ffmpeg"),
        };
        // The variable wins over PATH, even when it finds nothing: that is how an export without ffmpeg is tried.
        var onPath = Path.GetDirectoryName(Program("path"))!;
        var result = FfmpegLocator.FindFolder(value, onPath, out var looked);
        Assert.Equal(found is null ? null : Path.Combine(folder.FullName, found), result);
        // The search description must mention the variable in the successful cases too.
        Assert.Contains(FfmpegLocator.Variable, looked);
    }

    [Fact]
    public void Without_the_variable_the_first_runnable_ffmpeg_on_path_is_taken()
    {
        var cannotRun = Path.GetDirectoryName(Program("a", executable: false))!;
        var runs = Path.GetDirectoryName(Program("b"))!;
        var later = Path.GetDirectoryName(Program("c"))!;
        // The missing folder and the one whose ffmpeg cannot run are passed over, b is taken, and
        // c shows that the search stops at the first match.
        var path = string.Join(Path.PathSeparator, Path.Combine(folder.FullName, "missing"), cannotRun, runs, later);
        Assert.Equal(runs, FfmpegLocator.FindFolder(null, path, out _));
        Assert.Null(FfmpegLocator.FindFolder("", cannotRun, out var looked));
        Assert.Equal("ffmpeg on PATH", looked);
    }
}
