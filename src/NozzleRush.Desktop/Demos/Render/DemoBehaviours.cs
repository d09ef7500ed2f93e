using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Desktop.Demos;

/// <summary>Turns its object about y.</summary>
internal sealed class DemoSpinner : Behaviour
{
    public float degreesPerSecond = 40f;

    protected override void Update() => transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f);
}

/// <summary>Swings a suction point to and fro beside an object and writes it into the object's material.</summary>
internal sealed class DemoSuckPoint : Behaviour
{
    public MeshRenderer? target;
    public Vector3 centre;
    public float swing = 0.8f;

    protected override void Update()
    {
        if (target?.material is not { } m)
            return;
        var t = (float)Time.time;
        var p = centre + new Vector3(MathF.Sin(t * 1.3f) * swing, MathF.Cos(t * 0.9f) * swing * 0.4f, 0f);
        m.SetVector(Materials.SuckCenter, new Vector4(p, 0f));
        m.SetFloat(Materials.SuckStrength, 0.55f + 0.35f * MathF.Sin(t * 2f));
    }
}

/// <summary>Swings a figure's limb bones as if walking on the spot.</summary>
internal sealed class DemoWalker : Behaviour
{
    public Transform[] limbs = [];
    public float phase;

    protected override void Update()
    {
        var t = (float)Time.time * 4f + phase;
        for (var i = 0; i < limbs.Length; i++)
        {
            // Left and right limbs swing in opposite directions; arms against legs.
            var sign = (i % 2 == 0 ? 1f : -1f) * (i < 2 ? 1f : -1f);
            limbs[i].localRotation = Rotation.Euler(MathF.Sin(t) * 35f * sign, 0f, 0f);
        }
    }
}

/// <summary>A fountain of small pieces thrown up and falling back, recycled in place (no allocation per frame).</summary>
internal sealed class DemoFountain : Behaviour
{
    public Transform[] pieces = [];
    private Vector3[] velocities = [];
    private uint seed = 12345;

    protected override void Start()
    {
        velocities = new Vector3[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
            Throw(i, (i % 60) / 60f);
    }

    private float Next()
    {
        seed = seed * 1664525u + 1013904223u;
        return (seed >> 8) / 16777216f;
    }

    private void Throw(int i, float age)
    {
        velocities[i] = new Vector3((Next() - 0.5f) * 2f, 5f + Next() * 2f, (Next() - 0.5f) * 2f);
        pieces[i].localPosition = velocities[i] * age;
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        for (var i = 0; i < pieces.Length; i++)
        {
            velocities[i].Y -= 9.81f * dt;
            var p = pieces[i].localPosition + velocities[i] * dt;
            pieces[i].localPosition = p;
            if (p.Y < 0f)
                Throw(i, 0f);
        }
    }
}
