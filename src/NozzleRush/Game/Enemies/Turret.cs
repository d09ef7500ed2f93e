using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// A fixed launcher: during play it sends a homing missile at the player every <see cref="spawnRate"/> seconds
/// while the player is still at least <see cref="MinLead"/> units short of it, up to <see cref="amount"/> in all.
/// </summary>
public sealed class Turret : Behaviour
{
    /// <summary>Closer than this along z (or past the turret), the player is inside its blind spot.</summary>
    public const float MinLead = 20f;

    /// <summary>The marker for "no limit" in <see cref="minPlayerDistance"/> and <see cref="amount"/>.</summary>
    public const int NoLimit = -1;

    public GameObject? missilePrefab;
    public Transform? shootingOrigin;
    public float rocketThrowForce = 1f;
    public float nextSpawnBallTime;
    public float minPlayerDistance = NoLimit;
    public int amount = NoLimit;
    public int count;
    public float spawnRate = 1f;
    public float shootForce;
    public GameObject? ShootFX;

    /// <summary>
    /// Missiles (and the explosions they leave) made with the level: at one every 1.5 s, about this many of each are
    /// out at once before the first ones come back to the pool.
    /// </summary>
    public const int PrewarmedMissiles = 2;

    protected override void Start()
    {
        // Both are required; without them the turret stays silent instead of failing every frame.
        if (missilePrefab is null || shootingOrigin is null)
        {
            Log.Error($"Turret '{gameObject.name}' has no {(missilePrefab is null ? "missilePrefab" : "shootingOrigin")}; it will not fire");
            enabled = false;
            return;
        }
        // Shown at each launch, first well into the level.
        ParticleEffect.PrepareAll(ShootFX);
        var missiles = amount == NoLimit ? PrewarmedMissiles : Math.Min(amount, PrewarmedMissiles);
        PrewarmWithLevel(missilePrefab, missiles);
        PrewarmWithLevel(missilePrefab.GetComponent<Missile>()?.explosionPrefab, missiles);
    }

    protected override void Update()
    {
        if (Time.time > nextSpawnBallTime && GameManager.Instance is { currentState: GameManager.State.Playing })
            Shoot();
    }

    /// <summary>True once the turret has fired all the missiles it may.</summary>
    public bool spent => amount != NoLimit && count >= amount;

    /// <summary>
    /// True while nothing but the time between missiles holds a launch back: missiles left and the player inside
    /// the turret's window.
    /// </summary>
    public bool armed
    {
        get
        {
            if (spent || missilePrefab is null || shootingOrigin is null)
                return false;
            if (GameManager.Instance?.player is not { } player || !IsAlive(player))
                return false;
            var lead = transform.position.Z - player.transform.position.Z;
            if (minPlayerDistance != NoLimit && MathF.Abs(lead) > minPlayerDistance)
                return false;
            return lead >= MinLead;
        }
    }

    /// <summary>Launches one missile unless the limit, the player's distance or the blind spot forbids it.</summary>
    public void Shoot()
    {
        if (!armed)
            return;

        // Missiles fly along their negative forward axis, so they face back along the launch point.
        var made = Spawn(missilePrefab!, shootingOrigin!.position, Rotation.LookRotation(-shootingOrigin.forward, shootingOrigin.up));
        var missile = made.GetComponent<Missile>();
        Sfx.Play(SoundCue.MissileWhoosh, 1f, 0.7f);
        if (missile is not null)
            missile.turret = this;
        nextSpawnBallTime = Time.time + spawnRate;
        if (ShootFX is not null)
        {
            ShootFX.SetActive(false);
            ShootFX.SetActive(true);
        }
        count++;
        var body = missile?.rb ?? made.GetComponent<Rigidbody>();
        body?.AddForce(-made.transform.forward * rocketThrowForce, ForceMode.Force);
    }
}
