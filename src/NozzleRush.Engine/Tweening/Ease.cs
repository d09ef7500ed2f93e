namespace NozzleRush.Engine;

/// <summary>How a tween's progress maps to its value. <see cref="Unset"/> means the default, <see cref="OutQuad"/>.</summary>
public enum Ease
{
    Unset,
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Every second loop runs backwards.</summary>
    Yoyo,
}
