using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Plays a recorded input file in place of the device (the --replay option): each frame holds the keys, pointer
/// and scroll of the last line whose time has come. A malformed line is an error naming the file and line; the
/// replay ends there with the input released.
/// </summary>
public sealed class ReplayInput : IInputSource
{
    private readonly List<InputSequence> lines;
    private int next;
    private InputSequence current = InputSequence.Cleared();
    private double startTime = double.NaN;

    private ReplayInput(string path, List<InputSequence> lines)
    {
        this.path = path;
        this.lines = lines;
    }

    public string path { get; }

    public int lineCount => lines.Count;

    /// <summary>Every line has been played (the recorder's last line marks when recording stopped).</summary>
    public bool finished { get; private set; }

    /// <summary>Reads a replay file; bad lines stop the load with a message naming file and line.</summary>
    public static ReplayInput Load(string path, out string? error)
    {
        error = null;
        var list = new List<InputSequence>();
        var number = 0;
        foreach (var line in File.ReadLines(path))
        {
            number++;
            if (line.Length == 0)
                continue;
            try
            {
                list.Add(InputSequenceFormat.Read(line));
            }
            catch (FormatException ex)
            {
                error = $"{path}:{number}: {ex.Message}; the replay stops before this line";
                break;
            }
        }
        return new ReplayInput(path, list);
    }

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
        while (next < lines.Count && lines[next].t <= elapsed + 1e-6)
        {
            // Frames longer than the recording's (a slow window) take several lines at once; a key held in any of
            // them counts as held this frame, so a short tap is not lost between two frames.
            if (applied)
                Hold(raw, current);
            current = lines[next++];
            applied = true;
        }
        finished = next >= lines.Count;
        Hold(raw, current);
        raw.pointer = new Vector2(current.mP.X, current.mP.Y);
        // Scroll is an event: it belongs to the frame in which its line became current.
        raw.scroll = applied ? current.mSD : Vector2.Zero;
    }
}
