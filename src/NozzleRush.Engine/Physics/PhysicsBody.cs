using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Dynamics;

namespace NozzleRush.Engine;

/// <summary>
/// One Jitter2 body and the engine objects behind it: a rigid body with its compound colliders, a character
/// controller, or a single static collider.
/// </summary>
internal sealed class PhysicsBody
{
    public readonly RigidBody body;
    // Given when the body comes into the world (see PhysicsWorld.NewBody); a body made ahead waits without them.
    public int id;
    public Rigidbody? rigidbody;
    public CharacterController? controller;
    public Transform transform = null!;
    public readonly List<Collider> colliders = new(1);
    public readonly List<ColliderShape> shapes = new(1);

    // Filter state read by worker threads during a step; written only between steps.
    public bool detectCollisions = true;
    public bool isDynamic;
    public int jointCount;

    public bool shapesDirty;
    public int collidersAhead; // colliders given their shapes ahead in this body (see PhysicsWorld.MakeBodiesAhead)
    // While settling (see PhysicsWorld.SettleSleepTime): steps since it came into the world, and where it was.
    public int settleAge;
    public Vector3 settleFrom;
    public Quaternion settleFromRotation;
    public int listIndex = -1;
    public int depth;
    public int syncedVersion = int.MinValue;
    public Vector3 syncedScale;

    /// <summary>Bumped on every shape rebuild; joints compare it to know their anchors moved.</summary>
    public int rebuildCount;

    /// <summary>From the transform's origin to the centre of mass, in the transform's rotation frame.</summary>
    public Vector3 centerOffset;

    /// <summary>A kinematic target for this step (MovePosition, MoveRotation, controller motion).</summary>
    public bool hasMoveTarget;
    public bool written; // its transform was written back this step
    public Vector3 movePosition;
    public Quaternion moveRotation;

    /// <summary>Velocity a kinematic body moved with in the last step; it keeps it when it turns dynamic.</summary>
    public Vector3 kinematicVelocity;
    public Vector3 kinematicAngularVelocity;

    /// <summary>
    /// A kinematic body with no shapes and nothing dynamic jointed to it (a standing enemy's bone) is not posed in
    /// Jitter2 as its transform moves: nothing can touch it, and posing wakes it, so it would be stepped for nothing.
    /// The pose it would have is kept here and given to the body when anything reads or needs it
    /// (<see cref="PhysicsWorld.CatchUp"/>).
    /// </summary>
    public bool poseBehind;
    public Vector3 behindPosition;
    public Quaternion behindRotation;

    public readonly Action<Arbiter> beginCollide;
    public readonly Action<Arbiter> endCollide;

    public PhysicsBody(PhysicsWorld world, RigidBody body)
    {
        this.body = body;
        body.Tag = this;
        // One delegate per body, made once; each arbiter is reported through its first body only.
        beginCollide = arbiter =>
        {
            if (arbiter.Body1 == this.body)
                world.OnBeginCollide(arbiter);
        };
        endCollide = arbiter =>
        {
            if (arbiter.Body1 == this.body)
                world.OnEndCollide(arbiter);
        };
        body.BeginCollide += beginCollide;
        body.EndCollide += endCollide;
    }

    /// <summary>Makes this the body of <paramref name="transform"/>'s rigid body, controller or static collider.</summary>
    public void Assign(int id, Transform transform, Rigidbody? rigidbody, CharacterController? controller)
    {
        this.id = id;
        this.transform = transform;
        this.rigidbody = rigidbody;
        this.controller = controller;
        depth = 0;
        for (var t = transform.parent; t is not null; t = t.parent)
            depth++;
    }

    public bool isStatic => rigidbody is null && controller is null;

    [MethodImpl(HotPath.JitCompiled)]
    public Vector3 TransformOrigin() => (Vector3)body.Position - Vector3.Transform(centerOffset, (Quaternion)body.Orientation);
}
