using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// A barrel that goes off on any hard contact and leaves an explosion. The nozzle switches it off while it holds
/// the object and shooting it out switches it on again, so it never goes off inside the nozzle.
/// </summary>
public sealed class Explosive : Behaviour
{
    public float triggerForce = 1.5f;
    public GameObject? ExplosionPrefab;
    public float forceAndRadiusMultiplier = 1f;
    public bool exploded;

    // The explosion is made with the level rather than in the frame the barrel goes off.
    protected override void Start() => PrewarmWithLevel(ExplosionPrefab, 1);

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!enabled || exploded || collision.relativeVelocity.Length() <= triggerForce)
            return;
        exploded = true;
        if (ExplosionPrefab is not null)
        {
            var made = Spawn(ExplosionPrefab, transform.position, Quaternion.Identity);
            made.transform.localScale *= forceAndRadiusMultiplier;
            if (made.GetComponent<Explosion>() is { } explosion)
            {
                explosion.radius *= forceAndRadiusMultiplier;
                explosion.force *= forceAndRadiusMultiplier;
            }
        }
        // The barrel may be a suction target at this moment; the nozzle must forget it before it goes.
        if (GetComponent<Suckable>() is { } suckable)
            GameManager.Instance?.player?.OnObjectDestroy(suckable);
        Destroy(gameObject);
    }
}
