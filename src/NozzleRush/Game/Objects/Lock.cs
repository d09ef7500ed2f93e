using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// A door's lock: it hangs fixed and resists the suction for its <see cref="Suckable.suckResistanceTime"/>,
/// outlined and shaking, then comes loose and is pulled in (its <see cref="Suckable.OnSuckEvent"/> opens the door).
/// Let go while it resists, it hangs on; let go once loose, it falls.
/// </summary>
public sealed class Lock : Suckable
{
    public const float OutlineHold = 0.15f;

    public TweenAnimation? animator;
    public bool isLocked = true;

    private Outline? outline;

    protected override void Start()
    {
        animator = GetComponent<TweenAnimation>();
        outline = GetComponent<Outline>();
        if (animator is null || outline is null)
            Log.Error($"Lock '{gameObject.name}' needs a TweenAnimation (its shake) and an Outline on the same object");
        PrepareInvoke(nameof(removeOutline));
    }

    public override void OnSuckResist()
    {
        base.OnSuckResist();
        SetOutline(true);
        animator?.Play();
    }

    public override void OnSuck()
    {
        base.OnSuck();
        isLocked = false;
        if (rb is not null)
            rb.isKinematic = false;
        Invoke(nameof(removeOutline), OutlineHold);
    }

    public override void OnStopSuck()
    {
        animator?.Pause();
        SetOutline(false);
        if (rb is null)
            return;
        rb.isKinematic = true;
        if (isLocked)
            return;
        rb.isKinematic = false;
        rb.constraints = RigidbodyConstraints.None;
        rb.useGravity = true;
    }

    public override void OnShoot()
    {
        base.OnShoot();
        animator?.Pause();
        if (animator is not null)
            animator.enabled = false;
        SetOutline(false);
    }

    public void removeOutline() => SetOutline(false);

    private void SetOutline(bool on)
    {
        if (outline is not null)
            outline.enabled = on;
    }
}
