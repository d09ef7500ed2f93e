using System.Numerics;
using Jitter2.Collision.Shapes;

namespace NozzleRush.Engine;

/// <summary>
/// Base of the physics shapes. A collider joins the nearest rigid body at or above its object as part of one
/// compound body; without a rigid body above it, it is static. Size, centre and trigger changes take effect at the
/// next physics step or query.
/// </summary>
public abstract class Collider : Behaviour
{
    [SerializeField]
    private bool isTriggerValue;

    [SerializeField]
    private Vector3 centerValue;

    // Owned by PhysicsWorld.
    internal PhysicsWorld? world;
    internal PhysicsBody? owner;
    internal PhysicsBody? staticBody;
    internal PhysicsBody? madeAhead; // its static body or controller made with the copy (see PhysicsWorld.MakeBodiesAhead)
    internal ColliderShape? shape;
    internal int id;
    internal GameObject? go; // cached: the per-step loops read them for every collider
    internal Transform? tr;
    internal CallbackMask listenerMask;
    internal int listenerCount = -1;
    internal GameObject? listenerBodyObject;
    internal Rigidbody? lastRigidbody; // still told about exits after the collider left its body
    internal int listIndex = -1;
    internal int triggerIndex = -1;
    internal bool queued;
    internal int syncedVersion = int.MinValue;
    internal int syncedLayer = -1;
    internal Vector3 syncedScale;
    internal Vector3 syncedOffset;
    internal Quaternion syncedRotation;

    /// <summary>A trigger reports overlaps and takes no part in collisions.</summary>
    public bool isTrigger
    {
        get => isTriggerValue;
        set
        {
            if (isTriggerValue == value)
                return;
            isTriggerValue = value;
            Changed();
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            Changed();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (owner is not null)
                return owner.rigidbody;
            for (var t = transform; t is not null; t = t.parent)
            {
                var rb = t.gameObject.GetComponent<Rigidbody>();
                if (rb is not null && rb.gameObject.activeInHierarchy)
                    return rb;
            }
            return null;
        }
    }

    /// <summary>The world-space box around the collider as the physics world last placed it.</summary>
    public Bounds bounds
    {
        get
        {
            if (shape?.RigidBody is null)
                return new Bounds(transform.TransformPoint(centerValue), Vector3.Zero);
            var box = shape.WorldBoundingBox;
            return Bounds.FromMinMax((Vector3)box.Min, (Vector3)box.Max);
        }
    }

    protected override void OnEnable() => PhysicsWorld.For(gameObject.runtime!).ColliderLive(this);

    protected override void OnDisable() => world?.ColliderDead(this);

    /// <summary>Marks the shape for a rebuild at the next step or query.</summary>
    internal void Changed() => world?.ColliderChanged(this);

    /// <summary>
    /// The primitive for this collider at world scale <paramref name="scale"/>, and the primitive's rotation
    /// within the object's frame (capsules lie along y in Jitter2).
    /// </summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion rotation);

    /// <summary>
    /// Sizes <paramref name="primitive"/>, made by <see cref="CreatePrimitive"/>, for world scale
    /// <paramref name="scale"/> exactly as a new one would be; false when it is not this collider's kind of primitive.
    /// </summary>
    internal abstract bool ResizePrimitive(RigidBodyShape primitive, Vector3 scale);

    internal static float Positive(float value) => MathF.Max(MathF.Abs(value), MinimumExtent);

    /// <summary>Jitter2 rejects zero-sized shapes; a flattened collider keeps a sliver of thickness.</summary>
    internal const float MinimumExtent = 1e-4f;
}
