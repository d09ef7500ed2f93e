namespace NozzleRush.Engine;

/// <summary>
/// Evaluates every live animator once a frame at <see cref="FramePhase.Tweens"/>, before the tweens, so a tween
/// (a shake, a punch) lands on top of the animated pose; LateUpdate then sees the final pose.
/// </summary>
internal sealed class AnimatorSystem
{
    private readonly Runtime runtime;
    private readonly List<Animator> live = [];

    private AnimatorSystem(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.AddPhaseHandler(FramePhase.Tweens, Run);
    }

    public static AnimatorSystem For(Runtime runtime) => runtime.GetService(static r => new AnimatorSystem(r));

    public int Count => live.Count;

    public void Add(Animator animator) => live.Add(animator);

    public void Remove(Animator animator) => live.Remove(animator);

    private void Run()
    {
        var time = runtime.time;
        for (var i = 0; i < live.Count; i++)
        {
            var a = live[i];
            try
            {
                a.Evaluate(a.unscaledTime ? time.unscaledDeltaTime : time.deltaTime);
            }
            catch (Exception ex)
            {
                runtime.log.Exception(ex);
            }
        }
    }
}
