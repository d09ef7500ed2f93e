using System.Numerics;
using System.Text;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Records the whole game's input (the --record option): after each frame's input snapshot it samples keys,
/// pointer and scroll and writes a line whenever they changed, flushed at once so a crash keeps what was written.
/// Time is unscaled seconds since recording started, so a pause (time scale 0) does not stop the clock.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly Runtime runtime;
    private readonly StreamWriter writer;
    private readonly Action sample;
    private InputSequence last = InputSequence.Cleared();
    private InputSequence current = InputSequence.Cleared();
    private double startTime = double.NaN;

    public InputRecorder(Runtime runtime, string path)
    {
        this.runtime = runtime;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null)
            Directory.CreateDirectory(dir);
        writer = new StreamWriter(path, false, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
        this.path = path;
        sample = Sample;
        runtime.AddPhaseHandler(FramePhase.AfterInput, sample);
    }

    public string path { get; }

    public int linesWritten { get; private set; }

    /// <summary>Turns the pointer into a world point (the main camera's conversion), when a camera exists.</summary>
    public Func<Vector3, Vector3>? screenToWorld { get; set; }

    private void Sample()
    {
        if (failed)
            return;
        if (double.IsNaN(startTime))
            startTime = Time.unscaledTime - Time.unscaledDeltaTime;
        InputSampler.Sample(ref current, (float)(Time.unscaledTime - startTime), [], [], screenToWorld);
        if (!InputSequence.AnyChange(last, current))
            return;
        if (!TryWrite(current))
            return;
        (last, current) = (current, last);
    }

    /// <summary>A failed write (a full disk) stops the recording with one error; the game plays on.</summary>
    private bool TryWrite(in InputSequence line)
    {
        if (failed)
            return false;
        try
        {
            writer.WriteLine(InputSequenceFormat.Write(line));
            linesWritten++;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            failed = true;
            runtime.Logger.Error($"--record {path}: writing failed after {linesWritten} lines ({ex.Message}); recording stopped");
            return false;
        }
    }

    /// <summary>Recording stopped because the file could not be written.</summary>
    public bool failed { get; private set; }

    /// <summary>Ends the file with the last state at the time recording stopped, so a replay lasts as long as the recording.</summary>
    public void Dispose()
    {
        runtime.RemovePhaseHandler(FramePhase.AfterInput, sample);
        if (!double.IsNaN(startTime))
        {
            using (runtime.Enter())
                last.t = (float)(Time.unscaledTime - startTime);
            TryWrite(last);
        }
        try
        {
            writer.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Everything was flushed line by line; what failed here was already reported.
        }
    }
}
