namespace NozzleRush.Engine;

/// <summary>What a tween writes to.</summary>
internal enum TweenTarget
{
    Float,
    Vector,
    Color,
    LocalPosition,
    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,
    LocalScale,

    /// <summary>Local Euler angles interpolated as numbers, so relative turns may pass 180°.</summary>
    LocalEuler,

    /// <summary>Local rotation by the shortest way to an absolute orientation.</summary>
    LocalRotation,
}

internal enum TweenShape
{
    /// <summary>From the start value to the end value along the ease.</summary>
    Lerp,

    /// <summary>A decaying swing about the start value toward the strength and back.</summary>
    Punch,

    /// <summary>Decaying random jolts about the start value within the strength.</summary>
    Shake,
}
