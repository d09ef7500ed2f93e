using System.Diagnostics;
using System.Text.Json;

namespace NozzleRush.Desktop.Tests;

/// <summary>Runs the real game executable as a child process and collects what it printed; a run that outlasts the limit is killed and fails the test.</summary>
internal sealed record GameProcess(int exitCode, string stdout, string stderr)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Runs the game once. Under load the virtual X server now and then refuses a connection (about 1 in 100 here,
    /// plain X clients included), and the window library crashes when that happens inside it; such a run is tried
    /// again, up to four times with a growing pause (refusals come in bursts while the machine is busy). Any other
    /// failure is returned as it is.
    /// </summary>
    public static GameProcess Run(IReadOnlyList<string> args, IDictionary<string, string?>? environment = null)
    {
        var run = RunOnce(args, environment);
        for (var retry = 0; retry < 4 && DisplayRefused(run) && environment?.ContainsKey("DISPLAY") != true; retry++)
        {
            Thread.Sleep(250 << retry);
            run = RunOnce(args, environment);
        }
        return run;
    }

    // The window library prints the refusal as a log warning, which goes to stdout.
    private static bool DisplayRefused(GameProcess run) =>
        run.exitCode != 0 && (run.stderr.Contains("X11: Failed to open display", StringComparison.Ordinal)
            || run.stdout.Contains("X11: Failed to open display", StringComparison.Ordinal));

    /// <summary>
    /// Runs the game as a user without rights over files it does not own, so read-only folders are read-only: as
    /// root, inside a new user namespace (where root's files belong to nobody the game may act for).
    /// </summary>
    public static GameProcess RunUnprivileged(IReadOnlyList<string> args) =>
        RunOnce(args, null, Environment.IsPrivilegedProcess ? ["unshare", "-U"] : []);

    /// <summary>The game's process, started with its output redirected (the caller waits for it, with a limit).</summary>
    public static Process Start(IReadOnlyList<string> args, IDictionary<string, string?>? environment = null, IReadOnlyList<string>? wrapper = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "NozzleRush.Desktop.dll");
        wrapper ??= [];
        var start = new ProcessStartInfo(wrapper.Count > 0 ? wrapper[0] : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var w in wrapper.Skip(1))
            start.ArgumentList.Add(w);
        if (wrapper.Count > 0)
            start.ArgumentList.Add("dotnet");
        start.ArgumentList.Add(dll);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        if (environment is not null)
        {
            foreach (var (key, value) in environment)
                start.Environment[key] = value;
        }
        return Process.Start(start)!;
    }

    private static GameProcess RunOnce(IReadOnlyList<string> args, IDictionary<string, string?>? environment, IReadOnlyList<string>? wrapper = null)
    {
        using var process = Start(args, environment, wrapper);
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {Limit.TotalSeconds} s: {string.Join(' ', args)}");
        }
        process.WaitForExit();
        return new GameProcess(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The JSON summary line the game prints last.</summary>
    public JsonElement Summary()
    {
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        for (var i = lines.Length - 1; i >= 0; i--)
        {
            if (lines[i].StartsWith('{'))
                return JsonDocument.Parse(lines[i]).RootElement;
        }
        throw new InvalidOperationException($"no JSON summary in the output:\n{stdout}\n{stderr}");
    }

    /// <summary>Runs a scene in the window for a few frames and returns its last frame.</summary>
    public static (PngImage image, JsonElement summary) Screenshot(string scene, int frames = 4, params string[] extra)
    {
        var folder = Directory.CreateTempSubdirectory("nozzlerush-window-");
        try
        {
            var png = Path.Combine(folder.FullName, "frame.png");
            var args = new List<string> { "--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", png, "--data-dir", Path.Combine(folder.FullName, "data") };
            args.AddRange(extra);
            var run = Run(args);
            Assert.True(run.exitCode == 0, $"exit code {run.exitCode}\n{run.stdout}\n{run.stderr}");
            Assert.True(File.Exists(png), $"no screenshot written\n{run.stdout}\n{run.stderr}");
            return (PngImage.Load(png), run.Summary());
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
