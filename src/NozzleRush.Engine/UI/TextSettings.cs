using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>Everything a text layout depends on besides the string and the font metrics.</summary>
public readonly record struct TextSettings(
    float fontSize,
    Vector2 rectSize,
    TextAnchor alignment = TextAnchor.UpperLeft,
    HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap,
    VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate,
    float lineSpacing = 1f,
    bool bestFit = false,
    int minSize = 10,
    int maxSize = 40);
