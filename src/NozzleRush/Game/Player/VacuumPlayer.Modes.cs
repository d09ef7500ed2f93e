using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

public sealed partial class VacuumPlayer
{
    /// <summary>Horizontal fields of view of the two modes, for the portrait ratio the game was tuned at.</summary>
    private const float ShootingHorizontalFov = 42f;
    private const float SuctionHorizontalFov = 47f;
    private const float TunedAspect = 0.57f;

    private Tween? fovTween;

    public void ShootOn()
    {
        SetAll(shootObjects, true);
        SetAll(suckObjects, false);
        if (changeFOVWhenShooting)
            TweenFov(HorizontalToVerticalFOV(ShootingHorizontalFov, TunedAspect), 0.5f);
        Invoke(nameof(startShootingForReal), 0.4f);
    }

    public void startShootingForReal()
    {
        if (Nozzle is null)
            return;
        Nozzle.isBlowing = true;
        Nozzle.Hose?.SetBulge(0.4f, -4f, true);
    }

    public void ShootOff()
    {
        if (Nozzle is not null)
        {
            Nozzle.isBlowing = false;
            Nozzle.Hose?.SetBulge(0.77f, 4f, false);
        }
        SetAll(shootObjects, false);
        SetAll(suckObjects, true);
        if (changeFOVWhenShooting)
            TweenFov(HorizontalToVerticalFOV(SuctionHorizontalFov, TunedAspect), 0.3f);
    }

    private void TweenFov(float to, float duration)
    {
        if (cam is null)
            return;
        if (fovTween is { isKilled: false })
            fovTween.ChangeEndValue(to, duration);
        else
            fovTween = Tween.To(ReadFov, WriteFov, to, duration).SetTarget(cam);
    }

    // The mode switch's tween, made as play starts and aimed anew at each switch: one made at the first walk zone
    // (with its two delegates) was the zone's allocation.
    private void PrepareFovTween()
    {
        if (cam is null || !changeFOVWhenShooting)
            return;
        fovTween = Tween.To(ReadFov, WriteFov, cam.fieldOfView, 0f).SetTarget(cam);
        fovTween.Pause();
    }

    private float ReadFov() => cam!.fieldOfView;

    private void WriteFov(float value) => cam!.fieldOfView = value;

    /// <summary>The player is hit: it stops, suction ends, and after <paramref name="delay"/> seconds it dies.</summary>
    public void HitPlayer(float delay)
    {
        if (isDead)
            return;
        WalkSpeed = 0f;
        if (Nozzle is not null)
            Nozzle.canSuck = false;
        Invoke(nameof(delayedHit), delay);
    }

    public void delayedHit()
    {
        if (isDead)
            return;
        if (Nozzle is not null)
        {
            // The box fits the nozzle's model, so it lies where it drops instead of standing on a metre of air.
            Tumble(Nozzle.gameObject, ModelBox(Nozzle.transform, out var centre));
            Nozzle.GetComponent<BoxCollider>()!.center = centre;
            if (controller is not null)
                controller.enabled = false;
            if (Nozzle.transform.parent is { } holder)
                Tumble(holder.gameObject, new Vector3(1f, 0.1f, 1f));
        }
        else if (controller is not null)
        {
            controller.enabled = false;
        }
        var camera = GetComponentInChildren<Camera>();
        if (camera is not null)
        {
            var body = Tumble(camera.gameObject, null);
            body.AddForce(new Vector3(0f, 1f, -1f), ForceMode.Impulse);
            if (HoseBase is not null)
            {
                HoseBase.SetParent(camera.transform, true);
                HoseBase.position = camera.transform.position + Vectors.Down * 0.43f + Vectors.Right * 0.1f;
            }
        }
        crossHairSuck?.gameObject.SetActive(false);
        isDead = true;
    }

    /// <summary>The size (and centre) in <paramref name="holder"/>'s space of the meshes drawn below it; null for none.</summary>
    private static Vector3? ModelBox(Transform holder, out Vector3 centre)
    {
        centre = Vector3.Zero;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        var toLocal = holder.worldToLocalMatrix;
        foreach (var drawn in holder.GetComponentsInChildren<MeshRenderer>())
        {
            var local = drawn.bounds.Transformed(toLocal);
            min = Vector3.Min(min, local.min);
            max = Vector3.Max(max, local.max);
        }
        if (min.X > max.X)
            return null;
        centre = (min + max) * 0.5f;
        return max - min;
    }

    private static Rigidbody Tumble(GameObject go, Vector3? boxSize)
    {
        var box = go.GetComponent<BoxCollider>() ?? go.AddComponent<BoxCollider>();
        if (boxSize is { } size)
            box.size = size;
        var body = go.GetComponent<Rigidbody>() ?? go.AddComponent<Rigidbody>();
        body.isKinematic = false;
        body.useGravity = true;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        return body;
    }
}
