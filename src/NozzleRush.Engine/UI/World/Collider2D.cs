using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>
/// A flat touch target in its object's local x–y plane (z = 0), hit by rays through a camera at a touch point.
/// It takes no part in 3D physics.
/// </summary>
public abstract class Collider2D : Behaviour
{
    /// <summary>Centre of the shape in the object's local units.</summary>
    public Vector2 offset;

    public bool isTrigger;

    /// <summary>True when a point of the local plane lies inside the shape.</summary>
    public abstract bool ContainsLocal(Vector2 localPoint);

    /// <summary>True when a world point, projected along local z onto the shape's plane, lies inside it.</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        var local = Vector3.Transform(new Vector3(worldPoint, transform.position.Z), transform.worldToLocalMatrix);
        return ContainsLocal(new Vector2(local.X, local.Y));
    }

    protected override void OnEnable() => Physics2D.Colliders.Add(this);

    protected override void OnDisable() => Physics2D.Colliders.Remove(this);
}
