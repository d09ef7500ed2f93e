using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>Keeps its object at the offset it had from <see cref="target"/> on start, smoothed, after everything else has moved.</summary>
public sealed class SimpleCameraFollow : Behaviour
{
    public Vector3 startOffset;
    public Transform? target;
    public float smooth = 0.3f;
    public Vector3 velocity;
    public bool lockY;
    public Vector3 startPos;

    protected override void Start()
    {
        startPos = transform.position;
        if (target is not null)
            startOffset = transform.position - target.position;
    }

    protected override void LateUpdate()
    {
        if (target is null)
            return;
        var goal = target.position + startOffset;
        var p = Vectors.SmoothDamp(transform.position, goal, ref velocity, smooth, Time.deltaTime);
        if (lockY)
            p.Y = startPos.Y;
        transform.position = p;
    }
}
