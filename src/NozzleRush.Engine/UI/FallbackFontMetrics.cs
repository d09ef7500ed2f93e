namespace NozzleRush.Engine;

/// <summary>Fixed metrics for runs without fonts: Latin letters half an em wide, Chinese and other wide characters one em.</summary>
public sealed class FallbackFontMetrics : IFontMetrics
{
    public static readonly FallbackFontMetrics Instance = new();

    public float Advance(int codepoint) => codepoint == ' ' ? 0.28f : TextLayout.IsWide(codepoint) ? 1f : 0.56f;

    public float ascent => 0.92f;

    public float descent => 0.24f;

    public float lineHeight => 1.2f;

    public int version => 0;
}
