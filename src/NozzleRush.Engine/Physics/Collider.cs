namespace NozzleRush.Engine;

/// <summary>Base of the physics shapes. Physics fills in shapes, bodies and queries.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and takes no part in collisions.</summary>
    public bool isTrigger;
}
