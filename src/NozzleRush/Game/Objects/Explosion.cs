using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Pushes every rigid body within <see cref="radius"/> away from a point below its centre once, when it starts, and
/// hits every enemy that enters its trigger volume.
/// </summary>
public sealed class Explosion : Behaviour, IPrewarmable
{
    /// <summary>The push comes from this far below the centre, so bodies level with it are thrown up as well as out.</summary>
    public const float CentreDrop = 1.5f;

    public float radius = 2f;
    public float force = 700f;
    public bool exploded;

    // Reused by every explosion of a runtime; runtimes are per thread (tests run games side by side).
    [ThreadStatic]
    private static List<Collider>? overlaps;

    // A copy made with the level makes the shared list then, not the first blast in play.
    void IPrewarmable.Prewarm() => overlaps ??= new List<Collider>(64);

    protected override void Start()
    {
        Sfx.Play(SoundCue.Explosion, 1f, 1f);
        Explode();
    }

    /// <summary>Pushes once per overlapping collider, so a body with several colliders in reach is pushed several times.</summary>
    public void Explode()
    {
        var centre = transform.position;
        var from = centre - new Vector3(0f, CentreDrop, 0f);
        // Room for a pile of props in reach, so that a big blast allocates nothing.
        var found = overlaps ??= new List<Collider>(64);
        found.Clear();
        Physics.OverlapSphere(centre, radius, found, Physics.AllLayers, QueryTriggerInteraction.Collide);
        for (var i = 0; i < found.Count; i++)
        {
            var body = found[i].attachedRigidbody;
            if (body is null || !IsAlive(body))
                continue;
            body.WakeUp();
            body.AddExplosionForce(force, from, radius, 0f, ForceMode.Force);
        }
        found.Clear();
        exploded = true;
    }

    // Only an enemy's standing collider carries the Enemy, so ragdoll bones are not hit this way.
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<Enemy>() is { } enemy)
            enemy.Hit(1);
    }
}
