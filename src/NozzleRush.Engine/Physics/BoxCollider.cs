/*
 * Supplies the Jitter2 box for a collider, either newly made or resized in place. Both routes take
 * their dimensions from Size, so they agree for the same scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace NozzleRush.Engine;

/// <summary>A box of <see cref="size"/> around <see cref="Collider.center"/>, scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField]
    private Vector3 sizeValue = Vector3.One;

    [ContentRange(0, 10_000)]
    public Vector3 size
    {
        get => sizeValue;
        set
        {
            sizeValue = value;
            Changed();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        var size = Size(scale);
        return new BoxShape(size.X, size.Y, size.Z);
    }

    internal override bool ResizePrimitive(RigidBodyShape primitive, Vector3 scale)
    {
        // Another kind of shape is left untouched, and false tells the caller so.
        if (primitive is not BoxShape box)
            return false;
        box.Size = Size(scale);
        return true;
    }

    /// <summary>
    /// Positive drops the sign and enforces a minimum: size (2, 0, 1) at scale (-1, 1, 3) gives (2,
    /// 0.0001, 3).
    /// </summary>
    private JVector Size(Vector3 scale) =>
        new(Positive(sizeValue.X * scale.X), Positive(sizeValue.Y * scale.Y), Positive(sizeValue.Z * scale.Z));
}
