using System.Numerics;
using Jitter2.Collision.Shapes;

namespace NozzleRush.Engine;

/// <summary>
/// A capsule of total <see cref="height"/> (caps included) along local x, y or z (<see cref="direction"/> 0, 1, 2).
/// The axis scale stretches the height, the larger of the other two the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField]
    private float radiusValue = 0.5f;

    [SerializeField]
    private float heightValue = 2f;

    [SerializeField]
    private int directionValue = 1;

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

    [ContentRange(0, 10_000)]
    public float height
    {
        get => heightValue;
        set
        {
            heightValue = value;
            Changed();
        }
    }

    /// <summary>0: along x, 1: along y, 2: along z.</summary>
    public int direction
    {
        get => directionValue;
        set
        {
            if (value is < 0 or > 2)
                throw new ArgumentOutOfRangeException(nameof(value), value, "a capsule's direction is 0 (x), 1 (y) or 2 (z)");
            directionValue = value;
            Changed();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion rotation)
    {
        var (r, h) = Extents(scale, out rotation);
        return Capsule(r, h);
    }

    internal override bool ResizePrimitive(RigidBodyShape primitive, Vector3 scale)
    {
        var (r, h) = Extents(scale, out _);
        return Resize(primitive, r, h);
    }

    /// <summary>Radius and whole height at world scale <paramref name="scale"/>, and the turn from Jitter2's y axis.</summary>
    private (float radius, float height) Extents(Vector3 scale, out Quaternion rotation)
    {
        var a = new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        float axisScale, sideScale;
        switch (directionValue)
        {
            case 0:
                axisScale = a.X;
                sideScale = MathF.Max(a.Y, a.Z);
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
                break;
            case 2:
                axisScale = a.Z;
                sideScale = MathF.Max(a.X, a.Y);
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                break;
            default:
                axisScale = a.Y;
                sideScale = MathF.Max(a.X, a.Z);
                rotation = Quaternion.Identity;
                break;
        }
        return (Positive(radiusValue * sideScale), MathF.Abs(heightValue * axisScale));
    }

    /// <summary>Jitter2's capsule length is the straight part between the caps.</summary>
    internal static RigidBodyShape Capsule(float radius, float totalHeight) =>
        new CapsuleShape(radius, MathF.Max(totalHeight - 2f * radius, 0f));

    /// <summary>Sizes a capsule made by <see cref="Capsule"/> as that would for the same arguments.</summary>
    internal static bool Resize(RigidBodyShape primitive, float radius, float totalHeight)
    {
        if (primitive is not CapsuleShape capsule)
            return false;
        capsule.Radius = radius;
        capsule.Length = MathF.Max(totalHeight - 2f * radius, 0f);
        return true;
    }
}
