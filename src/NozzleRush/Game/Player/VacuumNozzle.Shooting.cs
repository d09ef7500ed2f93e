using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

public sealed partial class VacuumNozzle
{
    /// <summary>How far in front of the suck point a shot object appears.</summary>
    private const float MuzzleOffset = 1.2f;

    private const double ShotSlack = 1e-5;

    /// <summary>Room left between a shot and the floor or wall its muzzle point would touch.</summary>
    private const float MuzzleClearance = 0.05f;

    // Room for what lies between the hold and the muzzle, so that the first shot allocates nothing.
    private readonly List<RaycastHit> muzzleHits = new(16);

    // Enough for a puff that reads at a glance; a shot comes every 0.1 s, so the pool holds a few at once.
    private const int ShotPuffs = 8;

    private void ShootingStep()
    {
        if (suckedObjects.Count == 0)
        {
            if (Hose is not null)
            {
                Hose.bulgeOffset = 0.6f;
                Hose.animateBulge = false;
            }
            shootEffect?.SetActive(false);
            return;
        }
        if (Time.timeAsDouble - lastShotOutTime > shootInterval + ShotSlack)
            shootOutObject();
        shootEffect?.SetActive(true);
    }

    /// <summary>
    /// <paramref name="from"/> + <paramref name="offset"/>, lifted off the level (what has no rigid body: floors,
    /// walls) where a shot of <paramref name="reach"/> would start inside it. A shot aimed down at the floor otherwise
    /// starts half sunk into it, and at its speed the next step pushes it out through the underside.
    /// </summary>
    private Vector3 MuzzlePoint(Vector3 from, Vector3 offset, float reach)
    {
        var muzzle = from + offset;
        var length = offset.Length();
        if (length < 1e-6f)
            return muzzle;
        var direction = offset / length;
        var room = reach + MuzzleClearance;
        muzzleHits.Clear();
        Physics.RaycastAll(from, direction, muzzleHits, length + room, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        var nearest = -1;
        for (var i = 0; i < muzzleHits.Count; i++)
        {
            if (muzzleHits[i].rigidbody is null && (nearest < 0 || muzzleHits[i].distance < muzzleHits[nearest].distance))
                nearest = i;
        }
        if (nearest >= 0)
        {
            var hit = muzzleHits[nearest];
            var above = Vector3.Dot(muzzle - hit.point, hit.normal);
            if (above < room)
                muzzle += hit.normal * (room - above);
        }
        muzzleHits.Clear();
        return muzzle;
    }

    public void shootOutObject()
    {
        if (suckedObjects.Count == 0)
        {
            if (Hose is not null)
            {
                Hose.bulgeOffset = 0.3f;
                Hose.animateBulge = false;
            }
            return;
        }
        // Any but the last: the most recently swallowed object always leaves last.
        var index = suckedObjects.Count == 1 ? 0 : GameRandom.Range(0, suckedObjects.Count - 1);
        var shot = suckedObjects[index];
        suckedObjects.RemoveAt(index);

        var rb = shot.rb;
        if (rb is not null)
        {
            rb.isKinematic = false;
            rb.angularVelocity = Vector3.Zero;
        }
        shot.gameObject.SetActive(true);
        if (rb is not null)
        {
            rb.useGravity = true;
            // Collisions come back at once: a shot that flew its first fifth of a second as a ghost was already
            // under the floor when they returned. It stays on the sucked layer a moment longer, so the body it
            // leaves still passes through it.
            rb.detectCollisions = true;
        }
        shot.SweepShot();
        var from = SuckTarget is null ? transform.position : SuckTarget.position;
        shot.transform.SetPositionAndRotation(from, transform.rotation);
        // The nozzle's forward taken in the object's own axes, which now are the nozzle's.
        shot.transform.position = MuzzlePoint(from, shot.transform.TransformDirection(transform.forward * MuzzleOffset), shot.Reach);
        rb?.AddForce(transform.forward * shootForce, ForceMode.Impulse);
        shot.transform.rotation = GameRandom.rotation;
        lastShotOutTime = Time.timeAsDouble;
        shotFX?.Emit(ShotPuffs);
        if (Hose is not null && (Hose.bulgeOffset > 0.5f || Hose.bulgeOffset < -0.2f))
            Hose.bulgeOffset = 0.4f;
        shot.OnShoot();
        Sfx.Play(SoundCue.ShotThump, 1f, 0.8f);
        GameManager.Instance?.Haptic(shot.Haptic);
        AmmoUI.Instance?.UpdateAmmo(suckedObjects.Count);
    }
}
