using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace NozzleRush.Engine;

/// <summary>
/// Base of the joints: ties this object's rigid body to <see cref="connectedBody"/> (or to the world when that is
/// empty) at <see cref="anchor"/>. The joint is made from the poses the two bodies have when both are simulated,
/// and made again when a body's shape or centre of mass changes (for a ragdoll whose bone colliders switch on).
/// </summary>
public abstract class Joint : Component
{
    /// <summary>The other body; empty: the joint holds to the world.</summary>
    public Rigidbody? connectedBody;

    /// <summary>The joint's point in this object's local space.</summary>
    public Vector3 anchor;

    /// <summary>The main axis in this object's local space (the hinge axis, or a character joint's twist axis).</summary>
    public Vector3 axis = Vector3.UnitX;

    /// <summary>Let the two joined bodies collide with each other (ragdoll neighbours usually must not).</summary>
    public bool enableCollision;

    private readonly List<Constraint> built = [];
    // Constraints this joint made and removed, made again in place of new ones (a ragdoll's joints are remade as
    // its bones' colliders switch on).
    private readonly List<Constraint> removed = new(4);
    private PhysicsBody? builtOwn;
    private PhysicsBody? builtOther;
    private int builtOwnVersion;
    private int builtOtherVersion;
    private Rigidbody? builtConnected;

    protected override void OnEnable() => PhysicsWorld.For(gameObject.runtime!).JointLive(this);

    protected override void OnDisable() => PhysicsWorld.For(gameObject.runtime!).JointDead(this);

    /// <summary>Makes the Jitter2 constraints again if a body came, went or was rebuilt since.</summary>
    internal void Refresh(PhysicsWorld world)
    {
        var own = GetComponent<Rigidbody>()?.pbody;
        var other = connectedBody is { } cb && EngineObject.IsAlive(cb) ? cb.pbody : null;
        var waiting = own is null || (connectedBody is not null && other is null);
        if (!waiting && built.Count > 0 && own == builtOwn && other == builtOther && connectedBody == builtConnected
            && own!.rebuildCount == builtOwnVersion && (other is null || other.rebuildCount == builtOtherVersion) && AllValid())
            return;
        Release(world);
        if (waiting)
            return;
        // Built from the bodies' poses: a bone left behind takes its pose first.
        PhysicsWorld.CatchUp(own!);
        if (other is not null)
            PhysicsWorld.CatchUp(other);
        var b1 = own!.body;
        var b2 = other?.body ?? world.jitter.NullBody;
        Build(world.jitter, b1, b2, worldAnchor, worldAxis, built);
        removed.Clear();
        JitterInternals.RoomForConnections(b1);
        if (other is not null)
            JitterInternals.RoomForConnections(b2);
        builtOwn = own;
        builtOther = other;
        builtConnected = connectedBody;
        builtOwnVersion = own.rebuildCount;
        builtOtherVersion = other?.rebuildCount ?? 0;
        if (other is not null && !enableCollision)
            world.AddJointPair(own, other);
    }

    internal Vector3 worldAnchor => transform.TransformPoint(anchor);

    internal Vector3 worldAxis =>
        Vector3.Normalize(transform.TransformDirection(axis.LengthSquared() > 0f ? Vector3.Normalize(axis) : Vector3.UnitX));

    /// <summary>Removes the constraints this joint made (Jitter2 already dropped them if a body went).</summary>
    internal void Release(PhysicsWorld world)
    {
        for (var i = 0; i < built.Count; i++)
        {
            if (built[i].IsValid)
                world.jitter.Remove(built[i]);
            removed.Add(built[i]);
        }
        built.Clear();
        if (builtOwn is not null && builtOther is not null && !enableCollision)
            world.RemoveJointPair(builtOwn, builtOther);
        builtOwn = null;
        builtOther = null;
        builtConnected = null;
    }

    private bool AllValid()
    {
        for (var i = 0; i < built.Count; i++)
        {
            if (!built[i].IsValid)
                return false;
        }
        return true;
    }

    /// <summary>A new constraint of type <typeparamref name="T"/>, in an object this joint made before if it has one.</summary>
    private protected T NewConstraint<T>(Jitter2.World world, RigidBody body1, RigidBody body2) where T : Constraint, new()
    {
        T? reuse = null;
        for (var i = 0; i < removed.Count; i++)
        {
            if (removed[i] is T match)
            {
                reuse = match;
                removed.RemoveAt(i);
                break;
            }
        }
        return JitterInternals.CreateConstraint(world, body1, body2, reuse);
    }

    /// <summary>Creates the constraints between <paramref name="body1"/> (this object's) and <paramref name="body2"/>.</summary>
    internal abstract void Build(Jitter2.World world, RigidBody body1, RigidBody body2, Vector3 worldAnchor, Vector3 worldAxis, List<Constraint> into);
}
