using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>
/// A move, turn, scale, punch or shake of its own object configured in content. The tween is made when the
/// component wakes (its start value is read when it first plays), playing when <c>autoPlay</c> is set, else paused
/// until <see cref="Play"/>. Play on a playing or finished animation changes nothing; <see cref="Restart"/> replays it.
/// Switching the component or its object off pauses it; switching it back on resumes what that paused.
/// </summary>
public sealed class TweenAnimation : Behaviour, IPrewarmable
{
    /// <summary>When set, its settings are used instead of <see cref="settings"/>.</summary>
    public TweenPreset? preset;

    public TweenSettings settings = new();

    private Tween? tween;
    private bool pausedByDisable;

    public TweenSettings effective => preset?.settings ?? settings;

    /// <summary>The tween being played; made at wake-up.</summary>
    public Tween? current => tween;

    public bool IsPlaying() => tween is not null && tween.isPlaying;

    public bool IsComplete() => tween is not null && tween.isComplete;

    public void Play()
    {
        if (!enabled)
            return;
        Ensure();
        tween!.Play();
    }

    public void Pause() => tween?.Pause();

    public void Restart()
    {
        if (!enabled)
            return;
        if (tween is null || tween.isKilled)
        {
            tween = null;
            Ensure();
        }
        tween!.Restart();
    }

    protected override void Awake() => Ensure();

    protected override void OnEnable()
    {
        if (pausedByDisable)
            tween?.Play();
        pausedByDisable = false;
    }

    protected override void OnDisable()
    {
        pausedByDisable = tween is not null && tween.isPlaying;
        tween?.Pause();
    }

    protected override void OnDestroy() => tween?.Kill();

    private void Ensure()
    {
        if (tween is not null)
            return;
        var s = effective;
        var (target, shape) = s.type switch
        {
            TweenAnimationType.Move => (TweenTarget.LocalPosition, TweenShape.Lerp),
            // A relative turn goes the whole way about the axes; an absolute one by the shortest way.
            TweenAnimationType.Rotate => (s.relative ? TweenTarget.LocalEuler : TweenTarget.LocalRotation, TweenShape.Lerp),
            TweenAnimationType.Scale => (TweenTarget.LocalScale, TweenShape.Lerp),
            TweenAnimationType.PunchPosition => (TweenTarget.LocalPosition, TweenShape.Punch),
            TweenAnimationType.PunchRotation => (TweenTarget.LocalEuler, TweenShape.Punch),
            TweenAnimationType.PunchScale => (TweenTarget.LocalScale, TweenShape.Punch),
            TweenAnimationType.ShakePosition => (TweenTarget.LocalPosition, TweenShape.Shake),
            TweenAnimationType.ShakeRotation => (TweenTarget.LocalEuler, TweenShape.Shake),
            _ => (TweenTarget.LocalScale, TweenShape.Shake),
        };
        var to = new Vector4(s.value, 0);
        // A reused copy's animation takes its last life's tween again (an explosion's scale-up each time it goes off).
        tween = spent is { } again ? again.RenewForTransform(transform, target, to, s.duration, shape) : Tween.ForTransform(transform, target, to, s.duration, shape);
        spent = null;
        if (shape != TweenShape.Lerp)
        {
            tween.vibrato = Math.Max(1, s.vibrato);
            tween.randomness = shape == TweenShape.Shake ? s.randomness : 0f;
        }
        if (s.relative && s.type is TweenAnimationType.Move or TweenAnimationType.Scale or TweenAnimationType.Rotate)
            tween.SetRelative();
        tween.SetEase(s.ease).SetDelay(s.delay).SetLoops(s.loops, s.loopType).SetUnscaled(s.unscaledTime).SetTarget(this);
        if (!s.autoPlay)
            tween.Pause();
    }

    internal override void ResetForReuse()
    {
        tween?.Kill();
        spent = tween;
        CopyFrom(this, Cloner.Map.Empty);
    }

    // The last life's tween, killed, for the next life to renew instead of making one.
    private Tween? spent;

    // A copy made with the level gets its first life's tween now, to renew when it wakes.
    void IPrewarmable.Prewarm()
    {
        if (tween is not null || spent is not null)
            return;
        spent = Tween.ForTransform(transform, TweenTarget.LocalScale, default, 0f);
        spent.Kill();
    }

    internal override void CopyFrom(Component source, Cloner.Map map)
    {
        tween = null;
        pausedByDisable = false;
    }
}
