using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Swells a health label for a moment when it changes, so a hit reads on the label as well as on the body, even far
/// off. Switched on only while it swells: an idle label costs nothing a frame.
/// </summary>
public sealed class LabelPop : Behaviour
{
    /// <summary>How much larger the label is at the start of a pop.</summary>
    public const float Swell = 0.45f;

    /// <summary>Seconds from the swell back to the label's own size.</summary>
    public const float Duration = 0.3f;

    private Vector3 restScale;
    private float elapsed = -1f;

    /// <summary>Starts a pop (again from its largest, if one is running).</summary>
    public void Play()
    {
        if (!gameObject.activeInHierarchy)
            return;
        if (elapsed < 0f)
            restScale = transform.localScale;
        elapsed = 0f;
        transform.localScale = restScale * (1f + Swell);
        enabled = true;
    }

    protected override void Awake() => enabled = false;

    protected override void Update()
    {
        elapsed += Time.deltaTime;
        if (elapsed >= Duration)
        {
            Stop();
            return;
        }
        // Eases out: the swell shows at once and settles back.
        var t = 1f - elapsed / Duration;
        transform.localScale = restScale * (1f + Swell * t * t);
    }

    protected override void OnDisable()
    {
        if (elapsed >= 0f)
            Stop();
    }

    private void Stop()
    {
        transform.localScale = restScale;
        elapsed = -1f;
        enabled = false;
    }

    /// <summary>The pop on <paramref name="label"/>'s object, added the first time it is asked for.</summary>
    public static LabelPop On(TextMesh label) => label.GetComponent<LabelPop>() ?? label.gameObject.AddComponent<LabelPop>();
}
