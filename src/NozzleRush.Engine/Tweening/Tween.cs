using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>
/// A value animated over time. Tweens advance once a frame at <see cref="FramePhase.Tweens"/> (after Update and
/// the delayed calls, before LateUpdate), on scaled time unless <see cref="SetUnscaled"/>. Each step sets the value,
/// then calls <see cref="OnUpdate"/>; the last step does the same with the end value and then calls
/// <see cref="OnComplete"/>. Tweens complete in the order they were made. A tween whose target has been destroyed
/// ends without any callback. A tween made inside another tween's callback first advances on the next frame.
/// </summary>
public sealed partial class Tween
{
    internal TweenTarget target;
    internal TweenShape shape;
    internal Vector4 from, to, start, end;
    internal bool fromGiven, relative;
    internal EngineObject? link;
    internal Transform? transformTarget;
    internal Func<float>? getter;
    internal Action<float>? floatSetter;
    internal Action<Vector3>? vectorSetter;
    internal Action<Color>? colorSetter;
    private Action? onUpdate, onComplete;
    private float delay, delayLeft, elapsed;
    private int loops = 1;
    private LoopType loopType;
    internal int vibrato = 10;
    internal float randomness = 90f;
    private uint seed;
    private bool started;
    private const float EndTolerance = 1e-5f;

    internal Tween(TweenTarget target, float duration)
    {
        this.target = target;
        this.duration = MathF.Max(0f, duration);
        TweenManager.For(Runtime.Require()).Add(this);
    }

    /// <summary>In the manager's list (set by the manager): a tween it has dropped must join again to run.</summary>
    internal bool listed;

    /// <summary>
    /// This object made into a new transform tween, as <see cref="ForTransform"/> would make it: every setting and
    /// callback as a new tween has them, running again. For an owner that makes the same tween at each life of a
    /// pooled copy; the tween keeps its place among the running ones (or joins at their end, as a new one would).
    /// </summary>
    internal Tween RenewForTransform(Transform t, TweenTarget target, Vector4 to, float duration, TweenShape shape)
    {
        this.target = target;
        this.shape = shape;
        this.to = to;
        from = start = end = default;
        fromGiven = relative = false;
        link = null;
        transformTarget = t;
        getter = null;
        floatSetter = null;
        vectorSetter = null;
        colorSetter = null;
        onUpdate = onComplete = null;
        delay = delayLeft = elapsed = 0f;
        loops = 1;
        loopType = LoopType.Restart;
        vibrato = 10;
        randomness = 90f;
        seed = 0;
        started = false;
        this.duration = MathF.Max(0f, duration);
        ease = Ease.OutQuad;
        unscaled = isPaused = isComplete = isKilled = false;
        floatValue = 0f;
        vectorValue = default;
        colorValue = default;
        if (!listed)
            TweenManager.For(Runtime.Require()).Add(this);
        return this;
    }

    public float duration { get; private set; }

    public Ease ease { get; private set; } = Ease.OutQuad;

    public bool unscaled { get; private set; }

    public bool isPaused { get; private set; }

    /// <summary>Ran to its end (not set by Kill).</summary>
    public bool isComplete { get; private set; }

    public bool isKilled { get; private set; }

    /// <summary>Neither finished nor killed.</summary>
    public bool isActive => !isComplete && !isKilled;

    public bool isPlaying => isActive && !isPaused;

    /// <summary>Seconds played, not counting the delay, across loops.</summary>
    public float elapsedTime => elapsed;

    /// <summary>The current value of a float tween.</summary>
    public float floatValue { get; private set; }

    /// <summary>The current value of a vector tween (and of transform tweens).</summary>
    public Vector3 vectorValue { get; private set; }

    public Color colorValue { get; private set; }

    public Tween SetEase(Ease value)
    {
        ease = value == Ease.Unset ? Ease.OutQuad : value;
        return this;
    }

    /// <summary>Seconds before the tween starts; the start value of a tween without one is read when it starts.</summary>
    public Tween SetDelay(float seconds)
    {
        delay = MathF.Max(0f, seconds);
        delayLeft = started ? 0f : delay;
        return this;
    }

    /// <summary>Number of loops; −1 loops forever (and never completes).</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        loops = count == 0 ? 1 : count < 0 ? -1 : count;
        loopType = type;
        return this;
    }

    /// <summary>Advance on unscaled time, so the tween runs while the game is paused.</summary>
    public Tween SetUnscaled(bool value = true)
    {
        unscaled = value;
        return this;
    }

    /// <summary>Ties the tween to an object: once that object (or its game object) is destroyed the tween ends silently.</summary>
    public Tween SetTarget(EngineObject? value)
    {
        link = value;
        return this;
    }

    /// <summary>The end value is the start value plus the given one.</summary>
    public Tween SetRelative(bool value = true)
    {
        relative = value;
        return this;
    }

    /// <summary>Called after every step, once the new value is set.</summary>
    public Tween OnUpdate(Action callback)
    {
        onUpdate += callback;
        return this;
    }

    /// <summary>Called once, after the last step's update, when the tween runs to its end.</summary>
    public Tween OnComplete(Action callback)
    {
        onComplete += callback;
        return this;
    }

    public void Pause() => isPaused = true;

    public void Play() => isPaused = false;

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end value and calls OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (!isActive)
            return;
        if (complete && loops > 0)
        {
            EnsureStarted();
            elapsed = duration * loops;
            Apply(FinalProgress());
            isComplete = true;
            onUpdate?.Invoke();
            onComplete?.Invoke();
        }
        isKilled = true;
    }

    /// <summary>Back to the start value and playing from the beginning, delay included; revives a finished tween.</summary>
    public void Restart()
    {
        if (isKilled)
            return;
        if (started)
            Apply(0f);
        PlayFromStart();
    }

    /// <summary>To the beginning, delay included, playing; a finished tween goes back into the manager.</summary>
    private void PlayFromStart()
    {
        elapsed = 0f;
        delayLeft = delay;
        isPaused = false;
        if (isComplete)
        {
            isComplete = false;
            TweenManager.For(Runtime.Require()).Add(this);
        }
    }

    /// <summary>
    /// Aims a number tween at <paramref name="to"/> over <paramref name="duration"/> seconds and plays it from the
    /// beginning, as a tween made now would: its start value is read again when it starts, its delay waits again.
    /// Revives a finished tween; a killed one stays killed. For a tween that is used again and again (a camera's
    /// zoom between two modes), so that each use makes nothing.
    /// </summary>
    public Tween ChangeEndValue(float to, float duration)
    {
        if (target != TweenTarget.Float)
            throw new InvalidOperationException("only a number tween takes a new end value");
        if (isKilled)
            return this;
        this.to = new Vector4(to, 0, 0, 0);
        this.duration = MathF.Max(0f, duration);
        started = false;
        PlayFromStart();
        return this;
    }

    /// <summary>Moves to the start value, paused.</summary>
    public void Rewind()
    {
        if (isKilled)
            return;
        Restart();
        isPaused = true;
    }

    /// <summary>Advances by <paramref name="dt"/>; false once the tween is over and leaves the manager.</summary>
    internal bool Step(float dt)
    {
        if (isKilled || isComplete)
            return false;
        if (TargetGone())
        {
            isKilled = true;
            return false;
        }
        if (isPaused)
            return true;
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f)
                return true;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        EnsureStarted();
        elapsed += dt;
        // Frame times summed in floats fall a hair short of the duration; do not make the end wait a frame for it.
        var finished = loops > 0 && elapsed >= duration * loops - EndTolerance;
        Apply(finished ? FinalProgress() : Progress());
        onUpdate?.Invoke();
        if (isKilled)
            return false;
        if (!finished)
            return true;
        isComplete = true;
        onComplete?.Invoke();
        return false;
    }

    private bool TargetGone()
    {
        if (link is not null && Gone(link))
            return true;
        return transformTarget is not null && Gone(transformTarget);
    }

    private static bool Gone(EngineObject o)
    {
        if (o.IsDestroyed || o.destroyPending)
            return true;
        if (o is Component c)
        {
            var go = c.gameObject;
            return go.IsDestroyed || go.destroyPending;
        }
        return false;
    }

    // Eased progress of the current loop, running backwards on the odd loops of a yoyo.
    private float Progress()
    {
        if (duration <= 0f)
            return FinalProgress();
        var loop = MathF.Floor(elapsed / duration);
        var t = (elapsed - loop * duration) / duration;
        if (loopType == LoopType.Yoyo && ((int)loop & 1) == 1)
            t = 1f - t;
        return t;
    }

    private float FinalProgress() => loopType == LoopType.Yoyo && loops > 0 && (loops & 1) == 0 ? 0f : 1f;

    private void EnsureStarted()
    {
        if (started)
            return;
        started = true;
        seed = TweenManager.For(Runtime.Require()).NextSeed();
        CaptureEnds();
    }
}
