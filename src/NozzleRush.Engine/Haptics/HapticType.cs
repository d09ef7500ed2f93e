namespace NozzleRush.Engine;

/// <summary>The named strengths of a one-shot vibration.</summary>
public enum HapticType
{
    LightImpact,
    MediumImpact,
    HeavyImpact,
    Success,
    Warning,
    Failure,
    Selection,
}

/// <summary>One vibration that was played: its kind, strength 0…1, and the frame and unscaled time it came.</summary>
public readonly record struct HapticEvent(HapticType type, float strength, int frame, double time);
