/*
 * A rectangle aligned to the object's local axes and centred on offset; points exactly on an edge
 * count as inside.
 */
using System.Numerics;

namespace NozzleRush.Engine;

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    public override bool ContainsLocal(Vector2 localPoint)
    {
        var d = localPoint - offset;
        return MathF.Abs(d.X) <= size.X * 0.5f && MathF.Abs(d.Y) <= size.Y * 0.5f;
    }
}
