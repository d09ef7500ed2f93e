namespace NozzleRush.Engine;

/// <summary>
/// The live (enabled, on an active object) effects of one game, for the host to draw. Components join in
/// OnEnable and leave in OnDisable, so the lists never hold a switched-off or destroyed effect.
/// </summary>
internal sealed class EffectRegistry
{
    // Room for a busy level's live effects (a final zone's shots with their trails, explosions, the ammunition bar's
    // lines), so that switching one on in play allocates nothing.
    public readonly List<ParticleEffect> particles = new(128);
    public readonly List<TrailRenderer> trails = new(128);
    public readonly List<LineRenderer> lines = new(32);
    public readonly List<Hose> hoses = new(4);
    public readonly List<Outline> outlines = new(64);

    public EffectRegistry()
    {
        // Effects leave their lists by the default comparer, made at its first use: a lock's outline goes out in play.
        _ = EqualityComparer<ParticleEffect>.Default;
        _ = EqualityComparer<TrailRenderer>.Default;
        _ = EqualityComparer<LineRenderer>.Default;
        _ = EqualityComparer<Hose>.Default;
        _ = EqualityComparer<Outline>.Default;
    }

    public static EffectRegistry For(Runtime runtime) => runtime.GetService(static _ => new EffectRegistry());

    private uint seeds = 0x9E3779B9u;

    /// <summary>A fresh non-zero seed; per game, so effects repeat from run to run.</summary>
    public uint NextSeed() => (seeds = seeds * 1664525u + 1013904223u) | 1u;

    public static EffectRegistry Current => For(Runtime.Require());
}
