using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>Where a ray met a 2D collider; converts to false when nothing was hit.</summary>
public readonly record struct RaycastHit2D(Collider2D? collider, Vector3 point, float distance)
{
    public Transform? transform => collider?.transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}
