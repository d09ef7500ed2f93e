using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

public sealed partial class VacuumNozzle
{
    /// <summary>How far in front of the suck point a shot object appears.</summary>
    private const float MuzzleOffset = 1.2f;

    private const double ShotSlack = 1e-5;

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
            rb.useGravity = true;
        var from = SuckTarget is null ? transform.position : SuckTarget.position;
        shot.transform.SetPositionAndRotation(from, transform.rotation);
        // The nozzle's forward taken in the object's own axes, which now are the nozzle's.
        shot.transform.Translate(transform.forward * MuzzleOffset);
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
