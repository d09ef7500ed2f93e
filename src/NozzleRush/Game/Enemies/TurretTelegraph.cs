using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Tells from afar what a turret is about to do: while it is armed its head heats toward <see cref="hotColor"/> over
/// the last <see cref="windUp"/> seconds before each launch, so a player sees which turret fires next and where to
/// aim; once it has fired all its missiles the head goes dark, so a spent turret no longer reads as a threat.
/// Only draws: the turret's timing is its own.
/// </summary>
public sealed class TurretTelegraph : Behaviour
{
    public Turret? turret;
    public Renderer? glowRenderer;
    public Color hotColor = new(1f, 0.16f, 0.08f);
    public Color spentColor = new(0.22f, 0.2f, 0.2f);

    /// <summary>Seconds before a launch over which the head heats up.</summary>
    public float windUp = 0.8f;

    /// <summary>How hot the head is now: 0 cold, 1 at the moment of a launch.</summary>
    public float heat { get; private set; }

    private Material? glow;
    private Color baseColor;

    protected override void Start()
    {
        turret ??= GetComponentInParent<Turret>();
        if (turret is null || glowRenderer is null)
        {
            Log.Warning($"TurretTelegraph on '{gameObject.name}' has no {(turret is null ? "turret" : "glowRenderer")}; it shows nothing");
            enabled = false;
            return;
        }
        // Its own copy, made with the level: the heat is this turret's alone.
        glow = glowRenderer.material;
        baseColor = glow!.color;
    }

    protected override void Update()
    {
        var t = turret!;
        heat = !t.spent && t.armed && windUp > 0f ? 1f - Math.Clamp((t.nextSpawnBallTime - Time.time) / windUp, 0f, 1f) : 0f;
        var want = t.spent ? spentColor : Color.Lerp(baseColor, hotColor, heat);
        // A cold, waiting head leaves its material alone.
        if (want != glow!.color)
            glow.color = want;
    }
}
