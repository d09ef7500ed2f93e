using System.Numerics;

namespace NozzleRush.Engine;

public enum TweenAnimationType
{
    Move,
    Rotate,
    Scale,
    PunchPosition,
    PunchRotation,
    PunchScale,
    ShakePosition,
    ShakeRotation,
    ShakeScale,
}

/// <summary>What a <see cref="TweenAnimation"/> plays; set in content, inline or through a <see cref="TweenPreset"/>.</summary>
[Serializable]
public sealed class TweenSettings
{
    public TweenAnimationType type;

    /// <summary>Target (local position, Euler angles or scale), or the strength of a punch or shake.</summary>
    public Vector3 value;

    /// <summary>Move, rotate or scale by <see cref="value"/> rather than to it.</summary>
    public bool relative;

    public float duration = 1f;
    public float delay;
    public Ease ease = Ease.OutQuad;

    /// <summary>1 plays once; −1 loops forever.</summary>
    public int loops = 1;

    public LoopType loopType = LoopType.Restart;

    /// <summary>Swings (punch) or jolts per second (shake).</summary>
    public int vibrato = 10;

    /// <summary>Shake only: 0 jolts along the strength, 180 in any direction.</summary>
    public float randomness = 90f;

    public bool autoPlay = true;

    public bool unscaledTime;
}

/// <summary>A tween animation kept as its own content document and shared by components.</summary>
public sealed class TweenPreset : Asset
{
    public TweenSettings settings = new();
}
