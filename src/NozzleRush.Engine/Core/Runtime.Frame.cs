namespace NozzleRush.Engine;

public sealed partial class Runtime
{
    private readonly List<Action>[] phaseHandlers = CreatePhaseLists();

    /// <summary>The most fixed steps one frame may run; time beyond them is dropped so a slow frame cannot snowball.</summary>
    public int maxFixedStepsPerFrame { get; set; } = 17;

    /// <summary>Adds an engine system to a point of the frame; handlers of one phase run in the order added.</summary>
    public void AddPhaseHandler(FramePhase phase, Action handler) => phaseHandlers[(int)phase].Add(handler);

    public void RemovePhaseHandler(FramePhase phase, Action handler) => phaseHandlers[(int)phase].Remove(handler);

    private static List<Action>[] CreatePhaseLists()
    {
        var lists = new List<Action>[Enum.GetValues<FramePhase>().Length];
        for (var i = 0; i < lists.Length; i++)
            lists[i] = [];
        return lists;
    }

    /// <summary>
    /// Runs one frame that took <paramref name="realDeltaSeconds"/> of wall time: scene load, input, Start,
    /// fixed steps, Update, delayed calls and coroutines, tweens, LateUpdate, render, end of frame.
    /// </summary>
    public void Frame(double realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        using var scope = Enter();
        time.BeginFrame(realDeltaSeconds);

        ProcessPendingLoad();

        input.BeginFrame(time.frameCount, time.unscaledDeltaTime);
        RunPhase(FramePhase.AfterInput);

        RunStarts();

        RunFixedSteps();

        updates.Run(this);

        invoker.Run(time.time);
        coroutines.RunFramePass();

        RunPhase(FramePhase.Tweens);

        lateUpdates.Run(this);

        RunPhase(FramePhase.Render);

        coroutines.RunEndOfFramePass();
        RunPhase(FramePhase.EndOfFrame);
        ProcessDestroys();
    }

    private void RunFixedSteps()
    {
        var step = time.fixedDeltaTime;
        var steps = 0;
        // A tiny tolerance so 1/60 s frames give exactly 5 steps per 6 frames despite rounding.
        while (time.fixedAccumulator + 1e-9 >= step)
        {
            if (steps == maxFixedStepsPerFrame)
            {
                time.fixedAccumulator = 0;
                break;
            }
            time.fixedAccumulator -= step;
            time.fixedTime += step;
            time.inFixedStep = true;
            try
            {
                fixedUpdates.Run(this);
                RunPhase(FramePhase.FixedStep);
            }
            finally
            {
                time.inFixedStep = false;
            }
            steps++;
        }
    }

    private void RunPhase(FramePhase phase)
    {
        var handlers = phaseHandlers[(int)phase];
        for (var i = 0; i < handlers.Count; i++)
        {
            try
            {
                handlers[i]();
            }
            catch (Exception ex)
            {
                log.Exception(ex);
            }
        }
    }
}
