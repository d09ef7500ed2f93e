namespace NozzleRush.Engine;

/// <summary>What a layer is playing: the state, its normalized time (1 per clip length, growing past 1 as it loops) and its clip length.</summary>
public readonly record struct AnimatorStateInfo(string name, float normalizedTime, float length, bool loop)
{
    public bool IsName(string stateName) => string.Equals(name, stateName, StringComparison.Ordinal);
}
