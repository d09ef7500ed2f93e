using System.Collections;

namespace NozzleRush.Engine;

/// <summary>
/// Resumes coroutines once per frame after Update (and at the end of the frame for WaitForEndOfFrame).
/// A coroutine never resumes in the frame in which it yielded, except WaitForEndOfFrame.
/// </summary>
internal sealed class CoroutineScheduler(Runtime runtime)
{
    private readonly List<Coroutine> active = [];
    private int finished;

    public int Count => active.Count - finished;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        owner.runningCoroutines++;
        active.Add(c);
        Advance(c, false);
        return c;
    }

    public void Stop(Coroutine c)
    {
        if (c.isDone)
            return;
        Finish(c);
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
            if (c.isDone || c.wait != Coroutine.Wait.EndOfFrame || c.setDuringEndOfFrame && c.frame >= frame)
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
        active.Clear();
        finished = 0;
    }

    private bool Ready(Coroutine c) => c.wait switch
    {
        Coroutine.Wait.Frame => true,
        Coroutine.Wait.Seconds => runtime.time.time >= c.until,
        Coroutine.Wait.Realtime => runtime.time.unscaledTime >= c.until,
        Coroutine.Wait.Routine => c.waitingOn!.isDone,
        Coroutine.Wait.Custom => !SafeKeepWaiting(c),
        _ => false,
    };

    private bool SafeKeepWaiting(Coroutine c)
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

    private void Advance(Coroutine c, bool inEndOfFrame)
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
                    c.wait = Coroutine.Wait.Frame;
                    return;
                case WaitForSeconds w:
                    c.wait = Coroutine.Wait.Seconds;
                    c.until = runtime.time.time + w.seconds;
                    return;
                case WaitForSecondsRealtime w:
                    c.wait = Coroutine.Wait.Realtime;
                    c.until = runtime.time.unscaledTime + w.seconds;
                    return;
                case WaitForEndOfFrame:
                    c.wait = Coroutine.Wait.EndOfFrame;
                    return;
                case Coroutine other:
                    c.wait = Coroutine.Wait.Routine;
                    c.waitingOn = other;
                    if (other.isDone)
                        continue;
                    return;
                case CustomYieldInstruction custom:
                    c.wait = Coroutine.Wait.Custom;
                    c.custom = custom;
                    if (!custom.keepWaiting)
                        continue;
                    return;
                case IEnumerator nested:
                    c.stack.Push(nested);
                    continue;
                default:
                    c.wait = Coroutine.Wait.Frame;
                    return;
            }
        }
    }

    private void Finish(Coroutine c)
    {
        c.isDone = true;
        c.stack.Clear();
        c.waitingOn = null;
        c.custom = null;
        c.owner.runningCoroutines--;
        finished++;
    }

    private void Compact()
    {
        if (finished == 0)
            return;
        active.RemoveAll(static c => c.isDone);
        finished = 0;
    }
}
