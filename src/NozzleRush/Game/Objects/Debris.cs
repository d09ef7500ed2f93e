using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// A loose piece of a broken destructible. One that falls out of the level is taken away, as a suckable is; one that
/// comes to rest on a floor stays where it lies.
/// </summary>
public sealed class Debris : Behaviour
{
    protected override void FixedUpdate()
    {
        // Without this a piece that went over the edge would fall and be stepped for the rest of the level.
        if (transform.position.Y < Suckable.FallOutHeight)
            Destroy(gameObject);
    }
}
