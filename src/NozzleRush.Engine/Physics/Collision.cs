using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>
/// What a contact callback receives about the other side. One instance is refilled for every enter, stay and exit
/// callback, so it is valid only during the callback: copy what you keep (the other object, the points).
/// </summary>
public sealed class Collision
{
    internal ContactPoint[] contactBuffer = new ContactPoint[4];

    /// <summary>The other collider.</summary>
    public Collider? collider { get; internal set; }

    /// <summary>The other collider's rigid body, if it has one.</summary>
    public Rigidbody? rigidbody { get; internal set; }

    /// <summary>The other collider's object.</summary>
    public GameObject? gameObject => collider?.gameObject;

    /// <summary>The other rigid body's transform, else the other collider's.</summary>
    public Transform? transform => rigidbody is { } rb ? rb.transform : collider?.transform;

    /// <summary>Relative linear velocity of the two bodies at first contact, before the solver acted (other minus this).</summary>
    public Vector3 relativeVelocity { get; internal set; }

    public int contactCount { get; internal set; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)contactCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the contact has {contactCount} points");
        return contactBuffer[index];
    }

    /// <summary>A copy of the contact points (allocates; prefer <see cref="GetContact"/>).</summary>
    public ContactPoint[] contacts => contactBuffer.AsSpan(0, contactCount).ToArray();
}
