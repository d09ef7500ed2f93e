using System.Collections;

namespace NozzleRush.Engine;

/// <summary>
/// A handle to a started coroutine; yield it from another coroutine to wait until it ends. The scheduler reuses the
/// state behind a finished coroutine for later ones, so a handle carries the generation it was given: once its
/// coroutine has ended, the handle stays done and stopping it touches nothing, whichever coroutine runs there now.
/// The default handle is done.
/// </summary>
public readonly struct Coroutine : IEquatable<Coroutine>
{
    internal readonly CoroutineState? state;
    internal readonly int generation;

    internal Coroutine(CoroutineState state)
    {
        this.state = state;
        generation = state.generation;
    }

    /// <summary>The routine ran to its end, was stopped, or failed.</summary>
    public bool isDone => state is null || state.generation != generation || state.isDone;

    public bool Equals(Coroutine other) => ReferenceEquals(state, other.state) && generation == other.generation;

    public override bool Equals(object? obj) => obj is Coroutine other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(state, generation);

    public static bool operator ==(Coroutine a, Coroutine b) => a.Equals(b);

    public static bool operator !=(Coroutine a, Coroutine b) => !a.Equals(b);
}

/// <summary>What the scheduler keeps for one running coroutine; reused once it has ended and been swept out.</summary>
internal sealed class CoroutineState
{
    internal enum Wait
    {
        Frame,
        Seconds,
        Realtime,
        EndOfFrame,
        Routine,
        Custom,
    }

    internal readonly Stack<IEnumerator> stack = new(2);
    internal Behaviour owner = null!;
    internal Wait wait;
    internal double until;
    internal int frame;
    internal bool setDuringEndOfFrame;
    internal Coroutine waitingOn;
    internal CustomYieldInstruction? custom;
    internal bool isDone;

    /// <summary>Counts the coroutines this state has served; a handle of an earlier one no longer matches.</summary>
    internal int generation;

    internal void Begin(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        wait = Wait.Frame;
        until = 0;
        frame = 0;
        setDuringEndOfFrame = false;
        isDone = false;
        stack.Push(routine);
    }

    /// <summary>Ends this state's coroutine for good: its handles go stale and the state may serve another.</summary>
    internal void Retire()
    {
        generation++;
        owner = null!;
        stack.Clear();
        waitingOn = default;
        custom = null;
    }
}
