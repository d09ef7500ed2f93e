namespace NozzleRush.Engine;

/// <summary>A trigger and a collider inside it, with the steps that first and last saw them overlap.</summary>
internal struct TriggerPair
{
    public Collider trigger;
    public Collider other;
    public int seenStep;
    public int enterStep;
}
