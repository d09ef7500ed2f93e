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
        var r = Positive(radiusValue * sideScale);
        var h = MathF.Abs(heightValue * axisScale);
        return Capsule(r, h);
    }

    /// <summary>Jitter2's capsule length is the straight part between the caps.</summary>
    internal static RigidBodyShape Capsule(float radius, float totalHeight) =>
        new CapsuleShape(radius, MathF.Max(totalHeight - 2f * radius, 0f));
}
