namespace NozzleRush.Engine;

/// <summary>
/// Widths and line metrics of the UI font, in ems (multiples of the font size). The window host answers from the
/// fonts it loaded; headless runs use <see cref="FallbackFontMetrics"/>. Asking for a code point tells the host it is
/// needed, so a host may load its glyph later and bump <see cref="version"/>.
/// </summary>
public interface IFontMetrics
{
    float Advance(int codepoint);

    /// <summary>Height above the baseline.</summary>
    float ascent { get; }

    /// <summary>Depth below the baseline (positive).</summary>
    float descent { get; }

    /// <summary>Distance between the baselines of two lines.</summary>
    float lineHeight { get; }

    /// <summary>Changes whenever any answer above may have changed; cached layouts compare it.</summary>
    int version { get; }
}
