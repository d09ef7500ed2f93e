using NozzleRush.Engine;

namespace NozzleRush.Desktop;

/// <summary>
/// The --record, --replay and --autoplay options: a recorder after the input snapshot, a replay or the built-in
/// player in place of the device.
/// </summary>
internal sealed class InputTools : IDisposable
{
    private Runtime? runtime;

    public InputRecorder? recorder { get; private init; }

    public ReplayInput? replay { get; private init; }

    public Autoplayer? autoplayer { get; private init; }

    /// <summary>The run is over by its input: the replay ran out, or a --one-level autoplayer reached its end screen.</summary>
    public bool inputEnded(LaunchOptions options) =>
        replay?.finished == true || (options.oneLevel && autoplayer?.atEndScreen == true);

    /// <summary>The replay broke off at a malformed line (the run's exit code says so).</summary>
    public bool replayFailed => replay?.error is not null;
    /// <summary>Why the replay file could not be read to its end (file and line), or null.</summary>
    public string? replayError { get; private init; }

    public static InputTools Attach(Runtime runtime, LaunchOptions options)
    {
        ReplayInput? replay = null;
        string? replayError = null;
        if (options.replay is not null)
        {
            replay = ReplayInput.Load(options.replay, out replayError);
            if (replayError is not null)
                runtime.Logger.Error(replayError);
            runtime.Input.overrideSource = replay;
            runtime.Logger.Info($"replaying input from {options.replay}");
        }
        Autoplayer? autoplayer = null;
        if (options.autoplay)
        {
            autoplayer = new Autoplayer { pressOnFromEndScreens = !options.oneLevel, takeMultiplier = options.takeMultiplier };
            runtime.Input.overrideSource = autoplayer;
            runtime.Logger.Info("autoplay: the built-in player has the pointer");
        }
        InputRecorder? recorder = null;
        if (options.record is not null)
        {
            try
            {
                recorder = new InputRecorder(runtime, options.record)
                {
                    // The pointer in the world, as the main camera sees it, for tools that read the replay file.
                    screenToWorld = static p => Camera.main?.ScreenToWorldPoint(p) ?? System.Numerics.Vector3.Zero,
                };
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                runtime.Logger.Error($"--record {options.record}: cannot write the file ({ex.Message}); not recording");
            }
        }
        return new InputTools { runtime = runtime, recorder = recorder, replay = replay, autoplayer = autoplayer, replayError = replayError };
    }

    /// <summary>Ends the recording and closes the replay; nothing here may keep the game from its normal shutdown.</summary>
    public void Dispose()
    {
        try
        {
            recorder?.Dispose();
        }
        catch (Exception ex)
        {
            runtime?.Logger.Exception(ex);
        }
        replay?.Dispose();
    }
}
