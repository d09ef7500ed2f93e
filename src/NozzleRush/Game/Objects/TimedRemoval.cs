using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>Removes its object a while after it appears (explosions, debris).</summary>
public sealed class TimedRemoval : Behaviour
{
    public float delay = 3f;

    protected override void Start() => Destroy(gameObject, delay);
}
