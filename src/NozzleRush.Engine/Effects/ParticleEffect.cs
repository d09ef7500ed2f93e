using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>
/// Particles emitted at a rate and in bursts into a cone along the object's forward axis, moving under gravity,
/// sized and coloured over their life. Simulated in LateUpdate on game time, in a pool of
/// <see cref="maxParticles"/> made when it first plays (or is prepared), so a running effect allocates nothing. With
/// <see cref="playOnAwake"/> it restarts each time its object is switched on; switched off, it stops and clears.
/// </summary>
public sealed class ParticleEffect : Behaviour, IPrewarmable
{
    public const float Gravity = 9.81f;

    public bool playOnAwake = true;
    public bool looping = true;

    /// <summary>Length of one cycle in seconds; a non-looping effect stops emitting after one.</summary>
    public float duration = 1f;

    /// <summary>Particles per second.</summary>
    public float emissionRate = 10f;

    public List<ParticleBurst> bursts = [];
    [ContentRange(0, 10_000)]
    public int maxParticles = 200;
    public float startLifetime = 1f;
    public float startSpeed = 3f;

    /// <summary>0: every particle at <see cref="startSpeed"/>; 1: anywhere from 0 to it.</summary>
    public float speedRandomness = 0.3f;

    public float startSize = 0.15f;

    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float endSizeFactor = 0.2f;

    /// <summary>Half-angle in degrees of the cone around the forward axis.</summary>
    public float coneAngle = 25f;

    public Color startColor = Color.white;
    public Color endColor = Color.white.WithAlpha(0f);

    /// <summary>Multiple of <see cref="Gravity"/> pulling down.</summary>
    public float gravityModifier;

    public ParticleSpace simulationSpace = ParticleSpace.World;

    /// <summary>
    /// Particles start this far out along their cone direction (a spherical cap instead of the point). With a
    /// negative <see cref="startSpeed"/> they then stream in toward the object, as air drawn into a mouth.
    /// </summary>
    [ContentRange(0, 100)]
    public float shapeRadius;

    /// <summary>Seconds of motion drawn behind each particle as a streak; 0 draws round dots.</summary>
    [ContentRange(0, 10)]
    public float velocityStretch;

    /// <summary>Seed of the effect's random numbers; 0 picks one per effect.</summary>
    public uint randomSeed;

    private Particle[] pool = [];
    private int alive;
    private bool playing;
    private bool emittingNow;
    // Doubles, so a second of 1/60 s frames adds up to a second and the rate emits its exact count.
    private double cycleTime;
    private double rateCarry;
    private bool freshCycle;
    private uint random;

    public int particleCount => alive;

    /// <summary>Emitting, or particles still alive.</summary>
    public bool isPlaying => playing && (emittingNow || alive > 0);

    public bool isEmitting => playing && emittingNow;

    public ref readonly Particle GetParticle(int index) => ref pool[index];

    /// <summary>Where particle <paramref name="index"/> is in the world.</summary>
    public Vector3 GetWorldPosition(int index) =>
        simulationSpace == ParticleSpace.World ? pool[index].position : transform.TransformPoint(pool[index].position);

    /// <summary>How fast particle <paramref name="index"/> moves, in world axes.</summary>
    public Vector3 GetWorldVelocity(int index) =>
        simulationSpace == ParticleSpace.World ? pool[index].velocity : transform.TransformDirection(pool[index].velocity);

    public float GetSize(int index)
    {
        ref readonly var p = ref pool[index];
        return p.size * Mathf.Lerp(1f, endSizeFactor, p.age / p.lifetime);
    }

    public Color GetColor(int index)
    {
        ref readonly var p = ref pool[index];
        return Color.Lerp(startColor, endColor, p.age / p.lifetime);
    }

    /// <summary>Starts a new cycle from the beginning (bursts at time 0 fire on the next simulation step).</summary>
    public void Play()
    {
        EnsurePool();
        playing = true;
        emittingNow = true;
        cycleTime = 0;
        freshCycle = true;
        rateCarry = 0;
    }

    /// <summary>Stops emitting; the particles alive finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emittingNow = false;
        if (clear)
            Clear();
    }

    public void Clear() => alive = 0;

    /// <summary>
    /// Makes the particle pool now, without playing, so that the first play allocates nothing: for an effect that
    /// first plays well into a level (an object switched on late) whose owner can prepare it when the level starts.
    /// </summary>
    public void Prepare()
    {
        if (pool.Length != Math.Max(1, maxParticles))
        {
            pool = new Particle[Math.Max(1, maxParticles)];
            alive = 0;
        }
    }

    void IPrewarmable.Prewarm() => Prepare();

    /// <summary>
    /// <see cref="Prepare"/> for every effect on <paramref name="holder"/> and below it, switched off or not: for an
    /// effect object that an owner switches on in play (a muzzle flash shown at each shot).
    /// </summary>
    public static void PrepareAll(GameObject? holder)
    {
        if (holder is null)
            return;
        foreach (var effect in holder.GetComponentsInChildren<ParticleEffect>(true))
            effect.Prepare();
    }

    /// <summary>Emits <paramref name="count"/> particles now (as many as the pool has room for).</summary>
    public void Emit(int count)
    {
        EnsurePool();
        playing = true;
        for (var i = 0; i < count && alive < pool.Length; i++)
            Spawn();
    }

    protected override void OnEnable()
    {
        EffectRegistry.Current.particles.Add(this);
        if (playOnAwake)
        {
            Clear();
            Play();
        }
    }

    protected override void OnDisable()
    {
        EffectRegistry.Current.particles.Remove(this);
        Stop(clear: true);
        playing = false;
    }

    protected override void LateUpdate()
    {
        if (!playing)
            return;
        Simulate(Time.deltaTime);
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds: ages and moves particles, then emits.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
            return;
        var gravity = new Vector3(0, -Gravity * gravityModifier * dt, 0);
        if (simulationSpace == ParticleSpace.Local && gravityModifier != 0f)
            gravity = transform.InverseTransformDirection(gravity);
        for (var i = 0; i < alive;)
        {
            ref var p = ref pool[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                pool[i] = pool[--alive];
                continue;
            }
            p.velocity += gravity;
            p.position += p.velocity * dt;
            i++;
        }
        if (emittingNow)
            EmitOverTime(dt);
    }

    private void EmitOverTime(float dt)
    {
        var previous = cycleTime;
        var now = previous + dt;
        var cycle = Math.Max(1e-3, duration);
        var end = Math.Min(now, cycle);
        for (var b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            for (var k = 0; k < Math.Max(1, burst.cycles); k++)
            {
                var at = burst.time + k * burst.interval;
                if ((at > previous || (freshCycle && at >= previous)) && at <= end + 1e-6)
                    Emit(burst.count);
            }
        }
        rateCarry += emissionRate * (end - Math.Max(previous, 0.0));
        var whole = (int)(rateCarry + 1e-6);
        rateCarry -= whole;
        Emit(whole);
        freshCycle = false;
        if (now < cycle)
        {
            cycleTime = now;
            return;
        }
        if (!looping)
        {
            emittingNow = false;
            return;
        }
        // Carry the rest of the frame into the next cycle so rate and bursts keep their pace.
        cycleTime = 0;
        freshCycle = true;
        var rest = (float)(now - cycle);
        if (rest > 0f)
            EmitOverTime(rest);
    }

    private void Spawn()
    {
        ref var p = ref pool[alive++];
        var direction = ConeDirection();
        var speed = startSpeed * (1f - speedRandomness * Next());
        if (simulationSpace == ParticleSpace.World)
        {
            var world = transform.TransformDirection(direction);
            p.position = transform.position + world * shapeRadius;
            p.velocity = world * speed;
        }
        else
        {
            p.position = direction * shapeRadius;
            p.velocity = direction * speed;
        }
        p.age = 0f;
        p.lifetime = MathF.Max(1e-3f, startLifetime);
        p.size = startSize;
    }

    // A direction within coneAngle of +z, spread evenly over the cap.
    private Vector3 ConeDirection()
    {
        var cosMax = MathF.Cos(Mathf.Clamp(coneAngle, 0f, 180f) * Mathf.Deg2Rad);
        var z = 1f - Next() * (1f - cosMax);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var phi = Next() * 2f * MathF.PI;
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    private float Next()
    {
        random ^= random << 13;
        random ^= random >> 17;
        random ^= random << 5;
        return (random >> 8) * (1f / 16777216f);
    }

    private void EnsurePool()
    {
        if (random == 0)
            random = randomSeed != 0 ? randomSeed : EffectRegistry.Current.NextSeed();
        Prepare();
    }

    // The pool is kept: a reused effect fills the particles it already has.
    internal override void ResetForReuse()
    {
        alive = 0;
        playing = false;
        emittingNow = false;
        cycleTime = 0;
        rateCarry = 0;
        freshCycle = false;
        random = 0;
    }

    internal override void CopyFrom(Component source, Cloner.Map map)
    {
        pool = [];
        alive = 0;
        playing = false;
        random = 0;
    }
}
