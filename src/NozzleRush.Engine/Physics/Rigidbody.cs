using System.Numerics;
using Jitter2.Dynamics;

namespace NozzleRush.Engine;

/// <summary>
/// Puts an object under the physics simulation. Colliders on it and on children without a nearer rigid body make
/// up its shape. Its state lives in serialized fields, so templates and content set it and Instantiate copies it;
/// the properties push it to the simulated body.
/// </summary>
/// <remarks>
/// Forces act at once: a <see cref="ForceMode.Force"/> is the impulse of that force over one physics step, so
/// there is no step of lag. Switching to kinematic stops the body; switching back to dynamic starts it with the
/// velocity it was last moved with as a kinematic body (zero if it stood still).
/// </remarks>
public sealed partial class Rigidbody : Component
{
    [SerializeField]
    private float massValue = 1f;

    [SerializeField]
    private float dragValue;

    [SerializeField]
    private float angularDragValue = 0.05f;

    [SerializeField]
    private bool useGravityValue = true;

    [SerializeField]
    private bool isKinematicValue;

    [SerializeField]
    private bool detectCollisionsValue = true;

    [SerializeField]
    private RigidbodyConstraints constraintsValue;

    [SerializeField]
    private CollisionDetectionMode collisionDetectionModeValue;

    // Velocities held while no simulated body exists yet (or any more).
    private Vector3 pendingVelocity;
    private Vector3 pendingAngularVelocity;

    internal PhysicsBody? pbody;

    /// <summary>Its body while switched off, kept for when it is switched on again.</summary>
    internal PhysicsBody? parked;

    /// <summary>Its body made with the copy, out of the world until it is first switched on.</summary>
    internal PhysicsBody? madeAhead;
    internal bool queued;

    public float mass
    {
        get => massValue;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Warning($"Rigidbody on '{name}': mass must be above 0, got {value}; kept {massValue}");
                return;
            }
            massValue = value;
            if (pbody is { } pb)
            {
                PhysicsWorld.SetMass(pb, value);
                pb.body.SetActivationState(true);
            }
        }
    }

    /// <summary>Linear drag per second: each step loses drag × step of its speed.</summary>
    public float drag
    {
        get => dragValue;
        set
        {
            dragValue = MathF.Max(0f, value);
            ApplyDamping();
        }
    }

    public float angularDrag
    {
        get => angularDragValue;
        set
        {
            angularDragValue = MathF.Max(0f, value);
            ApplyDamping();
        }
    }

    public bool useGravity
    {
        get => useGravityValue;
        set
        {
            useGravityValue = value;
            if (pbody is { } pb)
            {
                pb.body.AffectedByGravity = value;
                pb.body.SetActivationState(true);
            }
        }
    }

    public bool isKinematic
    {
        get => isKinematicValue;
        set
        {
            if (isKinematicValue == value)
                return;
            isKinematicValue = value;
            if (pbody is { } pb)
                ApplyMotionType(pb);
        }
    }

    /// <summary>Off: the body passes through everything and triggers miss it, but it still moves and falls.</summary>
    public bool detectCollisions
    {
        get => detectCollisionsValue;
        set
        {
            if (detectCollisionsValue == value)
                return;
            detectCollisionsValue = value;
            if (pbody is { } pb)
            {
                pb.detectCollisions = value;
                RefilterBody(pb);
            }
        }
    }

    public RigidbodyConstraints constraints
    {
        get => constraintsValue;
        set
        {
            constraintsValue = value;
            if (pbody is { } pb)
                pb.body.AllowedMotion = MotionOf(value);
        }
    }

    public CollisionDetectionMode collisionDetectionMode
    {
        get => collisionDetectionModeValue;
        set
        {
            collisionDetectionModeValue = value;
            if (pbody is { } pb)
                pb.body.EnableCcd = value != CollisionDetectionMode.Discrete;
        }
    }

    /// <summary>World velocity in metres per second.</summary>
    public Vector3 velocity
    {
        get
        {
            if (pbody is not { } pb)
                return pendingVelocity;
            return pb.isDynamic ? pb.body.Velocity : pb.kinematicVelocity;
        }
        set
        {
            if (pbody is { } pb)
            {
                if (pb.isDynamic)
                    pb.body.Velocity = value;
            }
            else
            {
                pendingVelocity = value;
            }
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 angularVelocity
    {
        get
        {
            if (pbody is not { } pb)
                return pendingAngularVelocity;
            return pb.isDynamic ? pb.body.AngularVelocity : pb.kinematicAngularVelocity;
        }
        set
        {
            if (pbody is { } pb)
            {
                if (pb.isDynamic)
                    pb.body.AngularVelocity = value;
            }
            else
            {
                pendingAngularVelocity = value;
            }
        }
    }

    /// <summary>Where the simulated body's origin is (the transform's position once it has moved).</summary>
    public Vector3 position
    {
        get => pbody is { } pb ? PhysicsWorld.CaughtUp(pb).TransformOrigin() : transform.position;
        set
        {
            transform.position = value;
            if (pbody is { } pb)
            {
                PhysicsWorld.Teleport(pb, value, PhysicsWorld.CaughtUp(pb).body.Orientation);
                pb.syncedVersion = transform.version;
            }
        }
    }

    public Quaternion rotation
    {
        get => pbody is { } pb ? PhysicsWorld.CaughtUp(pb).body.Orientation : transform.rotation;
        set
        {
            transform.rotation = value;
            if (pbody is { } pb)
            {
                PhysicsWorld.Teleport(pb, PhysicsWorld.CaughtUp(pb).TransformOrigin(), Quaternion.Normalize(value));
                pb.syncedVersion = transform.version;
            }
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 worldCenterOfMass => pbody is { } pb ? PhysicsWorld.CaughtUp(pb).body.Position : transform.position;

    /// <summary>Sleeping bodies cost nothing until something touches, pushes or changes them.</summary>
    public bool IsSleeping() => pbody is { } pb && !pb.body.IsActive;

    public void WakeUp() => pbody?.body.SetActivationState(true);

    public void Sleep() => pbody?.body.SetActivationState(false);

    protected override void OnEnable() => PhysicsWorld.For(gameObject.runtime!).RigidbodyChanged(this);

    protected override void OnDisable() => PhysicsWorld.For(gameObject.runtime!).RigidbodyChanged(this);

    // Destroyed while switched off: its parked body leaves the world.
    protected override void OnDestroy()
    {
        if (parked is not null)
            PhysicsWorld.For(gameObject.runtime!).RigidbodyChanged(this);
    }

    // Switched off, a reused body keeps only its parked Jitter2 body; it comes back at rest.
    internal override void ResetForReuse()
    {
        pendingVelocity = Vector3.Zero;
        pendingAngularVelocity = Vector3.Zero;
    }

    /// <summary>Gives a newly made simulated body this component's settings.</summary>
    internal void ApplyStateTo(PhysicsBody pb)
    {
        var body = pb.body;
        body.AffectedByGravity = useGravityValue;
        body.AllowedMotion = MotionOf(constraintsValue);
        body.EnableCcd = collisionDetectionModeValue != CollisionDetectionMode.Discrete;
        pb.detectCollisions = detectCollisionsValue;
        ApplyDamping();
        ApplyMotionType(pb);
        if (pb.isDynamic)
        {
            body.Velocity = pendingVelocity;
            body.AngularVelocity = pendingAngularVelocity;
        }
    }

    internal void CaptureStateFrom(PhysicsBody pb)
    {
        pendingVelocity = pb.isDynamic ? pb.body.Velocity : pb.kinematicVelocity;
        pendingAngularVelocity = pb.isDynamic ? pb.body.AngularVelocity : pb.kinematicAngularVelocity;
    }

    private void ApplyMotionType(PhysicsBody pb)
    {
        PhysicsWorld.CatchUp(pb);
        var body = pb.body;
        if (isKinematicValue)
        {
            body.MotionType = MotionType.Kinematic;
            pb.isDynamic = false;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            pb.isDynamic = true;
            PhysicsWorld.SetMass(pb, massValue);
            body.Velocity = pb.kinematicVelocity;
            body.AngularVelocity = pb.kinematicAngularVelocity;
        }
        pb.hasMoveTarget = false;
        RefilterBody(pb);
    }

    private static void RefilterBody(PhysicsBody pb)
    {
        pb.body.ClearContactCache();
        pb.body.SetActivationState(true);
    }

    private void ApplyDamping()
    {
        if (pbody is not { } pb)
            return;
        var dt = gameObject.runtime?.time.fixedDeltaTime ?? 0.02f;
        pb.body.Damping = (Math.Clamp(dragValue * dt, 0f, 1f), Math.Clamp(angularDragValue * dt, 0f, 1f));
    }

    private static MotionAxes MotionOf(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
            m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
            m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
            m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
            m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
            m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
            m &= ~MotionAxes.AngularZ;
        return m;
    }
}
