namespace NozzleRush.Engine;

/// <summary>A number of particles emitted at once, <see cref="time"/> seconds into each cycle of the effect.</summary>
[Serializable]
public sealed class ParticleBurst
{
    public float time;
    [ContentRange(0, 10_000)]
    public int count = 10;

    /// <summary>How many times the burst fires in a cycle, <see cref="interval"/> seconds apart.</summary>
    [ContentRange(0, 1000)]
    public int cycles = 1;

    public float interval = 0.1f;
}

public enum ParticleSpace
{
    /// <summary>Particles move with the effect's object.</summary>
    Local,

    /// <summary>Particles stay where they were emitted when the object moves.</summary>
    World,
}

/// <summary>One live particle; positions and velocities are in the effect's simulation space.</summary>
public struct Particle
{
    public System.Numerics.Vector3 position;
    public System.Numerics.Vector3 velocity;
    public float age;
    public float lifetime;
    public float size;
}
