using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>A disc; under a non-uniform scale it becomes the matching ellipse.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    public override bool ContainsLocal(Vector2 localPoint) => Vector2.DistanceSquared(localPoint, offset) <= radius * radius;
}
