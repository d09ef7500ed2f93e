using System.Text.Json;
using NozzleRush.Engine;

namespace NozzleRush.Desktop;

/// <summary>Runs the game without a window and prints one JSON summary line on standard output.</summary>
internal static class HeadlessRun
{
    public static int Run(LaunchOptions options)
    {
        var runtimeOptions = Launcher.RuntimeOptionsFor(options, headless: true);
        Physics.PrepareWorld(runtimeOptions);
        var runtime = new Runtime(runtimeOptions);
        bool prepared;
        using (StartupHeap.Begin())
            prepared = Launcher.Prepare(runtime, options);
        if (!prepared)
        {
            runtime.Dispose();
            return CommandLine.UsageError;
        }
        var host = new HeadlessHost(runtime);
        var tools = InputTools.Attach(runtime, options);
        if (tools.replay is not null || options.oneLevel)
            host.inputEnded = () => tools.inputEnded(options);
        ExitReason reason;
        using (new QuitSignals(runtime))
        {
            try
            {
                reason = host.Run(options.frames);
            }
            catch (Exception ex)
            {
                runtime.Logger.Exception(ex);
                reason = ExitReason.Error;
            }
        }
        tools.Dispose();
        var exitCode = ExitCode(runtime, reason, tools);
        if (!WriteCueLog(runtime, options))
            exitCode = 1;
        var summary = Summary(runtime, reason);
        runtime.Shutdown();
        PrintSummary(summary);
        return exitCode;
    }

    /// <summary>Writes --cue-log FILE; false (with the reason on standard error) when it cannot be written.</summary>
    internal static bool WriteCueLog(Runtime runtime, LaunchOptions options)
    {
        if (options.cueLog is not { } path)
            return true;
        try
        {
            using var writer = new StreamWriter(path);
            using (runtime.Enter())
                CueLog.Of(runtime).Write(writer);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"nozzlerush: --cue-log {path}: {ex.Message}");
            return false;
        }
    }

    /// <summary>1 for a run that failed (an unhandled error, a malformed replay), else the game's own exit code.</summary>
    internal static int ExitCode(Runtime runtime, ExitReason reason, InputTools tools) =>
        reason == ExitReason.Error || tools.replayFailed ? 1 : runtime.ExitCode;

    /// <summary>The last line of a run; a closed standard output (the terminal hung up) must not turn a clean exit into a crash.</summary>
    internal static void PrintSummary(string summary)
    {
        try
        {
            Console.Out.WriteLine(summary);
            Console.Out.Flush();
        }
        catch (IOException)
        {
            // Nobody is reading any more; the store was saved before this.
        }
    }

    internal static string Summary(Runtime runtime, ExitReason reason)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            WriteRun(json, runtime, reason);
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>What every run's summary starts with, headless or in the window: frames, time, scene, why it ended, the game.</summary>
    internal static void WriteRun(Utf8JsonWriter json, Runtime runtime, ExitReason reason)
    {
        json.WriteNumber("frames", runtime.FrameCount);
        json.WriteNumber("gameTime", Math.Round(runtime.GameTime, 4));
        json.WriteString("scene", runtime.ActiveScene.name);
        json.WriteString("exitReason", reason.ToString().ToLowerInvariant());
        // Two runs of one replay agree on this only if their physics went exactly alike.
        json.WriteString("physicsHash", Physics.StateHash(runtime).ToString("x16", System.Globalization.CultureInfo.InvariantCulture));
        if (GameSetup.Describe(runtime) is { } game)
        {
            json.WriteString("state", game.state);
            json.WriteNumber("level", game.level);
            json.WriteNumber("levelGems", game.levelGems);
            json.WriteNumber("gemBalance", game.balance);
        }
    }
}
