using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace NozzleRush.Engine;

/// <summary>
/// The Jitter2 shape of one collider: its primitive placed in the body's frame. The filter fields are plain copies
/// written only between steps, because the broad-phase filter reads them from worker threads.
/// </summary>
internal sealed class ColliderShape(Collider collider, RigidBodyShape primitive, Vector3 offset, Quaternion rotation)
    : TransformedShape(primitive, offset, JMatrix.CreateFromQuaternion(rotation))
{
    public readonly Collider collider = collider;
    public PhysicsBody owner = null!;
    public bool isTrigger;
    public int layer;

    /// <summary>Shape offset in the body's frame before the centre-of-mass shift.</summary>
    public Vector3 offset = offset;

    /// <summary>Rotation in the body's frame, primitive rotation included.</summary>
    public Quaternion rotation = rotation;

    /// <summary>The primitive's own turn (a capsule along x or z) within the collider's frame.</summary>
    public Quaternion primitiveRotation = Quaternion.Identity;

    /// <summary>The collider's size or kind changed: the primitive must be made again.</summary>
    public bool stale;

    /// <summary>
    /// Gives a kept shape (and its primitive) new Jitter2 ids, taken where a new shape would take them. Ids order
    /// contact pairs, so a shape that comes back with its old ones would make the physics differ from a new shape's.
    /// </summary>
    public void RenewIds()
    {
        JitterInternals.ShapeId(OriginalShape) = World.RequestId();
        JitterInternals.ShapeId(this) = World.RequestId();
    }
}
