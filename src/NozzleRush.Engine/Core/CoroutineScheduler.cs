using System.Collections;

namespace NozzleRush.Engine;

/// <summary>
/// Resumes coroutines once per frame after Update (and at the end of the frame for WaitForEndOfFrame).
/// A coroutine never resumes in the frame in which it yielded, except WaitForEndOfFrame. The state of an ended
/// coroutine is reused by a later one once the pass that saw it end is over, so a hit's flash or a poll started
/// again and again allocates nothing after the first few.
/// </summary>
internal sealed class CoroutineScheduler
{
    // Room for what a level runs at once (every enemy's hit flash at the end), so starting one allocates nothing.
    private const int Room = 64;

    /// <summary>States made with the scheduler: a few flashes at once in a level's first hits allocate nothing.</summary>
    internal const int MadeAhead = 16;

    private readonly Runtime runtime;
    private readonly List<CoroutineState> active = new(Room);
    private readonly Stack<CoroutineState> spare = new(Room);
    private int finished;

    public CoroutineScheduler(Runtime runtime)
    {
        this.runtime = runtime;
        for (var i = 0; i < MadeAhead; i++)
            spare.Push(new CoroutineState());
    }

    public int Count => active.Count - finished;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = spare.Count > 0 ? spare.Pop() : new CoroutineState();
        c.Begin(owner, routine);
        var handle = new Coroutine(c);
        owner.runningCoroutines++;
        active.Add(c);
        Advance(c, false);
        return handle;
    }

    public void Stop(Coroutine handle)
    {
        if (handle.isDone)
            return;
        Finish(handle.state!);
    }

    public void StopAll(Behaviour owner)
    {
        if (owner.runningCoroutines == 0)
            return;
        for (var i = 0; i < active.Count; i++)
        {
            var c = active[i];
            if (!c.isDone && c.owner == owner)
                Finish(c);
        }
    }

    /// <summary>Resumes coroutines waiting on a frame, game time, real time, another coroutine or a condition.</summary>
    public void RunFramePass()
    {
        var frame = runtime.time.frameCount;
        var end = active.Count;
        for (var i = 0; i < end; i++)
        {
            var c = active[i];
            if (c.isDone || c.frame >= frame || !Ready(c))
                continue;
            Advance(c, false);
        }
        Compact();
    }

    public void RunEndOfFramePass()
    {
        var frame = runtime.time.frameCount;
        var end = active.Count;
        for (var i = 0; i < end; i++)
        {
            var c = active[i];
            if (c.isDone || c.wait != CoroutineState.Wait.EndOfFrame || c.setDuringEndOfFrame && c.frame >= frame)
                continue;
            Advance(c, true);
        }
        Compact();
    }

    public void Clear()
    {
        foreach (var c in active)
        {
            if (!c.isDone)
                Finish(c);
        }
        finished = active.Count;
        Compact();
    }

    private bool Ready(CoroutineState c) => c.wait switch
    {
        CoroutineState.Wait.Frame => true,
        CoroutineState.Wait.Seconds => runtime.time.time >= c.until,
        CoroutineState.Wait.Realtime => runtime.time.unscaledTime >= c.until,
        CoroutineState.Wait.Routine => c.waitingOn.isDone,
        CoroutineState.Wait.Custom => !SafeKeepWaiting(c),
        _ => false,
    };

    private bool SafeKeepWaiting(CoroutineState c)
    {
        try
        {
            return c.custom!.keepWaiting;
        }
        catch (Exception ex)
        {
            runtime.log.Exception(ex);
            Finish(c);
            return true;
        }
    }

    private void Advance(CoroutineState c, bool inEndOfFrame)
    {
        while (!c.isDone)
        {
            if (c.owner.IsDestroyed)
            {
                Finish(c);
                return;
            }
            var top = c.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                runtime.log.Exception(ex);
                Finish(c);
                return;
            }
            if (c.isDone)
                return; // stopped from inside its own step
            if (!moved)
            {
                c.stack.Pop();
                if (c.stack.Count == 0)
                {
                    Finish(c);
                    return;
                }
                continue;
            }
            c.frame = runtime.time.frameCount;
            c.setDuringEndOfFrame = inEndOfFrame;
            switch (top.Current)
            {
                case null:
                    c.wait = CoroutineState.Wait.Frame;
                    return;
                case WaitForSeconds w:
                    c.wait = CoroutineState.Wait.Seconds;
                    c.until = runtime.time.time + w.seconds;
                    return;
                case WaitForSecondsRealtime w:
                    c.wait = CoroutineState.Wait.Realtime;
                    c.until = runtime.time.unscaledTime + w.seconds;
                    return;
                case WaitForEndOfFrame:
                    c.wait = CoroutineState.Wait.EndOfFrame;
                    return;
                case Coroutine other:
                    c.wait = CoroutineState.Wait.Routine;
                    c.waitingOn = other;
                    if (other.isDone)
                        continue;
                    return;
                case CustomYieldInstruction custom:
                    c.wait = CoroutineState.Wait.Custom;
                    c.custom = custom;
                    if (!custom.keepWaiting)
                        continue;
                    return;
                case IEnumerator nested:
                    c.stack.Push(nested);
                    continue;
                default:
                    c.wait = CoroutineState.Wait.Frame;
                    return;
            }
        }
    }

    private void Finish(CoroutineState c)
    {
        c.isDone = true;
        c.stack.Clear();
        c.waitingOn = default;
        c.custom = null;
        c.owner.runningCoroutines--;
        finished++;
    }

    private void Compact()
    {
        if (finished == 0)
            return;
        var write = 0;
        for (var read = 0; read < active.Count; read++)
        {
            var c = active[read];
            if (c.isDone)
            {
                c.Retire();
                spare.Push(c);
            }
            else
            {
                active[write++] = c;
            }
        }
        active.RemoveRange(write, active.Count - write);
        finished = 0;
    }
}
