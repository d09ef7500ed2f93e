/*
 * Builds turrets, missiles and explosions from code, so that tests can run them without loading
 * the shipped content. Spawn creates the templates and the turret inside the load callback of a
 * PlayRig, wires them together and hands back a rig through which a test reads the turret, its
 * templates and the number of muzzle flashes. Missile places a single missile with no turret, and
 * Live lists the missiles now in the scene.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Tests.Game.Enemies;

/// <summary>
/// A turret built in code on a <see cref="PlayRig"/>: a post with a launch point facing the player (-z) and a muzzle
/// flash, a missile template (a weightless ball) and an explosion template.
/// </summary>
internal sealed class TurretRig
{
    public Turret turret = null!;
    public GameObject template = null!;
    public GameObject explosionTemplate = null!;
    public GameObject flash = null!;
    /// <summary>
    /// Raised by the callback on the flash object each time that object is enabled, so one launch
    /// should add one.
    /// </summary>
    public int flashes;

    public static GameObject ExplosionTemplate()
    {
        var explosion = GameObject.CreateTemplate("Explosion");
        var volume = explosion.AddComponent<SphereCollider>();
        volume.radius = 2f;
        volume.isTrigger = true;
        explosion.AddComponent<Explosion>();
        return explosion;
    }

    public static GameObject MissileTemplate(GameObject explosion, float speed)
    {
        var go = GameObject.CreateTemplate("Missile");
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        // Contacts cannot turn the missile, so its forward axis keeps the direction it was
        // launched with.
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        go.AddComponent<SphereCollider>().radius = 0.2f;
        var missile = go.AddComponent<Missile>();
        missile.explosionPrefab = explosion;
        missile.Speed = speed;
        missile.shouldUseGravity = false;
        return go;
    }

    /// <summary>A free missile in the scene at <paramref name="at"/>, its forward axis along <paramref name="forward"/>.</summary>
    public static Missile Missile(Vector3 at, Vector3 forward, float speed = 0f)
    {
        var go = EngineObject.Instantiate(MissileTemplate(ExplosionTemplate(), speed), at, Rotation.LookRotation(forward));
        return go.GetComponent<Missile>()!;
    }

    public static TurretRig Spawn(PlayRig play, float z, Action<Turret>? setup = null, float missileSpeed = 0f)
    {
        var t = new TurretRig();
        play.Load(_ =>
        {
            t.explosionTemplate = ExplosionTemplate();
            t.template = MissileTemplate(t.explosionTemplate, missileSpeed);
            var root = new GameObject("Turret");
            root.transform.position = new Vector3(2f, 0f, z);
            var post = root.AddComponent<BoxCollider>();
            post.center = new Vector3(0, 0.75f, 0);
            post.size = new Vector3(1f, 1.5f, 1f);
            var launch = new GameObject("Launch", root.transform);
            // The post's front face is at -0.5 and the missile's radius is 0.2, so a missile
            // launched here starts 0.3 clear of its own turret.
            launch.transform.localPosition = new Vector3(0, 1.5f, -1f);
            launch.transform.rotation = Rotation.LookRotation(-Vectors.Forward);
            t.flash = new GameObject("Flash", launch.transform);
            t.flash.AddComponent<EnableCounter>().onEnable = () => t.flashes++;
            t.turret = root.AddComponent<Turret>();
            t.turret.missilePrefab = t.template;
            t.turret.shootingOrigin = launch.transform;
            t.turret.ShootFX = t.flash;
            // Runs last, so a test can override anything wired above, even by setting the missile
            // template to null.
            setup?.Invoke(t.turret);
        });
        // Drops whatever was counted while the level was being built, leaving only flashes from
        // launches.
        t.flashes = 0;
        return t;
    }

    /// <summary>
    /// Missiles waiting in the pool are not in this list; tests that want the total add the pool's
    /// free count.
    /// </summary>
    public static List<Missile> Live() => EngineObject.FindObjectsOfType<Missile>();
}
