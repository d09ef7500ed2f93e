namespace NozzleRush.Engine;

/// <summary>Why a host stopped running frames.</summary>
public enum ExitReason
{
    Frames,
    Quit,
    InputEnded,
    Error,
}

/// <summary>
/// Runs the frame loop without a window at a fixed frame time (1/60 s of simulated wall time per frame),
/// as fast as the machine allows: for tests, replays and benchmarks.
/// </summary>
public sealed class HeadlessHost(Runtime runtime)
{
    public const double FrameTime = 1.0 / 60.0;

    public Runtime runtime { get; } = runtime;

    /// <summary>Asked after each frame; returning true ends the run with <see cref="ExitReason.InputEnded"/> (a replay that ran out).</summary>
    public Func<bool>? inputEnded { get; set; }

    /// <summary>Runs until <paramref name="maxFrames"/> frames (null: no limit), a quit request, or the input ending.</summary>
    public ExitReason Run(long? maxFrames)
    {
        for (long n = 0; maxFrames is null || n < maxFrames; n++)
        {
            runtime.Frame(FrameTime);
            if (runtime.QuitRequested)
                return ExitReason.Quit;
            if (inputEnded?.Invoke() == true)
                return ExitReason.InputEnded;
        }
        return ExitReason.Frames;
    }
}
