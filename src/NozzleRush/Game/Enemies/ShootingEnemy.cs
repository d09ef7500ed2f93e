using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// An enemy with a gun: instead of striking it stands and fires a bullet once a second, and it always turns to face
/// its aim point. Letting it go from the suction ends the shooting; being shot out of the nozzle or knocked down puts it
/// out of action for good.
/// </summary>
public sealed class ShootingEnemy : Enemy
{
    /// <summary>Seconds between bullets.</summary>
    public const float ShotPeriod = 1f;

    /// <summary>At this distance and beyond the enemy aims fully at the shooting target rather than the body.</summary>
    public const float AimBlendDistance = 20f;

    public Weapon? gun;
    public float delayToShoot;
    public bool isShooting;
    public bool isFunctional = true;

    protected override void Start()
    {
        base.Start();
        if (gun is Gun g)
            g.weaponHolder = this;
        else
            Log.Error(gun is null
                ? $"ShootingEnemy '{gameObject.name}' has no gun"
                : $"ShootingEnemy '{gameObject.name}': its gun '{gun.gameObject.name}' is a {gun.GetType().Name}, not a Gun");
    }

    public override void Attack()
    {
        if (isShooting || !isFunctional)
            return;
        if (gun is not Gun || !IsAlive(gun))
        {
            base.Attack();
            return;
        }
        runSpeed = 0f;
        isAttacking = true;
        animator?.SetBool("Gun", true);
        isShooting = true;
        delayToShoot = ShotPeriod;
    }

    protected override void Update()
    {
        base.Update();
        // A knocked-down enemy (hit points, a missile) holds its gun no more.
        if (isRagdoll)
            isShooting = false;
        if (isShooting)
        {
            delayToShoot -= Time.deltaTime;
            if (delayToShoot <= 0f)
            {
                if (gun is Gun g && IsAlive(g))
                    g.Shoot();
                isAttacking = false;
                delayToShoot = ShotPeriod;
            }
        }
        FaceAimPoint();
    }

    private void FaceAimPoint()
    {
        if (GameManager.Instance?.player is not { } player || !IsAlive(player))
            return;
        var at = transform.position;
        var body = player.transform.position;
        var aim = body;
        if (player.GetShootingTarget() is { } target && IsAlive(target))
        {
            var t = Math.Clamp(Vector3.Distance(at, body) / AimBlendDistance, 0f, 1f);
            var to = target.position;
            aim = new Vector3(body.X + (to.X - body.X) * t, body.Y, body.Z + (to.Z - body.Z) * t);
        }
        var forward = new Vector3(at.X - aim.X, 0f, at.Z - aim.Z);
        if (forward.LengthSquared() > 1e-8f)
            transform.rotation = Rotation.LookRotation(forward, Vector3.UnitY);
    }

    public override void OnShoot()
    {
        base.OnShoot();
        // Swallowed and fired back out: it lands limp, so the burst it was firing ends here.
        isFunctional = false;
        isShooting = false;
    }

    public override void OnStopSuck()
    {
        base.OnStopSuck();
        delayToShoot = ShotPeriod;
        isShooting = false;
    }
}
