using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Lights a heavy prop's outline while it resists the suction, so a player holding on it sees that it is coming
/// and keeps holding; it goes out a moment after the resistance ends (the prop comes loose or is let go).
/// Switched on only while it glows: an idle prop costs nothing a frame.
/// </summary>
public sealed class ResistGlow : Behaviour
{
    /// <summary>Seconds the glow outlasts the last resisting step.</summary>
    public const float Hold = 0.15f;

    private Suckable? suckable;
    private Outline? outline;
    private float lastResist;

    protected override void Awake()
    {
        suckable = GetComponent<Suckable>();
        outline = GetComponent<Outline>();
        if (suckable is null || outline is null)
            Log.Error($"ResistGlow on '{gameObject.name}' needs a Suckable and an Outline on the same object");
        else
            suckable.OnSuckResistEvent += Resisted;
        enabled = false;
    }

    protected override void OnDestroy()
    {
        if (suckable is not null)
            suckable.OnSuckResistEvent -= Resisted;
    }

    private void Resisted()
    {
        lastResist = Time.time;
        outline!.enabled = true;
        enabled = true;
    }

    protected override void Update()
    {
        if (Time.time - lastResist < Hold)
            return;
        outline!.enabled = false;
        enabled = false;
    }
}
