using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// A turret's homing missile. It steers at the player harder over its first frames, kills the player when it
/// comes near (unless the nozzle holds it), and explodes on contact with anything but its own turret. Sucked in
/// and shot back out it flies straight along the nozzle's aim and knocks down any enemy it strikes.
/// </summary>
public sealed class Missile : Suckable
{
    /// <summary>Nearer than this to the player's position is a hit.</summary>
    public const float HitDistance = 2.5f;

    /// <summary>A missile this far behind the player has missed for good and is removed.</summary>
    public const float DropBehind = 40f;

    /// <summary>The homing strength grows by <see cref="TargetingStep"/> a frame while below this.</summary>
    public const float TargetingRampEnd = 0.07f;

    public const float TargetingStep = 0.005f;

    /// <summary>How long the explosion a missile leaves stays in the scene.</summary>
    public const float ExplosionLife = 3f;

    public GameObject? explosionPrefab;
    public Turret? turret;
    public Vector3 targetOffset;
    public float Speed = 1f;
    public bool targetingPlayer;
    public float targetingFactor;

    private bool exploded;

    protected override void Start() => targetingPlayer = true;

    protected override void Update()
    {
        var player = GameManager.Instance?.player is { } p && IsAlive(p) ? p : null;
        if (targetingPlayer && player is not null)
        {
            var position = transform.position;
            var aim = player.transform.position;
            // The forward axis points away from where the missile is going, so it turns to face away from the player.
            var turned = Vectors.Slerp(transform.forward, position - aim + targetOffset, targetingFactor);
            if (turned.LengthSquared() > 1e-10f)
                transform.forward = turned;
            if (Vector3.Distance(position, aim) < HitDistance && !IsSucked)
            {
                player.HitPlayer(0f);
                Explode();
                return;
            }
            if (targetingFactor < TargetingRampEnd)
                targetingFactor += TargetingStep;
        }
        if (player is not null && transform.position.Z < player.transform.position.Z - DropBehind)
        {
            player.OnObjectDestroy(this);
            Release(gameObject);
            return;
        }
        transform.Translate(new Vector3(0f, 0f, -Speed * Time.deltaTime), Space.Self);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.gameObject;
        if (other is null || (turret is not null && other == turret.gameObject))
            return;
        Explode();
        other.GetComponent<Enemy>()?.makeRagdoll();
    }

    /// <summary>Ends the missile in an explosion where it is; a second call does nothing.</summary>
    public void Explode()
    {
        if (exploded)
            return;
        exploded = true;
        GameManager.Instance?.player?.OnObjectDestroy(this);
        if (explosionPrefab is not null)
            Release(Spawn(explosionPrefab, transform.position, Quaternion.Identity), ExplosionLife);
        Release(gameObject);
    }

    /// <summary>Leaves the nozzle flying straight along its aim, no longer homing.</summary>
    public override void OnShoot()
    {
        base.OnShoot();
        targetingPlayer = false;
        // The nozzle lets its shots fall; a missile keeps flying level unless it is made to drop.
        if (rb is not null)
            rb.useGravity = shouldUseGravity;
        if (GameManager.Instance?.player?.Nozzle is { } nozzle)
            transform.forward = -nozzle.transform.forward;
    }
}
