namespace NozzleRush;

/// <summary>Something a breaking object sets off (a gem generator).</summary>
public interface TriggerableObject
{
    void Trigger();
}
