using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider? collider;

    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>The hit rigid body's transform, else the collider's.</summary>
    public readonly Transform? transform => rigidbody is { } rb ? rb.transform : collider?.transform;
}
