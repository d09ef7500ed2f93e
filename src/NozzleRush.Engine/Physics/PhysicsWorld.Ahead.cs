using Jitter2;

namespace NozzleRush.Engine;

internal sealed partial class PhysicsWorld
{
    private static readonly Lock aheadLock = new();
    private static Task<World>? madeAhead;
    private static SolveMode madeAheadMode;

    /// <summary>Replays must give the same result in every process; the regular solver does not, even single-threaded.</summary>
    private static SolveMode ModeFor(RuntimeOptions options) =>
        options.isDeterministic ? SolveMode.Deterministic : SolveMode.Regular;

    /// <summary>
    /// An empty Jitter2 world set up as every physics world's is. It needs nothing of a runtime, so it can be made on
    /// any thread; the ids it takes (its fixed body) come before any shape's, wherever it is made.
    /// </summary>
    internal static World NewJitterWorld(SolveMode mode)
    {
        var world = new World
        {
            SubstepCount = Substeps,
            SolverIterations = (SolverIterations, RelaxationIterations),
            SolveMode = mode,
        };
        PairTable.StartSmall(world);
        // Islands merge and split, contacts come and go and fast shots are swept all through play: Jitter2's own
        // pools and lists start with room for the same peaks as ours.
        JitterInternals.Prewarm(world, PeakBodies, PeakShapes, PeakPairs, PeakChanges);
        return world;
    }

    /// <summary>
    /// Starts making the next physics world's Jitter2 world on a worker thread (about 8 ms of a fresh process's
    /// start-up, most of it loading Jitter2's types), for a runtime with <paramref name="options"/>. The game calls it
    /// as it starts; a world made for other options is left unused.
    /// </summary>
    internal static void MakeAhead(RuntimeOptions options)
    {
        var mode = ModeFor(options);
        lock (aheadLock)
        {
            if (madeAhead is not null)
                return;
            madeAheadMode = mode;
            madeAhead = Task.Run(() => NewJitterWorld(mode));
        }
    }

    private static World? TakeMadeAhead(SolveMode mode)
    {
        Task<World>? made;
        lock (aheadLock)
        {
            if (madeAhead is null || madeAheadMode != mode)
                return null;
            made = madeAhead;
            madeAhead = null;
        }
        try
        {
            return made.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            // Made here instead, where a failure is the caller's to see.
            return null;
        }
    }
}
