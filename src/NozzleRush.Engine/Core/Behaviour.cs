using System.Collections;

namespace NozzleRush.Engine;

/// <summary>A component that can be enabled and disabled, run delayed calls by method name, and run coroutines.</summary>
public abstract class Behaviour : Component
{
    [SerializeField]
    private bool enabledValue = true;

    /// <summary>Disabled behaviours get no Update and no OnEnable; their coroutines and delayed calls go on.</summary>
    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value)
                return;
            enabledValue = value;
            var go = gameObject;
            go.runtime?.RefreshLive(this);
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool isActiveAndEnabled => enabledValue && gameObject.activeInHierarchy;

    internal override bool ShouldBeLive => enabledValue && base.ShouldBeLive;

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after <paramref name="time"/> seconds of game time.</summary>
    public void Invoke(string methodName, float time) => Runtime.Require().invoker.Schedule(this, methodName, time, -1f);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="time"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate)
    {
        if (repeatRate <= 0f)
        {
            Log.Error($"InvokeRepeating of {GetType().Name}.{methodName}: the repeat rate must be above 0, got {repeatRate}");
            return;
        }
        Runtime.Require().invoker.Schedule(this, methodName, time, repeatRate);
    }

    /// <summary>
    /// Looks up <paramref name="methodName"/> for <see cref="Invoke"/> now (the lookup is kept for every component of
    /// this type): for a delayed call first made well into a level, so that its first call finds it made.
    /// </summary>
    protected void PrepareInvoke(string methodName) => Runtime.Require().invoker.Prepare(GetType(), methodName);

    /// <summary>
    /// Copies of <paramref name="template"/> made with the level (<see cref="EngineObject.Prewarm"/>) for what this
    /// component spawns well into play. Inside a pooled copy it does nothing: that copy's <c>Start</c> runs again with
    /// every life, so its spawns are left to make or reuse their copies then.
    /// </summary>
    protected void PrewarmWithLevel(GameObject? template, int count)
    {
        if (template is not null && !PrefabPool.IsPooledCopy(transform.root.gameObject))
            Prewarm(template, count);
    }

    public void CancelInvoke() => Runtime.Require().invoker.Cancel(this, null);

    public void CancelInvoke(string methodName) => Runtime.Require().invoker.Cancel(this, methodName);

    public bool IsInvoking() => Runtime.Require().invoker.IsInvoking(this, null);

    public bool IsInvoking(string methodName) => Runtime.Require().invoker.IsInvoking(this, methodName);

    /// <summary>Runs <paramref name="routine"/> up to its first yield now and resumes it each frame; it stops when the object is switched off or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Runtime.Require().coroutines.Start(this, routine);
    }

    /// <summary>Stops the coroutine if it still runs; a handle whose coroutine has ended (or the default handle) stops nothing.</summary>
    public void StopCoroutine(Coroutine routine)
    {
        if (!routine.isDone)
            Runtime.Require().coroutines.Stop(routine);
    }

    public void StopAllCoroutines() => Runtime.Require().coroutines.StopAll(this);
}
