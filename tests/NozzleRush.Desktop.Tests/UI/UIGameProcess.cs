using System.Diagnostics;
using System.Text;

namespace NozzleRush.Desktop.Tests.UI;

/// <summary>The real game executable as a child process, with its output collected and a hard time limit.</summary>
internal sealed class UIGameProcess : IDisposable
{
    private Process process;
    private readonly StringBuilder output = new();
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "nozzlerush-ui-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Starts the game. The virtual X server now and then refuses a connection under load and the window library
    /// then crashes in its own start-up; such a start is tried again, up to four times with a growing pause, once
    /// the window has either shown its first frame or died.
    /// </summary>
    public UIGameProcess(params string[] args)
    {
        for (var attempt = 0; ; attempt++)
        {
            process = Launch(args);
            if (attempt == 4 || !LostTheDisplay())
                return;
            process.Dispose();
            lock (output)
                output.Clear();
            Thread.Sleep(250 << attempt);
        }
    }

    private Process Launch(string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "NozzleRush.Desktop.dll"));
        foreach (var a in args)
            info.ArgumentList.Add(a);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataDir);
        var p = new Process { StartInfo = info };
        p.OutputDataReceived += (_, e) => Append(e.Data);
        p.ErrorDataReceived += (_, e) => Append(e.Data);
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private bool LostTheDisplay()
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (DateTime.UtcNow < until)
        {
            if (Output.Contains("window: first frame presented", StringComparison.Ordinal))
                return false;
            if (process.HasExited)
            {
                process.WaitForExit();
                return process.ExitCode != 0 && Output.Contains("X11: Failed to open display", StringComparison.Ordinal);
            }
            Thread.Sleep(20);
        }
        return false;
    }

    public int processId => process.Id;

    /// <summary>The data folder the game was given (its own, removed at the end).</summary>
    public string dataFolder => dataDir;

    public string Output
    {
        get
        {
            lock (output)
                return output.ToString();
        }
    }

    private void Append(string? line)
    {
        if (line is null)
            return;
        lock (output)
            output.AppendLine(line);
    }

    /// <summary>Waits for the exit; a hang fails the test instead of stalling it.</summary>
    public int WaitForExit(TimeSpan limit)
    {
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {limit.TotalSeconds} s; output:\n{Output}");
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Waits until the output has a line containing <paramref name="text"/>.</summary>
    public void WaitForOutput(string text, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (!Output.Contains(text, StringComparison.Ordinal))
        {
            if (process.HasExited)
                throw new InvalidOperationException($"the game exited ({process.ExitCode}) before printing '{text}'; output:\n{Output}");
            if (DateTime.UtcNow > until)
                throw new TimeoutException($"no '{text}' within {limit.TotalSeconds} s; output:\n{Output}");
            Thread.Sleep(50);
        }
    }

    public void Dispose()
    {
        if (!process.HasExited)
            process.Kill(entireProcessTree: true);
        process.Dispose();
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Runs a tool (xdotool) to the end within a time limit; returns its standard output.</summary>
    public static string Tool(string file, TimeSpan limit, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish within {limit.TotalSeconds} s");
        }
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed ({p.ExitCode}): {stderr.Result}");
        return stdout.Result;
    }
}
