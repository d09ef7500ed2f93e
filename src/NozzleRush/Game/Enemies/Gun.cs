using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>Fires bullets from its spawn point at the player's shooting target.</summary>
public sealed class Gun : Weapon
{
    /// <summary>Bullets appear this far in front of the spawn point, clear of the muzzle.</summary>
    public const float MuzzleOffset = 0.3f;

    /// <summary>The push each bullet leaves with; its mass decides the speed.</summary>
    public const float ShotImpulse = 1000f;

    public Transform? bulletSpawnPoint;
    public GameObject? BulletPrefab;
    public GameObject? ShootFX;
    public float BulletSpeed = 5f;
    public Enemy? weaponHolder;
    public bool AlwaysMiss;
    public bool autoDebugShoot;

    /// <summary>
    /// Bullets made with the level: a gunman fires one a second while in range, and the nozzle keeps the ones it
    /// catches, so each shot was a new copy made in play. About as many as a shipped level's gunman fires.
    /// </summary>
    public const int PrewarmedBullets = 10;

    protected override void Start()
    {
        PrewarmWithLevel(BulletPrefab, PrewarmedBullets);
        if (autoDebugShoot)
            InvokeRepeating(nameof(Shoot), 1f, 1f);
    }

    /// <summary>Fires one bullet.</summary>
    public void Shoot()
    {
        if (BulletPrefab is null)
        {
            Log.Error($"Gun '{gameObject.name}' has no BulletPrefab");
            return;
        }
        var copy = Spawn(BulletPrefab);
        Sfx.Play(SoundCue.BulletWhoosh, 1f, 0.6f);
        var bullet = copy.GetComponent<Bullet>();
        if (bullet is not null)
        {
            if (AlwaysMiss)
                bullet.AlwaysMiss = true;
            bullet.Speed = 0f;
        }
        var spawn = bulletSpawnPoint ?? transform;
        var at = spawn.position - spawn.forward * MuzzleOffset;
        copy.transform.position = at;
        var away = at - TargetPoint(at);
        if (away.LengthSquared() > 1e-8f)
            copy.transform.rotation = Rotation.LookRotation(away);
        var rb = bullet?.body ?? copy.GetComponent<Rigidbody>();
        rb?.AddForce(-copy.transform.forward * ShotImpulse, ForceMode.Impulse);
        if (ShootFX is not null)
        {
            ShootFX.SetActive(false);
            ShootFX.SetActive(true);
        }
    }

    // The player's shooting target; a rig without one is aimed at straight down the spawn point's line.
    private Vector3 TargetPoint(Vector3 from)
    {
        if (GameManager.Instance?.player is { } player && IsAlive(player))
            return player.GetShootingTarget() is { } target && IsAlive(target) ? target.position : player.transform.position;
        var spawn = bulletSpawnPoint ?? transform;
        return from - spawn.forward;
    }
}
