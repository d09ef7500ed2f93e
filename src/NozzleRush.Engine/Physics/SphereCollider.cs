/*
 * Turns a serialized radius and the object's scale into a Jitter2 sphere, built new or resized in
 * place; both routes size it through the same helper, so they agree.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace NozzleRush.Engine;

/// <summary>A sphere; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField]
    private float radiusValue = 0.5f;

    [ContentRange(0, 10_000)]
    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            Changed();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        return new SphereShape(Radius(scale));
    }

    /// <summary>
    /// False, with the shape left untouched, when it is not a sphere.
    /// </summary>
    internal override bool ResizePrimitive(RigidBodyShape primitive, Vector3 scale)
    {
        if (primitive is not SphereShape sphere)
            return false;
        sphere.Radius = Radius(scale);
        return true;
    }

    /// <summary>
    /// Mirrored axes count by magnitude: radius 0.5 at scale (1, -3, 2) passes 0.5 × 3 = 1.5 to
    /// Positive.
    /// </summary>
    private float Radius(Vector3 scale) =>
        Positive(radiusValue * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))));
}
