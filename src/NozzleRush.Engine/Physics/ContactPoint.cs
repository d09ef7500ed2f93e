using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>One point of a contact, seen from the receiving collider.</summary>
public struct ContactPoint
{
    /// <summary>World position of the contact.</summary>
    public Vector3 point;

    /// <summary>Points from the other collider toward this one.</summary>
    public Vector3 normal;

    /// <summary>Distance between the surfaces; negative while they overlap.</summary>
    public float separation;

    public Collider thisCollider;
    public Collider otherCollider;
}
