using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>Swings its object back and forth about where it started, <see cref="values"/> being the reach per axis.</summary>
public sealed class SineMove : Behaviour
{
    public float duration = 1f;
    public float offset;
    public Vector3 values;
    public Vector3 startPos;
    public float startTime;

    protected override void Start()
    {
        startPos = transform.position;
        startTime = Time.time;
    }

    protected override void Update() =>
        transform.position = startPos + values * simpleSine(Time.time - startTime + offset, duration);

    public static float simpleSine(float time, float duration) => MathF.Sin(2f * MathF.PI * time / duration);
}
