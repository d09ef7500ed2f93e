using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Pushes every rigid body within <see cref="radius"/> away from a point below its centre once, when it starts.
/// TODO when enemies exist: an enemy entering its trigger volume is hit.
/// </summary>
public sealed class Explosion : Behaviour
{
    /// <summary>The push comes from this far below the centre, so bodies level with it are thrown up as well as out.</summary>
    public const float CentreDrop = 1.5f;

    public float radius = 2f;
    public float force = 700f;
    public bool exploded;

    // Reused by every explosion; explosions start on the main thread one at a time.
    private static readonly List<Collider> Overlaps = new();

    protected override void Start() => Explode();

    /// <summary>Pushes once per overlapping collider, so a body with several colliders in reach is pushed several times.</summary>
    public void Explode()
    {
        var centre = transform.position;
        var from = centre - new Vector3(0f, CentreDrop, 0f);
        Overlaps.Clear();
        Physics.OverlapSphere(centre, radius, Overlaps, Physics.AllLayers, QueryTriggerInteraction.Collide);
        for (var i = 0; i < Overlaps.Count; i++)
        {
            var body = Overlaps[i].attachedRigidbody;
            if (body is null || !IsAlive(body))
                continue;
            body.WakeUp();
            body.AddExplosionForce(force, from, radius, 0f, ForceMode.Force);
        }
        Overlaps.Clear();
        exploded = true;
    }
}
