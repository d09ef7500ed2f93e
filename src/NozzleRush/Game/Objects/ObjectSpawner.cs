using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>Launches objects toward the player at a fixed rate during play, optionally only while the player is near.</summary>
public sealed class ObjectSpawner : Behaviour
{
    public GameObject? objectPrefab;
    public float nextSpawnBallTime;
    public float minPlayerDistance = -1f;
    [ContentRange(-1, 10_000)]
    public int amount = -1;
    public int count;
    public float spawnRate;
    public float shootForce;
    public GameObject? ShootFX;

    /// <summary>A spawner with a limit has that many objects made with the level, up to this many.</summary>
    public const int MaxPrewarmed = 8;

    protected override void Start()
    {
        if (objectPrefab is not null && amount > 0)
            Prewarm(objectPrefab, Math.Min(amount, MaxPrewarmed));
        // Shown at each launch, first well into the level.
        ParticleEffect.PrepareAll(ShootFX);
    }

    protected override void Update()
    {
        var now = Time.time;
        if (now <= nextSpawnBallTime || GameManager.Instance is not { currentState: GameManager.State.Playing } gm)
            return;
        if (amount != -1 && count >= amount)
            return;
        if (minPlayerDistance != -1f
            && (gm.player is not { } player || MathF.Abs(transform.position.Z - player.transform.position.Z) > minPlayerDistance))
            return;
        if (objectPrefab is null)
            return;
        var made = Spawn(objectPrefab, transform.position, transform.rotation);
        nextSpawnBallTime = now + spawnRate;
        // Objects face the player along their negative z, whatever sign the level gave the force.
        shootForce = -MathF.Abs(shootForce);
        made.GetComponent<Rigidbody>()?.AddForce(made.transform.forward * shootForce, ForceMode.Impulse);
        if (ShootFX is not null)
        {
            ShootFX.SetActive(false);
            ShootFX.SetActive(true);
        }
        count++;
    }
}
