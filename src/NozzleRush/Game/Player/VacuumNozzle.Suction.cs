/*
 * Runs the suction half of the nozzle: it opens the trigger while the pointer is held, draws the
 * caught objects to the suck point, and swallows or lets go of them. The trigger callbacks put
 * objects into activeTargets and take out those that slip away, while SuctionStep, run once per
 * physics step when the nozzle is not blowing, releases far targets and then hands the rest to
 * Pull. Pull moves each one, counts down its resistance and calls Swallow at the mouth. Swallowed
 * objects are deactivated, and those kept in suckedObjects become the ammunition of the shooting
 * mode.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

public sealed partial class VacuumNozzle
{
    private void SuctionStep()
    {
        var now = Time.time;
        if ((forceSuck || IsPointerHeld()) && canSuck)
        {
            isSucking = true;
            // A negative start time means no press is running, so the delay counts from the first
            // held step and starts over after each release.
            if (lastSuckStartTime < 0f)
                lastSuckStartTime = now;
            if (now - lastSuckStartTime > PressDelay && suckCollider is not null)
                suckCollider.enabled = true;
            suckEffect?.SetActive(true);
        }
        else
        {
            lastSuckStartTime = -1f;
            if (suckCollider is not null)
                suckCollider.enabled = false;
            // The trigger is shut, so nothing new comes in, but targets within ReleaseDistance
            // stay in the list and are still pulled below.
            CopyTargets();
            foreach (var target in targetScratch)
            {
                var d = DistanceToSuckPoint(target);
                if (d <= ReleaseDistance)
                    continue;
                activeTargets.Remove(target);
                if (target.rb is not null)
                {
                    // OnTriggerStay switched gravity off when the object was taken, so it must be
                    // given back here.
                    if (target.shouldUseGravity)
                        target.rb.useGravity = true;
                    var toward = SuckTarget!.position - target.transform.position;
                    target.rb.AddForce(Vector3.Normalize(toward) * 2f, ForceMode.Impulse);
                }
                target.IsSucked = false;
                target.ResetMaterials();
                target.OnStopSuck();
                target.SetSuckedLayer(false);
            }
            suckEffect?.SetActive(false);
        }

        // Copied again because the release loop may have removed targets, and Pull removes more as
        // it swallows.
        CopyTargets();
        foreach (var target in targetScratch)
            Pull(target, now);

        if (Hose is not null)
        {
            // The bulge runs for half a second after a swallow; later it is stopped only once its
            // offset has passed 0.4.
            if (now - lastSuckedInTime < 0.5f)
                Hose.animateBulge = true;
            else if (Hose.bulgeOffset > 0.4f)
                Hose.animateBulge = false;
        }
    }

    private void Pull(Suckable target, float now)
    {
        if (SuckTarget is null)
            return;
        var suckPoint = SuckTarget.position;
        // Measured before the move, and the checks at the end of this method still use this value.
        var d = Vector3.Distance(target.transform.position, suckPoint);
        // Nearer means stronger: with the default curve and a suckDistance of 21, a target 10.5
        // away gets k = 0.5, and one at 21 gets 0.
        var k = suckForceCurve.Evaluate(1f - d / suckDistance);
        if (target.suckResistanceTime <= 0f)
        {
            var spin = k * suckForce * target.suckSpeed;
            if (target.suckShaderEffect && !target.hasSuckMaterial)
                SwapMaterials(target);
            if (keepObjectsSuckedIn && suckCollider is not null)
            {
                // For a target already inside the capsule, c is simply half a unit above it, so
                // this step lifts it; one outside is also drawn back to the surface.
                var c = ClosestPointInCapsule(target.transform.position) + new Vector3(0f, 0.5f, 0f);
                var l = now - target.suckTime < 0.25f ? 0.05f : SuckLerp;
                var p = target.transform.position;
                target.transform.position = p + (c - p) * l;
            }
            target.transform.position = Vectors.MoveTowards(target.transform.position, suckPoint, k * suckForce * target.suckSpeed);
            target.rb?.AddTorque(new Vector3(3f * spin), ForceMode.Acceleration);
        }
        else
        {
            target.suckResistanceTime -= Time.fixedDeltaTime;
            // If resistance runs out within SuckStartDistance, OnSuck is not called; the next step
            // takes the pulling branch above, which swaps the materials if needed.
            if (d > SuckStartDistance && target.suckResistanceTime <= 0f)
            {
                target.suckResistanceTime = 0f;
                target.OnSuck();
                if (target.suckShaderEffect)
                    SwapMaterials(target);
            }
            else
            {
                target.OnSuckResist();
            }
        }

        var position = target.transform.position;
        if (position.Z <= suckPoint.Z && MathF.Abs(position.X - suckPoint.X) < SwallowHalfWidth)
        {
            Swallow(target, now);
        }
        // Collisions go off near the mouth, which OnTriggerExit reads as still on its way in;
        // shootOutObject turns both settings back.
        if (d < 2f && target.rb is not null)
        {
            target.rb.detectCollisions = false;
            target.rb.isKinematic = true;
        }
        // Multiplies the current scale, so the shrinking compounds from step to step: at d = 3 one
        // step halves it.
        if (d < 4f && !target.suckShaderEffect)
            target.transform.localScale *= (d - 1.5f) / 3f;
    }

    private void Swallow(Suckable target, float now)
    {
        activeTargets.Remove(target);
        GameManager.Instance?.Haptic(target.Haptic);
        Sfx.Swallow(target);
        if (target is Gem)
        {
            GetGem();
        }
        else if (target.GetComponentInParent<BrickWall>(true) is not null)
        {
            // The count rises even for bricks that are not kept, so with MAX_BRICKS at 75 the
            // first 74 become ammunition and later ones just vanish. Shooting does not lower it.
            addedBricks += 1f;
            if (addedBricks < MAX_BRICKS)
                suckedObjects.Add(target);
            else
                Log.Info("SKIPPING BRICK!");
        }
        else
        {
            suckedObjects.Add(target);
        }
        if (target.rb is not null)
            target.rb.angularVelocity = Vector3.Zero;
        target.gameObject.SetActive(false);
        // A counted gem that a generator or an enemy dropped is done with: its pool has it for the next drop.
        if (target is Gem && PrefabPool.IsPooledCopy(target.gameObject))
            Release(target.gameObject);
        swallowFX?.Emit(SwallowPuffs);
        lastSuckedInTime = now;
        if (Hose is not null && Hose.bulgeOffset > 0.4f)
        {
            // Sends a new bulge along the hose only when the previous one is past 0.4, so quick
            // swallows do not keep restarting it.
            Hose.bulgeOffset = -0.5f;
            Hose.animateBulge = true;
        }
    }

    private void SwapMaterials(Suckable target)
    {
        rendererScratch.Clear();
        target.gameObject.GetComponentsInChildren(rendererScratch);
        foreach (var renderer in rendererScratch)
        {
            if (renderer is not (MeshRenderer or SkinnedMeshRenderer) || renderer.sharedMaterial is not { } current)
                continue;
            if (renderer is SkinnedMeshRenderer)
                Log.Info(current.name);
            renderer.sharedMaterial = getSuckMaterial(current);
        }
        // Set even if no renderer qualified, so that Pull does not search the children again on
        // each step.
        target.hasSuckMaterial = true;
    }

    /// <summary>
    /// The point of the trigger's capsule (the solid, not its axis) closest to <paramref name="point"/>: the point
    /// itself when it is inside, else the nearest point of the surface.
    /// </summary>
    internal Vector3 ClosestPointInCapsule(Vector3 point)
    {
        var capsule = suckCollider!;
        var local = transform.InverseTransformPoint(point);
        var r = capsule.radius;
        // Half the length of the straight part. Height 21 and radius 1 give 9.5, so with the
        // centre at z = 10.5 the axis runs from z = 1 to 20; a local point (3, 0, 5) then maps to
        // (1, 0, 5).
        var half = MathF.Max(capsule.height / 2f - r, 0f);
        var c = capsule.center;
        var onAxis = new Vector3(c.X, c.Y, Math.Clamp(local.Z, c.Z - half, c.Z + half));
        var away = local - onAxis;
        var d = away.Length();
        // Also keeps the division below from meeting a zero length.
        if (d <= r)
            return point;
        return transform.TransformPoint(onAxis + away * (r / d));
    }

    /// <summary>
    /// Checked on every contact step rather than on entry, so an object that starts outside the
    /// cone or with suction disabled can still be taken later.
    /// </summary>
    protected override void OnTriggerStay(Collider other)
    {
        if (isBlowing || other.gameObject.GetComponent<Suckable>() is not { } target)
            return;
        if (!target.suckEnabled || activeTargets.Contains(target))
            return;
        var toObject = target.transform.position - transform.position;
        if (Vectors.Angle(transform.forward, toObject) >= SuckConeDegrees)
            return;
        if (target.rb is not null)
        {
            target.rb.velocity = Vector3.Zero;
            target.rb.useGravity = false;
        }
        // A barrel must not go off inside the nozzle; shooting it out arms it again.
        if (target.GetComponent<Explosive>() is { } explosive)
            explosive.enabled = false;
        activeTargets.Add(target);
        target.SetSuckedLayer(true);
        // An object that still resists gets its OnSuck from Pull, when its resistance runs out.
        if (target.suckResistanceTime <= 0f && DistanceToSuckPoint(target) > SuckStartDistance)
        {
            target.OnSuck();
            if (target.suckShaderEffect)
                SwapMaterials(target);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (isBlowing || other.gameObject.GetComponent<Suckable>() is not { } target || !activeTargets.Contains(target))
            return;
        // With keepObjectsSuckedIn, only an object that still resists can slip out; Pull draws the
        // others back to the capsule.
        if (keepObjectsSuckedIn && target.suckResistanceTime <= 0.01f)
            return;
        // The engine reports an exit for everything inside when the trigger itself is switched off (the press
        // ended, or play stopped); those targets are the release rules' business, not this one's.
        if (suckCollider is { enabled: false })
            return;
        // The nozzle switches collisions off itself for the last two metres, and the engine reports that as leaving
        // the trigger; such an object is still on its way in.
        if (target.rb is { detectCollisions: false })
            return;
        target.IsSucked = false;
        if (target.shouldUseGravity && target.rb is not null)
            target.rb.useGravity = true;
        target.ResetMaterials();
        target.OnStopSuck();
        target.SetSuckedLayer(false);
        activeTargets.Remove(target);
    }
}
