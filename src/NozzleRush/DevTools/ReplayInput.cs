using System.Globalization;
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Plays a recorded input file in place of the device (the --replay option): each frame holds the keys, pointer
/// and scroll of the last line whose time has come. The file is read a line ahead of play, never whole. A malformed
/// line (bad JSON, a time that is not a finite number, goes back, or lies past <see cref="MaxSeconds"/>) is an error
/// naming the file and line; the replay ends there with the input released.
/// </summary>
public sealed class ReplayInput : IInputSource, IDisposable
{
    /// <summary>No recording is this long; a later time is a broken file, not a long wait.</summary>
    public const float MaxSeconds = 24 * 60 * 60;

    private StreamReader? reader;
    private InputSequence pending;
    private bool hasPending;
    private int fileLine;
    private float lastTime;
    private bool errorLogged;
    private InputSequence current = InputSequence.Cleared();
    private double startTime = double.NaN;

    private ReplayInput(string path) => this.path = path;

    public string path { get; }

    /// <summary>Lines read so far (the file is read one line ahead of play).</summary>
    public int lineCount { get; private set; }

    /// <summary>Every line has been played (the recorder's last line marks when recording stopped), or the file broke off.</summary>
    public bool finished { get; private set; }

    /// <summary>What stopped the replay early, naming file and line; null while the file is sound.</summary>
    public string? error { get; private set; }

    /// <summary>Opens a replay file and reads its first line; <paramref name="error"/> names file and line if that fails.</summary>
    public static ReplayInput Load(string path, out string? error)
    {
        var replay = new ReplayInput(path);
        try
        {
            replay.reader = new StreamReader(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            replay.error = $"{path}: cannot be read ({ex.Message})";
        }
        replay.ReadAhead();
        replay.errorLogged = replay.error is not null;
        error = replay.error;
        return replay;
    }

    /// <summary>
    /// Reads a whole replay file line by line without keeping it, for runs that must not start on a file that breaks
    /// off later (a video); the error names file and line, and <paramref name="lines"/> counts the input lines.
    /// </summary>
    public static string? Check(string path, out int lines)
    {
        using var replay = Load(path, out var error);
        while (error is null && replay.hasPending)
        {
            replay.ReadAhead();
            error = replay.error;
        }
        lines = replay.lineCount;
        return error;
    }

    private void ReadAhead()
    {
        hasPending = false;
        if (reader is null)
            return;
        try
        {
            while (reader.ReadLine() is { } line)
            {
                fileLine++;
                if (line.Length == 0)
                    continue;
                var s = InputSequenceFormat.Read(line);
                CheckTime(s.t);
                lastTime = s.t;
                pending = s;
                hasPending = true;
                lineCount++;
                return;
            }
        }
        catch (FormatException ex)
        {
            error = $"{path}:{fileLine}: {ex.Message}; the replay stops before this line";
        }
        catch (IOException ex)
        {
            error = $"{path}:{fileLine + 1}: cannot be read ({ex.Message}); the replay stops here";
        }
        Dispose();
    }

    private void CheckTime(float t)
    {
        if (t < 0f || t > MaxSeconds)
            throw new FormatException($"\"t\" {Text(t)} is not a time from 0 to {Text(MaxSeconds)} s");
        if (t < lastTime)
            throw new FormatException($"\"t\" {Text(t)} is before the previous line's {Text(lastTime)}");
    }

    private static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static void Hold(RawInput raw, in InputSequence line)
    {
        foreach (var code in line.gK)
        {
            if ((uint)code < (uint)raw.keys.Length)
                raw.keys[code] = true;
        }
    }

    public void Poll(RawInput raw, int frame)
    {
        var now = Time.unscaledTime;
        if (double.IsNaN(startTime))
            startTime = now - Time.unscaledDeltaTime;
        var elapsed = now - startTime;
        Array.Clear(raw.keys);
        var applied = false;
        while (hasPending && pending.t <= elapsed + 1e-6)
        {
            // Frames longer than the recording's (a slow window) take several lines at once; a key held in any of
            // them counts as held this frame, so a short tap is not lost between two frames.
            if (applied)
                Hold(raw, current);
            current = pending;
            applied = true;
            ReadAhead();
        }
        if (error is not null && !errorLogged)
        {
            errorLogged = true;
            current = InputSequence.Cleared();
            Log.Error(error);
        }
        finished = !hasPending;
        Hold(raw, current);
        raw.pointer = new Vector2(current.mP.X, current.mP.Y);
        // Scroll is an event: it belongs to the frame in which its line became current.
        raw.scroll = applied ? current.mSD : Vector2.Zero;
    }

    public void Dispose()
    {
        reader?.Dispose();
        reader = null;
    }
}
