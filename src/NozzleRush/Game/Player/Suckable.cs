using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Anything the vacuum can take. The nozzle drives it through OnSuck, OnSuckResist, OnStopSuck and OnShoot;
/// derived kinds (gems, enemies, locks, missiles) change some of those reactions.
/// </summary>
public class Suckable : Behaviour
{
    public bool suckEnabled = true;
    public float suckSpeed = 1f;
    public float suckResistanceTime;
    public bool suckShaderEffect = true;
    public event Action? OnSuckEvent;
    public bool shouldUseGravity = true;
    public bool IsWeapon = true;
    public bool UnParentOnSuck;
    public HapticType Haptic = HapticType.LightImpact;
    public float suckTime;
    public Rigidbody? rb;
    public bool IsSucked;
    private Vector3 startScale = Vector3.One;
    public bool hasSuckMaterial;

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        startScale = transform.localScale;
        foreach (var renderer in GetComponentsInChildren<Renderer>())
        {
            if (renderer is (MeshRenderer or SkinnedMeshRenderer) && renderer.enabled && renderer.GetComponent<SuckableChild>() is null)
                renderer.gameObject.AddComponent<SuckableChild>();
        }
    }

    public virtual void OnSuck()
    {
        if (suckResistanceTime > 0f)
            return;
        if (rb is not null)
            rb.isKinematic = false;
        IsSucked = true;
        suckTime = Time.time;
        if (UnParentOnSuck)
            transform.SetParent(null, true);
        OnSuckEvent?.Invoke();
    }

    public virtual void OnSuckResist()
    {
    }

    public virtual void OnStopSuck()
    {
        if (rb is not null)
        {
            rb.useGravity = true;
            rb.detectCollisions = true;
            rb.isKinematic = false;
        }
        IsSucked = false;
    }

    public virtual void OnShoot()
    {
        IsSucked = false;
        if (GetComponent<Explosive>() is { } explosive)
            explosive.enabled = true;
        Invoke(nameof(Restart), 0.2f);
    }

    public void Restart()
    {
        transform.localScale = startScale;
        if (rb is not null)
            rb.detectCollisions = true;
        ResetMaterials();
    }

    public void ResetMaterials()
    {
        foreach (var child in GetComponentsInChildren<SuckableChild>(true))
            child.ResetMaterial();
        hasSuckMaterial = false;
    }
}
