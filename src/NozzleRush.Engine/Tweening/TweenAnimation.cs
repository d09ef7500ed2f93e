namespace NozzleRush.Engine;

/// <summary>
/// A move, turn, scale, punch or shake of its own object configured in content. The tween is made when the
/// component wakes (its start value is read when it first plays), playing when <c>autoPlay</c> is set, else paused
/// until <see cref="Play"/>. Play on a playing or finished animation changes nothing; <see cref="Restart"/> replays it.
/// Switching the component or its object off pauses it; switching it back on resumes what that paused.
/// </summary>
public sealed class TweenAnimation : Behaviour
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
        var t = transform;
        tween = s.type switch
        {
            TweenAnimationType.Move => t.TweenLocalMove(s.value, s.duration),
            TweenAnimationType.Rotate => s.relative ? t.TweenLocalRotateBy(s.value, s.duration) : t.TweenLocalRotate(s.value, s.duration),
            TweenAnimationType.Scale => t.TweenScale(s.value, s.duration),
            TweenAnimationType.PunchPosition => t.PunchLocalPosition(s.value, s.duration, s.vibrato),
            TweenAnimationType.PunchRotation => t.PunchLocalRotation(s.value, s.duration, s.vibrato),
            TweenAnimationType.PunchScale => t.PunchScale(s.value, s.duration, s.vibrato),
            TweenAnimationType.ShakePosition => t.ShakeLocalPosition(s.value, s.duration, s.vibrato, s.randomness),
            TweenAnimationType.ShakeRotation => t.ShakeLocalRotation(s.value, s.duration, s.vibrato, s.randomness),
            _ => t.ShakeScale(s.value, s.duration, s.vibrato, s.randomness),
        };
        if (s.relative && s.type is TweenAnimationType.Move or TweenAnimationType.Scale)
            tween.SetRelative();
        tween.SetEase(s.ease).SetDelay(s.delay).SetLoops(s.loops, s.loopType).SetUnscaled(s.unscaledTime).SetTarget(this);
        if (!s.autoPlay)
            tween.Pause();
    }

    internal override void ResetForReuse()
    {
        tween?.Kill();
        CopyFrom(this, Cloner.Map.Empty);
    }

    internal override void CopyFrom(Component source, Cloner.Map map)
    {
        tween = null;
        pausedByDisable = false;
    }
}
