namespace NozzleRush.Engine;

/// <summary>
/// The live (enabled, on an active object) effects of one game, for the host to draw. Components join in
/// OnEnable and leave in OnDisable, so the lists never hold a switched-off or destroyed effect.
/// </summary>
internal sealed class EffectRegistry
{
    public readonly List<ParticleEffect> particles = [];
    public readonly List<TrailRenderer> trails = [];
    public readonly List<LineRenderer> lines = [];
    public readonly List<Hose> hoses = [];
    public readonly List<Outline> outlines = [];

    public static EffectRegistry For(Runtime runtime) => runtime.GetService(static _ => new EffectRegistry());

    private uint seeds = 0x9E3779B9u;

    /// <summary>A fresh non-zero seed; per game, so effects repeat from run to run.</summary>
    public uint NextSeed() => (seeds = seeds * 1664525u + 1013904223u) | 1u;

    public static EffectRegistry Current => For(Runtime.Require());
}
