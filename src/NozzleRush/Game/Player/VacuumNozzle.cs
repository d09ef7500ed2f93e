using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// The nozzle: in suction mode it pulls suckables from a capsule trigger in front of it and swallows them; in
/// shooting mode (<see cref="isBlowing"/>) it fires them back out. Driven once per physics step.
/// </summary>
/// <remarks>
/// The physics step (<see cref="FixedUpdate"/>) and the trigger callbacks both change <see cref="activeTargets"/>;
/// loops over targets walk a copy because targets leave the list inside them.
/// </remarks>
public sealed partial class VacuumNozzle : Behaviour
{
    /// <summary>Half-angle of the cone, around the nozzle's forward axis, in which objects are taken.</summary>
    public const float SuckConeDegrees = 18f;

    /// <summary>A press must last this long before the trigger opens: taps catch nothing.</summary>
    public const float PressDelay = 0.25f;

    /// <summary>Targets farther than this are let go when the press ends; nearer ones keep coming.</summary>
    public const float ReleaseDistance = 6f;

    /// <summary>Outside play, targets farther than this are dropped; nearer ones hang frozen.</summary>
    public const float OutOfPlayReleaseDistance = 3f;

    /// <summary>Resistance ends with an OnSuck only farther than this from the suck point.</summary>
    public const float SuckStartDistance = 1.5f;

    /// <summary>Half-width in x of the swallow window at the suck point (y is not compared).</summary>
    public const float SwallowHalfWidth = 0.15f;

    private float scaleFactor = 1f;
    public List<Suckable> suckedObjects = [];
    private List<Suckable> activeTargets = [];
    public Transform? SuckTarget;
    public Hose? Hose;
    private CapsuleCollider? suckCollider;
    public GameObject? suckEffect;
    public GameObject? shootEffect;
    public Material? suckMaterial;
    public bool isBlowing;
    public bool keepObjectsSuckedIn;
    public float suckForce = 0.5f;
    public float suckDistance = 21f;
    public float suckRadius = 1f;
    public AnimationCurve suckForceCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float SuckLerp = 0.5f;
    public float shootForce = 60f;
    public float shootInterval = 0.1f;
    private float lastSuckedInTime;
    // Seconds as a double and compared with a hair of slack: an interval that is a whole number of steps must
    // wait one step more, whatever rounding the clock has collected.
    private double lastShotOutTime;
    private float lastSuckStartTime = -1f;
    private float addedBricks;
    private readonly float MAX_BRICKS = 75f;
    private Dictionary<string, Material> suckMaterials = new(StringComparer.Ordinal);
    public GameObject? gemsFX;

    /// <summary>A ring of puffs at the mouth for each swallow.</summary>
    public ParticleEffect? swallowFX;

    /// <summary>A puff out of the mouth for each shot.</summary>
    public ParticleEffect? shotFX;

    private const int SwallowPuffs = 10;
    public bool forceSuck;
    public bool canSuck = true;

    /// <summary>Sucking now: in suction mode, in play, with the pointer held (or the win's forced suction).</summary>
    public bool isSucking { get; private set; }
    private Material? defaultHoseMaterial;
    private bool suckLooksPrepared;

    // Reused each step so that walking the targets allocates nothing.
    private readonly List<Suckable> targetScratch = new(64);
    private readonly List<Renderer> rendererScratch = [];

    public IReadOnlyList<Suckable> ActiveTargets => activeTargets;

    public CapsuleCollider? SuckCollider => suckCollider;

    public float AddedBricks => addedBricks;

    public int SuckMaterialCount => suckMaterials.Count;

    protected override void Start()
    {
        // Room for what a level's nozzle pulls and holds at once (a crate's gems and pieces, a final zone's ammunition),
        // so that taking them allocates nothing.
        activeTargets = new(64);
        suckedObjects = new(128);
        suckCollider = GetComponent<CapsuleCollider>();
        if (suckCollider is not null)
        {
            suckCollider.isTrigger = true;
            suckCollider.enabled = false;
            suckCollider.direction = 2;
            suckCollider.height = suckDistance * scaleFactor;
            suckCollider.center = new Vector3(0f, 0f, suckCollider.height / 2f);
            suckCollider.radius = suckRadius * scaleFactor;
        }
        defaultHoseMaterial = Hose?.material;
        suckMaterials = new Dictionary<string, Material>(StringComparer.Ordinal);
        if (Hose is not null)
            Hose.bulgeFollowCurve = true;
        canSuck = true;
        PrepareEffects();
    }

    // A material's suck look would be made the first time the nozzle takes something wearing it, mid-level: as play
    // starts, the looks of everything suckable the level holds (crates' pieces and prewarmed copies too) are made.
    private void PrepareSuckMaterials()
    {
        suckLooksPrepared = true;
        foreach (var target in FindObjectsOfType<Suckable>(includeInactive: true))
        {
            if (!target.suckShaderEffect)
                continue;
            rendererScratch.Clear();
            target.gameObject.GetComponentsInChildren(rendererScratch, includeInactive: true);
            foreach (var renderer in rendererScratch)
            {
                if (renderer is MeshRenderer or SkinnedMeshRenderer && renderer.sharedMaterial is { } material)
                    getSuckMaterial(material);
            }
            // What an enemy wears once hit or knocked down.
            if (target is Enemy enemy)
            {
                if (enemy.enemyDeadMaterial is { } dead)
                    getSuckMaterial(dead);
                if (enemy.GetComponent<HitFlashFeedback>()?.HitMaterial is { } flash)
                    getSuckMaterial(flash);
            }
        }
        rendererScratch.Clear();
        // A ball spawner paints each ball it makes.
        foreach (var spawner in FindObjectsOfType<BallSpawner>(includeInactive: true))
        {
            foreach (var material in spawner.ballMaterials)
            {
                if (material is not null)
                    getSuckMaterial(material);
            }
        }
    }

    // The shooting effects first play in the final zone, well into the level: their particles are made now.
    private void PrepareEffects()
    {
        swallowFX?.Prepare();
        shotFX?.Prepare();
        foreach (var holder in (ReadOnlySpan<GameObject?>)[suckEffect, shootEffect, gemsFX])
            ParticleEffect.PrepareAll(holder);
    }

    protected override void FixedUpdate()
    {
        var gm = GameManager.Instance;
        isSucking = false;
        if (gm is not null && gm.currentState is not (GameManager.State.Playing or GameManager.State.Win))
        {
            OutOfPlay();
            return;
        }
        if (!suckLooksPrepared)
            PrepareSuckMaterials();
        if (isBlowing)
            ShootingStep();
        else
            SuctionStep();
        UpdateSuckCenter();
    }

    private void OutOfPlay()
    {
        // The next play may be another level, with other materials.
        suckLooksPrepared = false;
        if (suckCollider is not null)
            suckCollider.enabled = false;
        suckEffect?.SetActive(false);
        shootEffect?.SetActive(false);
        if (Hose is not null)
            Hose.animateBulge = false;
        CopyTargets();
        foreach (var target in targetScratch)
        {
            if (DistanceToSuckPoint(target) <= OutOfPlayReleaseDistance)
                continue;
            activeTargets.Remove(target);
            target.IsSucked = false;
            if (target.rb is not null)
                target.rb.velocity = Vector3.Zero;
            target.ResetMaterials();
            target.OnStopSuck();
            target.SetSuckedLayer(false);
        }
    }

    private void UpdateSuckCenter()
    {
        if (SuckTarget is null || suckMaterials.Count == 0)
            return;
        var p = SuckTarget.position;
        var centre = new Vector4(p.X, p.Y, p.Z + 0.25f, 0f);
        foreach (var material in suckMaterials.Values)
            material.SetVector(Materials.SuckCenter, centre);
    }

    /// <summary>Forgets a target that is about to destroy itself.</summary>
    public void OnObjectDestroy(Suckable obj) => activeTargets.Remove(obj);

    /// <summary>The object went back to its pool: it is neither pulled nor held any more.</summary>
    public void Forget(Suckable obj)
    {
        activeTargets.Remove(obj);
        if (suckedObjects.Remove(obj))
            AmmoUI.Instance?.UpdateAmmo(suckedObjects.Count);
    }

    /// <summary>Counts one gem for the current level and restarts the gem effect.</summary>
    public void GetGem()
    {
        Sfx.Gem();
        if (GameManager.Instance?.level is { gemsSettled: false } level)
            level.gems++;
        if (gemsFX is not null)
        {
            gemsFX.SetActive(false);
            gemsFX.SetActive(true);
        }
    }

    /// <summary>The suck look for <paramref name="material"/>: one per material name, kept for the nozzle's life.</summary>
    public Material getSuckMaterial(Material material)
    {
        if (suckMaterials.TryGetValue(material.name, out var found))
            return found;
        // A renderer still wearing a look (a missile caught again before its materials went back) keeps it.
        foreach (var look in suckMaterials.Values)
        {
            if (ReferenceEquals(look, material))
                return look;
        }
        var made = suckMaterial is null ? new Material("Suck") : new Material(suckMaterial);
        made.name = material.name + " (Suck)";
        made.color = material.color;
        made.SetColor(Material.ColorProperty, material.color);
        made.SetFloat(Materials.Smoothness, material.GetFloat(Materials.Smoothness));
        made.SetFloat(Materials.Metallic, material.GetFloat(Materials.Metallic));
        suckMaterials[material.name] = made;
        return made;
    }

    private float DistanceToSuckPoint(Suckable target) =>
        SuckTarget is null ? float.PositiveInfinity : Vector3.Distance(target.transform.position, SuckTarget.position);

    private void CopyTargets()
    {
        targetScratch.Clear();
        targetScratch.AddRange(activeTargets);
    }

    private static bool IsPointerHeld() => Input.GetMouseButton(0);
}
