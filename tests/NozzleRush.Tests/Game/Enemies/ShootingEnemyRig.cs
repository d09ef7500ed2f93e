using System.Numerics;
using System.Reflection;
using NozzleRush.Engine;

namespace NozzleRush.Tests.Game.Enemies;

/// <summary>
/// A shooting enemy built in code on a <see cref="PlayRig"/>: the enemy rig with a gun (spawn point in front of
/// the chest), a live bullet template parked far aside, and a shooting target on the player.
/// </summary>
internal sealed class ShootingEnemyRig
{
    /// <summary>The test collection of every user of the static <see cref="Tally"/>.</summary>
    public const string Collection = "shot tally";

    public static readonly Vector3 TemplateAt = new(80, 5, 80);

    public EnemyRig rig = null!;
    public Gun gun = null!;
    public Bullet template = null!;

    public ShootingEnemy enemy => (ShootingEnemy)rig.enemy;

    /// <summary>Notes the time each bullet is made, so shots are counted even after a bullet is gone.</summary>
    public sealed class Tally : Behaviour
    {
        public static readonly List<float> Starts = [];

        protected override void Awake() => Starts.Add(Time.time);
    }

    public static ShootingEnemyRig Spawn(PlayRig play, Vector3 at, Action<ShootingEnemy>? setup = null, Vector3? target = null)
    {
        var s = new ShootingEnemyRig();
        play.Load(p =>
        {
            s.template = MakeBullet(TemplateAt);
            s.template.gameObject.AddComponent<Tally>();
            SetShootingTarget(p.player, target ?? new Vector3(0, 0.5f, 0));
            s.rig = EnemyRig.Build<ShootingEnemy>(at, e =>
            {
                e.canAttack = true;
                e.runSpeed = 0f;
                e.attackDistance = 4f;
                var gunObject = new GameObject("Gun", e.transform);
                gunObject.transform.localPosition = new Vector3(0, 1f, -0.3f);
                s.gun = gunObject.AddComponent<Gun>();
                var spawn = new GameObject("Spawn", gunObject.transform);
                spawn.transform.localPosition = new Vector3(0, 0, -0.3f);
                s.gun.bulletSpawnPoint = spawn.transform;
                s.gun.BulletPrefab = s.template.gameObject;
                e.gun = s.gun;
                setup?.Invoke(e);
            });
        });
        Tally.Starts.Clear();
        return s;
    }

    /// <summary>A bullet as the shipped one is built: heavy, weightless, a small solid ball inside a trigger ball.</summary>
    public static Bullet MakeBullet(Vector3 at, float speed = 10f)
    {
        var go = new GameObject("Bullet");
        go.transform.position = at;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 100f;
        rb.useGravity = false;
        go.AddComponent<SphereCollider>().radius = 0.1f;
        var volume = go.AddComponent<SphereCollider>();
        volume.radius = 0.25f;
        volume.isTrigger = true;
        var bullet = go.AddComponent<Bullet>();
        bullet.Speed = speed;
        return bullet;
    }

    /// <summary>The shooting target is scene data on the player; a child of the player placed at <paramref name="local"/>.</summary>
    public static Transform SetShootingTarget(VacuumPlayer player, Vector3 local)
    {
        var target = new GameObject("ShootingTarget", player.transform);
        target.transform.localPosition = local;
        typeof(VacuumPlayer).GetField("shootingTarget", BindingFlags.Instance | BindingFlags.NonPublic)!
            .SetValue(player, target);
        return target.transform;
    }

    /// <summary>Bullets fired so far (the template excluded).</summary>
    public static int Fired => Tally.Starts.Count;
}
