using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Desktop.Demos;

/// <summary>Sets the animator's "Switch" trigger every few seconds.</summary>
internal sealed class ClipSwitcher : Behaviour
{
    public float every = 1.5f;
    private Animator? animator;
    private float next;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        next = every;
    }

    protected override void Update()
    {
        if (Time.time < next)
            return;
        next += every;
        animator?.SetTrigger("Switch");
    }
}

/// <summary>Moves its object about a centre on a slow figure of eight.</summary>
internal sealed class Swing : Behaviour
{
    public Vector3 centre;
    public Vector3 reach;
    public float speed = 1f;

    public void Set(Vector3 at, Vector3 amplitude, float rate)
    {
        centre = at;
        reach = amplitude;
        speed = rate;
        transform.position = at;
    }

    protected override void Update()
    {
        var t = Time.time * speed;
        transform.position = centre + new Vector3(reach.X * MathF.Sin(t), reach.Y * MathF.Sin(2f * t), reach.Z * MathF.Cos(t));
    }
}

/// <summary>Sends the hose's bulge round again once it has left the far end.</summary>
internal sealed class BulgeLoop : Behaviour
{
    private Hose? hose;

    protected override void Start() => hose = GetComponent<Hose>();

    protected override void Update()
    {
        if (hose is not null && hose.bulgeOffset > 1.2f)
            hose.bulgeOffset = -0.2f;
    }
}
