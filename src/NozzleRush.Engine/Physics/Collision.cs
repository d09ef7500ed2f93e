using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>What a contact callback receives about the other side.</summary>
public sealed class Collision
{
    public Collider? collider { get; internal set; }

    public GameObject? gameObject => collider?.gameObject;

    public Transform? transform => collider?.transform;

    /// <summary>Relative velocity of the two bodies at first contact, before the solver acted.</summary>
    public Vector3 relativeVelocity { get; internal set; }
}
