using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Removes its object on the first frame after its lifetime has passed: a pooled copy goes back to its pool, anything
/// else is destroyed.
/// </summary>
public sealed class AutoDestroy : Behaviour
{
    public float maxLifeSeconds = 10f;
    public float startTime;

    protected override void Start() => startTime = Time.time;

    protected override void Update()
    {
        if (Time.time > startTime + maxLifeSeconds)
            Release(gameObject);
    }
}
