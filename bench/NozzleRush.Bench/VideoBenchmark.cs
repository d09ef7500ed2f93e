using System.Globalization;
using System.Text.Json;
using NozzleRush.Desktop;
using NozzleRush.Engine.Raylib;

namespace NozzleRush.Bench;

/// <summary>
/// Video export of the whole level-1 replay at 540 × 960 in a real window (run it under xvfb-run), through ffmpeg
/// and through the animated-PNG fallback, runs alternating: frames per second from the first frame to the
/// finished file, the median over the runs. The game's command line runs in this process, as the player's would.
/// </summary>
public sealed class VideoBenchmark : IBenchmark
{
    private const int Rounds = 2;

    public string Name => "video";

    public void Run(BenchReport report)
    {
        if (WindowHost.WhyNoWindow() is { } problem)
        {
            report.Note($"skipped: {problem}; run it under xvfb-run -a");
            return;
        }
        var repo = Path.GetDirectoryName(ShippedGame.ContentFolder())!;
        var replay = Path.Combine(repo, "tests", "NozzleRush.Desktop.Tests", "Replays", "level1-win.jsonl");
        var folder = Directory.CreateTempSubdirectory("nozzlerush-bench-video-");
        var (outWas, errWas) = (Console.Out, Console.Error);
        var ffmpegWas = Environment.GetEnvironmentVariable("NOZZLERUSH_FFMPEG");
        var mp4 = new List<double>();
        var apng = new List<double>();
        long frames = 0;
        try
        {
            for (var round = 0; round < Rounds; round++)
            {
                Environment.SetEnvironmentVariable("NOZZLERUSH_FFMPEG", ffmpegWas);
                mp4.Add(Export(replay, folder.FullName, "run.mp4", out frames));
                // A missing ffmpeg is how the fallback is chosen.
                Environment.SetEnvironmentVariable("NOZZLERUSH_FFMPEG", Path.Combine(folder.FullName, "none", "ffmpeg"));
                apng.Add(Export(replay, folder.FullName, "run.png", out _));
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable("NOZZLERUSH_FFMPEG", ffmpegWas);
            Console.SetOut(outWas);
            Console.SetError(errWas);
            folder.Delete(recursive: true);
        }
        report.Figure("export_fps", BenchReport.Median(mp4), "0.0");
        report.Figure("apng_fps", BenchReport.Median(apng), "0.0");
        report.Note($"level-1 replay, {frames} frames at 540 × 960, render scale of the game, H.264 veryfast crf 20; median of {Rounds} runs each, alternating");
    }

    /// <summary>One export through the game's command line; its frames per second from the summary line.</summary>
    private static double Export(string replay, string folder, string name, out long frames)
    {
        var output = new StringWriter();
        Console.SetOut(output);
        Console.SetError(TextWriter.Null);
        var exit = CommandLine.Run(["--level", "1", "--replay", replay, "--data-dir", Path.Combine(folder, "data"), "--video", Path.Combine(folder, name)], Launcher.Launch);
        var summary = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Last(l => l.StartsWith('{'));
        var json = JsonDocument.Parse(summary).RootElement;
        if (exit != 0 || !json.TryGetProperty("videoFrames", out var written))
            throw new InvalidOperationException($"the export failed (exit {exit}): {summary}");
        frames = written.GetInt64();
        return frames / json.GetProperty("videoSeconds").GetDouble();
    }
}
