namespace NozzleRush.Engine;

/// <summary>How a canvas turns its reference resolution into a scale for the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>The whole reference area fits in the window; spare room widens or heightens the canvas.</summary>
    Expand,

    /// <summary>The reference area covers the window; part of it may fall outside.</summary>
    Shrink,

    /// <summary>Blends the width and height ratios geometrically by <see cref="Canvas.matchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>One canvas unit is one pixel times <see cref="Canvas.constantScale"/>.</summary>
    ConstantPixelSize,
}
