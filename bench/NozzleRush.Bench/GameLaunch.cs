using System.Diagnostics;
using System.Globalization;

namespace NozzleRush.Bench;

/// <summary>
/// Starts the game as a player would, a fresh process each time: the build in $NOZZLERUSH_GAME (a folder holding
/// NozzleRush.Desktop.dll, such as a published one) or else the one next to the benchmarks.
/// </summary>
internal static class GameLaunch
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    public static string Folder =>
        Environment.GetEnvironmentVariable("NOZZLERUSH_GAME") is { Length: > 0 } folder ? Path.GetFullPath(folder) : AppContext.BaseDirectory;

    public static string Describe() => Folder == AppContext.BaseDirectory ? "the build next to the benchmarks" : Folder;

    /// <summary>
    /// Runs the game with <paramref name="args"/>; returns the milliseconds from process start to the first line of
    /// standard error containing <paramref name="marker"/> (or to the exit, with a null marker) and the wall time.
    /// </summary>
    public static (double markerMs, double exitMs, string stdout) Run(IReadOnlyList<string> args, string? marker)
    {
        // Under load the virtual X server now and then refuses a connection and the window library crashes
        // (a signal exit); such a start is tried again, up to twice.
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return RunOnce(args, marker);
            }
            catch (CrashedException) when (attempt < 2)
            {
                Thread.Sleep(200);
            }
        }
    }

    private sealed class CrashedException(string message) : Exception(message);

    private static (double markerMs, double exitMs, string stdout) RunOnce(IReadOnlyList<string> args, string? marker)
    {
        var data = Directory.CreateTempSubdirectory("nozzlerush-launch-");
        try
        {
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(Path.Combine(Folder, "NozzleRush.Desktop.dll"));
            foreach (var a in args)
                start.ArgumentList.Add(a);
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(data.FullName);
            var markerMs = double.NaN;
            var clock = Stopwatch.StartNew();
            using var process = Process.Start(start)!;
            process.ErrorDataReceived += (_, e) =>
            {
                if (marker is not null && e.Data is { } line && line.Contains(marker, StringComparison.Ordinal) && double.IsNaN(markerMs))
                    markerMs = clock.Elapsed.TotalMilliseconds;
            };
            process.BeginErrorReadLine();
            var stdout = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(Limit))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"the game did not finish within {Limit.TotalSeconds} s: {string.Join(' ', args)}");
            }
            process.WaitForExit();
            var exitMs = clock.Elapsed.TotalMilliseconds;
            if (process.ExitCode > 128)
                throw new CrashedException($"the game crashed ({process.ExitCode}): {string.Join(' ', args)}");
            if (process.ExitCode != 0)
                throw new InvalidOperationException($"the game exited with {process.ExitCode}: {string.Join(' ', args)}\n{stdout.Result}");
            return (markerMs, exitMs, stdout.Result);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    public static string Number(double value) => value.ToString(CultureInfo.InvariantCulture);
}
