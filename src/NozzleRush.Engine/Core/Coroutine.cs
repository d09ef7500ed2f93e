using System.Collections;

namespace NozzleRush.Engine;

/// <summary>A running coroutine; yield it from another coroutine to wait until it ends.</summary>
public sealed class Coroutine : YieldInstruction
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
    internal Behaviour owner;
    internal Wait wait;
    internal double until;
    internal int frame;
    internal bool setDuringEndOfFrame;
    internal Coroutine? waitingOn;
    internal CustomYieldInstruction? custom;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    /// <summary>The routine ran to its end, was stopped, or failed.</summary>
    public bool isDone { get; internal set; }
}
