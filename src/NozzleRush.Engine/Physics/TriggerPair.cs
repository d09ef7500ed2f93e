namespace NozzleRush.Engine;

/// <summary>A trigger and a collider inside it, with the step that last saw them overlap.</summary>
internal struct TriggerPair
{
    public Collider trigger;
    public Collider other;
    public int seenStep;
}
