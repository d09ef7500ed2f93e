namespace NozzleRush.Engine;

/// <summary>Discrete, or continuous (swept) detection for fast bodies such as bullets and missiles.</summary>
public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
    ContinuousDynamic,
    ContinuousSpeculative,
}
