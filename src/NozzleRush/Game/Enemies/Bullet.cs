using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// An enemy's shot. It kills the player when it comes near the body point, unless the nozzle holds it; once it has
/// struck something (a trigger entry or its forward probe) it is inert and left to the physics. One the player has
/// left behind (a miss, lying on the floor or still flying) can neither hurt nor be caught any more, and goes back to
/// its pool, as a missile that falls behind does.
/// </summary>
public sealed class Bullet : Suckable
{
    /// <summary>Closer than this to the player's body point is a hit.</summary>
    public const float KillDistance = 4f;

    /// <summary>
    /// A bullet this far behind the player has missed for good: behind the camera, out of the nozzle's reach (which
    /// only looks ahead), and too far to hurt, while the player only walks on.
    /// </summary>
    public const float LeftBehindDistance = KillDistance;

    /// <summary>The probe starts this far ahead of the bullet along its flight.</summary>
    public const float ProbeLead = 0.5f;

    public static int BULLET_DAMAGE = 100;

    public float Speed = 10f;
    public float MaxLifeSeconds = 2f;
    public bool AlwaysMiss;
    public bool isHit;
    public float startTime;
    public Rigidbody? body;
    public Camera? mainCamera;

    // Shared by every bullet: probes run one at a time on the main thread.
    private static readonly List<RaycastHit> ProbeHits = [];

    protected override void Awake()
    {
        base.Awake();
        body ??= rb;
    }

    protected override void Start()
    {
        startTime = Time.time;
        mainCamera = Camera.main;
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (HasFallenOut)
            return;
        if (!IsSucked && GameManager.Instance?.player is { } behind && IsAlive(behind)
            && transform.position.Z < behind.transform.position.Z - LeftBehindDistance)
        {
            behind.OnObjectDestroy(this);
            Release(gameObject);
            return;
        }
        if (isHit)
            return;
        var length = Speed * Time.fixedDeltaTime;
        // A zero-length probe finds nothing; guns fire with Speed 0, so skip the query.
        if (length > 0f)
        {
            var forward = transform.forward;
            ProbeHits.Clear();
            Physics.RaycastAll(transform.position - forward * ProbeLead, -forward, ProbeHits, length);
            for (var i = 0; i < ProbeHits.Count; i++)
            {
                Strike();
                transform.position = ProbeHits[i].point;
            }
            ProbeHits.Clear();
        }
        if (isHit || IsSucked || mainCamera is null || !IsAlive(mainCamera))
            return;
        if (Vector3.Distance(transform.position, Dangerous.BodyPoint(mainCamera)) >= KillDistance)
            return;
        if (GameManager.Instance?.player is { } player && IsAlive(player))
            player.HitPlayer(0f);
        Release(gameObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isHit)
            Strike();
    }

    private void Strike()
    {
        if (body is not null)
        {
            body.isKinematic = false;
            body.detectCollisions = true;
        }
        isHit = true;
        if (GetComponentInChildren<TrailRenderer>() is { } trail)
            trail.enabled = false;
    }
}
