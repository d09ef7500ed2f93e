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
        if (double.IsNaN(startTime))
            startTime = Time.unscaledTime - Time.unscaledDeltaTime;
        InputSampler.Sample(ref current, (float)(Time.unscaledTime - startTime), [], [], screenToWorld);
        if (!InputSequence.AnyChange(last, current))
            return;
        writer.WriteLine(InputSequenceFormat.Write(current));
        linesWritten++;
        (last, current) = (current, last);
    }

    /// <summary>Ends the file with the last state at the time recording stopped, so a replay lasts as long as the recording.</summary>
    public void Dispose()
    {
        runtime.RemovePhaseHandler(FramePhase.AfterInput, sample);
        if (!double.IsNaN(startTime))
        {
            using (runtime.Enter())
                last.t = (float)(Time.unscaledTime - startTime);
            writer.WriteLine(InputSequenceFormat.Write(last));
            linesWritten++;
        }
        writer.Dispose();
    }
}
