using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Anything the vacuum can take. The nozzle drives it through OnSuck, OnSuckResist, OnStopSuck and OnShoot;
/// derived kinds (gems, enemies, locks, missiles) change some of those reactions.
/// </summary>
public class Suckable : Behaviour, IPoolable, IPrewarmable
{
    public bool suckEnabled = true;
    public float suckSpeed = 1f;
    public float suckResistanceTime;
    public bool suckShaderEffect = true;
    public event Action? OnSuckEvent;

    /// <summary>Raised on every step the object resists the suction (by the base reaction).</summary>
    public event Action? OnSuckResistEvent;
    public bool shouldUseGravity = true;
    public bool IsWeapon = true;
    public bool UnParentOnSuck;
    public HapticType Haptic = HapticType.LightImpact;
    public float suckTime;
    public Rigidbody? rb;
    public bool IsSucked;
    private Vector3 startScale = Vector3.One;
    public bool hasSuckMaterial;

    /// <summary>The layer (content/layers.yaml) of what the nozzle holds or has just fired: the player's body passes through it.</summary>
    public const string SuckedLayer = "Sucked";

    /// <summary>
    /// Below this height a thing has left the level for good (over a wall, off the end, through a floor): every floor
    /// is at 0, and ten metres down nothing comes back into view.
    /// </summary>
    public const float FallOutHeight = -10f;

    private readonly List<(GameObject go, int layer)> ownLayers = [];
    private bool onSuckedLayer;
    private bool fellOut;

    /// <summary>Whether it has fallen out of the level (and been taken out, or parked where it fell).</summary>
    public bool HasFallenOut => fellOut;

    // One list per component type, reused by every suckable of a runtime; runtimes are per thread (tests run games
    // side by side). A caller clears it when done, so it keeps no component alive.
    private static class Scratch<T> where T : class
    {
        [ThreadStatic]
        private static List<T>? list;

        public static List<T> InChildren(GameObject root, bool includeInactive)
        {
            var found = list ??= [];
            found.Clear();
            root.GetComponentsInChildren(found, includeInactive);
            return found;
        }
    }

    protected override void Awake()
    {
        // Its reset after a shot, found now rather than at the first shot in the final zone.
        PrepareInvoke(nameof(Restart));
        rb = GetComponent<Rigidbody>();
        startScale = transform.localScale;
        var at = transform.position;
        var found = Scratch<Renderer>.InChildren(gameObject, false);
        foreach (var renderer in found)
        {
            var box = renderer.bounds;
            reach = MathF.Max(reach, Vector3.Distance(box.center, at) + box.extents.Length());
            soundMaterial ??= renderer.sharedMaterial;
            AddChildMarker(renderer);
        }
        found.Clear();
        MakeRoomForLayers();
    }

    // A copy made with the level gets its markers and room now, not in the frame its first life begins.
    void IPrewarmable.Prewarm()
    {
        var found = Scratch<Renderer>.InChildren(gameObject, true);
        foreach (var renderer in found)
        {
            // The renderers Awake will see: those on objects that are on below the copy's root (the root is off until spawned).
            if (ActiveBelowRoot(renderer.gameObject))
                AddChildMarker(renderer);
        }
        found.Clear();
        MakeRoomForLayers();
    }

    private bool ActiveBelowRoot(GameObject go)
    {
        for (var t = go.transform; t is not null && t != transform; t = t.parent)
        {
            if (!t.gameObject.activeSelf)
                return false;
        }
        return true;
    }

    private static void AddChildMarker(Renderer renderer)
    {
        if (renderer is (MeshRenderer or SkinnedMeshRenderer) && renderer.enabled && renderer.GetComponent<SuckableChild>() is null)
            renderer.gameObject.AddComponent<SuckableChild>();
    }

    // Room for every collider's layer, so that the nozzle's first grab of the object allocates nothing; and the
    // reset's list of markers found once now, so that the first reset after a shot makes and grows none.
    private void MakeRoomForLayers()
    {
        var colliders = Scratch<Collider>.InChildren(gameObject, true);
        if (ownLayers.Capacity < colliders.Count)
            ownLayers.Capacity = colliders.Count;
        colliders.Clear();
        Scratch<SuckableChild>.InChildren(gameObject, true).Clear();
    }

    /// <summary>Back in its pool: the nozzle must not pull, hold or shoot the object that comes back as a new copy.</summary>
    public void OnReleased()
    {
        if (GameManager.Instance?.player?.Nozzle is { } nozzle)
            nozzle.Forget(this);
    }

    private float reach;

    /// <summary>How far the object reaches from its origin at the size it was made, whichever way it turns.</summary>
    public float Reach => reach;

    /// <summary>The scale the object was made with (the nozzle shrinks it on the way in).</summary>
    public Vector3 StartScale => startScale;

    private Material? soundMaterial;

    /// <summary>The first material it was made with: what it sounds like when it strikes something.</summary>
    public Material? SoundMaterial => soundMaterial;

    // A shot is swept while it flies fast enough to pass through a floor in one step; after that the sweep
    // only costs (a whole final zone of shots lying about).
    private bool sweptShot;
    private CollisionDetectionMode modeBeforeShot;
    private int sweptSteps;

    // The shot's impulse shows in its velocity from the step after the shot.
    private const int MinSweptSteps = 3;

    /// <summary>Sweeps the object's flight after a shot, until it moves less than half its size in a step.</summary>
    public void SweepShot()
    {
        if (rb is null)
            return;
        if (!sweptShot)
            modeBeforeShot = rb.collisionDetectionMode;
        sweptShot = true;
        sweptSteps = 0;
        rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
    }

    protected override void FixedUpdate()
    {
        // Without this a fallen thing would drop and be stepped by the physics for the rest of the level.
        if (!fellOut && FallPoint().Y < FallOutHeight)
        {
            fellOut = true;
            FellOut();
        }
        if (sweptShot && rb is not null && ++sweptSteps > MinSweptSteps)
        {
            var step = rb.velocity.Length() * Time.fixedDeltaTime;
            if (step < 0.5f * MathF.Max(reach, 0.05f))
            {
                sweptShot = false;
                rb.collisionDetectionMode = modeBeforeShot;
            }
        }
    }

    /// <summary>Whether the physics still sweeps the object's flight after a shot.</summary>
    public bool IsSweptShot => sweptShot;

    /// <summary>The point whose height tells whether the thing has fallen out of the level.</summary>
    protected virtual Vector3 FallPoint() => transform.position;

    /// <summary>Takes a thing that fell out of the level away, out of the nozzle's reach first.</summary>
    protected virtual void FellOut()
    {
        GameManager.Instance?.player?.OnObjectDestroy(this);
        Release(gameObject);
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

    public virtual void OnSuckResist() => OnSuckResistEvent?.Invoke();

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
        SetSuckedLayer(false);
        transform.localScale = startScale;
        if (rb is not null)
            rb.detectCollisions = true;
        ResetMaterials();
    }

    /// <summary>
    /// Moves every collider of the object onto <see cref="SuckedLayer"/>, or back onto the layers they had. The nozzle
    /// does it when it takes the object and when it lets it go; a shot object goes back when its collisions return.
    /// </summary>
    public void SetSuckedLayer(bool sucked)
    {
        if (sucked == onSuckedLayer)
            return;
        if (sucked)
        {
            var layer = Layers.NameToLayer(SuckedLayer);
            if (layer < 0)
                return;
            ownLayers.Clear();
            var found = Scratch<Collider>.InChildren(gameObject, true);
            foreach (var collider in found)
            {
                var go = collider.gameObject;
                if (go.layer == layer)
                    continue;
                ownLayers.Add((go, go.layer));
                go.layer = layer;
            }
            found.Clear();
        }
        else
        {
            foreach (var (go, layer) in ownLayers)
            {
                if (IsAlive(go))
                    go.layer = layer;
            }
            ownLayers.Clear();
        }
        onSuckedLayer = sucked;
    }

    public bool IsOnSuckedLayer => onSuckedLayer;

    public void ResetMaterials()
    {
        var found = Scratch<SuckableChild>.InChildren(gameObject, true);
        foreach (var child in found)
            child.ResetMaterial();
        found.Clear();
        hasSuckMaterial = false;
    }
}
