/*
 * Starts the game's DLL under the dotnet host, waits for it to exit within a time limit, and hands
 * back its exit code with the full text of both output streams.
 */
using System.Diagnostics;

namespace NozzleRush.Desktop.Tests;

/// <summary>Runs the game executable as a child process with a timeout, capturing its output.</summary>
internal static class GameProcess
{
    public sealed record Result(int exitCode, string stdout, string stderr);

    public static string DllPath => Path.Combine(AppContext.BaseDirectory, "NozzleRush.Desktop.dll");

    public static async Task<Result> RunAsync(TimeSpan timeout, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The DLL path must come first: dotnet takes it as the program to run and passes what
        // follows to the game.
        info.ArgumentList.Add(DllPath);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Both reads start before the wait, because a child that fills an undrained pipe would
        // block and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            await process.WaitForExitAsync(cts.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {timeout.TotalSeconds} s: {string.Join(' ', args)}");
        }
        return new Result(process.ExitCode, await stdout, await stderr);
    }
}
