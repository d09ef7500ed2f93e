namespace NozzleRush.Engine;

/// <summary>
/// The running tweens of one game, stepped at <see cref="FramePhase.Tweens"/> in the order they were made. Tweens
/// made during the pass (in a callback) join after it, so they first advance on the next frame.
/// </summary>
internal sealed class TweenManager
{
    private readonly Runtime runtime;
    private readonly List<Tween> active = new(64);
    private readonly List<Tween> arrivals = new(16);
    private bool stepping;
    private uint seeds = 0x2545F491u;

    private TweenManager(Runtime runtime)
    {
        this.runtime = runtime;
        AnimatorSystem.For(runtime); // animators run first in the phase, so tweens land on the animated pose
        runtime.AddPhaseHandler(FramePhase.Tweens, Run);
    }

    public static TweenManager For(Runtime runtime) => runtime.GetService(static r => new TweenManager(r));

    public int Count => active.Count + arrivals.Count;

    public uint NextSeed() => seeds = seeds * 1664525u + 1013904223u;

    public void Add(Tween tween)
    {
        tween.listed = true;
        if (stepping)
            arrivals.Add(tween);
        else
            active.Add(tween);
    }

    public int Kill(EngineObject target, bool complete)
    {
        var n = 0;
        n += KillIn(active, target, complete);
        n += KillIn(arrivals, target, complete);
        return n;
    }

    private static int KillIn(List<Tween> list, EngineObject target, bool complete)
    {
        var n = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.isActive && (t.link == target || t.transformTarget == target))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    private void Run()
    {
        var time = runtime.time;
        stepping = true;
        var kept = 0;
        try
        {
            for (var i = 0; i < active.Count; i++)
            {
                var t = active[i];
                bool alive;
                try
                {
                    alive = t.Step(t.unscaled ? time.unscaledDeltaTime : time.deltaTime);
                }
                catch (Exception ex)
                {
                    runtime.log.Exception(ex);
                    t.Kill();
                    alive = false;
                }
                if (alive)
                    active[kept++] = t;
                else
                    t.listed = false;
            }
        }
        finally
        {
            active.RemoveRange(kept, active.Count - kept);
            stepping = false;
        }
        for (var i = 0; i < arrivals.Count; i++)
            active.Add(arrivals[i]);
        arrivals.Clear();
    }
}
