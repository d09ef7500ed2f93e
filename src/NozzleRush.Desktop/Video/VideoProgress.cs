using System.Diagnostics;

namespace NozzleRush.Desktop.Video;

/// <summary>
/// The export's progress line on standard error: frames done and, when the length of the run is known, time left.
/// On a terminal the line is rewritten in place; into a file or pipe a line is added every few seconds.
/// </summary>
internal sealed class VideoProgress(TextWriter output, bool rewrite, long? totalFrames)
{
    private const double TerminalInterval = 0.25;
    private const double LogInterval = 2.0;

    // Started by the first frame: opening the window and loading the level are not part of the export's pace.
    private readonly Stopwatch clock = new();
    private double lastShown = double.NegativeInfinity;
    private bool shownOnce;

    /// <summary>Seconds since the first frame.</summary>
    public double elapsedSeconds => clock.Elapsed.TotalSeconds;

    /// <summary>The first frame is about to be written (later calls do nothing).</summary>
    public void Start()
    {
        if (!clock.IsRunning && clock.ElapsedTicks == 0)
            clock.Start();
    }

    public void Frame(long done)
    {
        var now = clock.Elapsed.TotalSeconds;
        if (now - lastShown < (rewrite ? TerminalInterval : LogInterval))
            return;
        lastShown = now;
        Show(Line(done, totalFrames, now));
    }

    /// <summary>The closing state of the line; the caller prints what was written after it.</summary>
    public void End(long done, bool whole)
    {
        clock.Stop();
        if (!whole)
            Show($"video: stopped after {done} frames");
        else if (shownOnce || done > 0)
            Show(Line(done, totalFrames is { } t ? Math.Max(t, done) : null, clock.Elapsed.TotalSeconds, finished: true));
        if (rewrite && shownOnce)
            output.WriteLine();
    }

    private void Show(string line)
    {
        if (rewrite)
            output.Write("\r" + line.PadRight(60));
        else
            output.WriteLine(line);
        shownOnce = true;
    }

    internal static string Line(long done, long? total, double seconds, bool finished = false)
    {
        var rate = seconds > 0 ? done / seconds : 0;
        if (total is not { } all || all <= 0)
            return $"video: {done} frames ({rate:0.0} frames/s)";
        var percent = Math.Min(100, done * 100 / all);
        if (finished)
            return $"video: {done}/{all} frames ({percent}%), done";
        var left = rate > 0 ? TimeSpan.FromSeconds(Math.Max(0, all - done) / rate) : (TimeSpan?)null;
        var leftText = left is { } l ? $"{(int)l.TotalMinutes}:{l.Seconds:00} left" : "time left unknown";
        return $"video: {done}/{all} frames ({percent}%), {leftText}";
    }
}
