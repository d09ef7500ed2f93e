/*
 * Turns a string into positioned glyphs in two passes over shared line buffers. BreakLines splits
 * the text into index ranges and widths through EndLine; Compute then decides how many lines to
 * show, aligns them and emits glyphs. Under best fit, BestFit first probes sizes with Fits, which
 * runs the same BreakLines and overwrites the same buffers. The results stay readable until the
 * next Compute, which overwrites them in place.
 */
using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>
/// Places the glyphs of a string in a rect: line breaks at spaces and around Chinese characters, alignment,
/// truncation and best fit. Positions are glyph baseline origins in the rect's units, from its bottom-left corner.
/// Buffers are reused, so laying out again allocates nothing once they have grown.
/// </summary>
public sealed class TextLayout
{
    /// <summary>One placed glyph: its code point and baseline origin.</summary>
    public readonly record struct Glyph(int codepoint, Vector2 position);

    private Glyph[] glyphs = new Glyph[64];
    private int[] lineStart = new int[8];
    private int[] lineEnd = new int[8];
    private float[] lineWidth = new float[8];
    /// <summary>
    /// Lines found by the last BreakLines; exceeds lineCount when Compute truncates.
    /// </summary>
    private int lines;
    /// <summary>
    /// Set when a line had to be cut where no break was allowed; Fits rejects such a size when
    /// wrapping.
    /// </summary>
    private bool forcedBreak;

    public int glyphCount { get; private set; }

    public ReadOnlySpan<Glyph> Glyphs => glyphs.AsSpan(0, glyphCount);

    /// <summary>The font size used (differs from the asked size under best fit).</summary>
    public float fontSize { get; private set; }

    public int lineCount { get; private set; }

    /// <summary>Width of the widest shown line and height of the shown lines.</summary>
    public Vector2 size { get; private set; }

    /// <summary>Some lines did not fit and were dropped.</summary>
    public bool truncated { get; private set; }

    /// <summary>Chinese, Japanese and Korean characters and full-width forms: a line may break before or after them.</summary>
    public static bool IsWide(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFE30 and <= 0xFE4F
            or >= 0xFF00 and <= 0xFF60 or >= 0xFFE0 and <= 0xFFE6 or >= 0x20000 and <= 0x3FFFF;

    // Closing punctuation stays at the end of the line before it.
    private static bool NoBreakBefore(int cp) => cp is '，' or '。' or '！' or '？' or '、' or '；' or '：' or '）' or '」' or '』' or '》' or ',' or '.' or '!' or '?' or ')' or '%';

    public void Compute(string text, in TextSettings s, IFontMetrics metrics)
    {
        text ??= "";
        var size = s.fontSize;
        if (s.bestFit)
            size = BestFit(text, s, metrics);
        fontSize = size;
        var maxWidth = s.horizontalOverflow == HorizontalWrapMode.Wrap ? s.rectSize.X : float.PositiveInfinity;
        // Needed even after best fit, since the last size probed may not be the one chosen.
        BreakLines(text, size, maxWidth, metrics);
        var lh = metrics.lineHeight * size * s.lineSpacing;
        var ascent = metrics.ascent * size;
        var extent = (metrics.ascent + metrics.descent) * size;
        var shown = lines;
        // The first line is shown even if it is too tall. With a line height of 48, an extent of
        // 44 and a rect 100 high, two lines need 48 + 44 = 92 and fit, while three need 140, so
        // two are shown.
        if (s.verticalOverflow == VerticalWrapMode.Truncate && lines > 1)
        {
            shown = 1;
            while (shown < lines && shown * lh + extent <= s.rectSize.Y + 1e-3f)
                shown++;
        }
        truncated = shown < lines;
        lineCount = shown;
        var blockHeight = shown == 0 ? 0f : (shown - 1) * lh + extent;

        // Relies on TextAnchor listing its values row by row, three to a row: MiddleRight is 5,
        // giving column 2 and row 1.
        var column = (int)s.alignment % 3;
        var row = (int)s.alignment / 3;
        // Y grows upwards, so this is the upper edge of the block. A block 60 high centred in a
        // rect of 100 has its top at 80, leaving 20 above and below.
        var top = row switch
        {
            0 => s.rectSize.Y,
            1 => (s.rectSize.Y + blockHeight) * 0.5f,
            _ => blockHeight,
        };
        var widest = 0f;
        glyphCount = 0;
        for (var l = 0; l < shown; l++)
        {
            var w = lineWidth[l];
            widest = MathF.Max(widest, w);
            var x = column switch
            {
                0 => 0f,
                1 => (s.rectSize.X - w) * 0.5f,
                _ => s.rectSize.X - w,
            };
            var y = top - ascent - l * lh;
            for (var i = lineStart[l]; i < lineEnd[l];)
            {
                var cp = CodepointAt(text, i, out var len);
                i += len;
                var advance = metrics.Advance(cp) * size;
                // Spaces move the pen but produce no glyph, so glyphCount can be smaller than the
                // number of characters.
                if (!IsSpace(cp))
                    AddGlyph(new Glyph(cp, new Vector2(x, y)));
                x += advance;
            }
        }
        this.size = new Vector2(widest, blockHeight);
    }

    /// <summary>The largest whole size in [min, max] whose lines fit the rect without breaking inside a word.</summary>
    private float BestFit(string text, in TextSettings s, IFontMetrics metrics)
    {
        // Limits are forced to at least 1 and into order, so a maximum below the minimum yields
        // the minimum. The minimum is also returned when no size fits.
        var lo = Math.Max(1, s.minSize);
        var hi = Math.Max(lo, s.maxSize);
        var wrap = s.horizontalOverflow == HorizontalWrapMode.Wrap;
        while (lo < hi)
        {
            // Rounds up so the search ends: with lo 10 and hi 11, rounding down would give 10
            // again and a fit would leave lo unchanged.
            var mid = (lo + hi + 1) / 2;
            if (Fits(text, mid, s, wrap, metrics))
                lo = mid;
            else
                hi = mid - 1;
        }
        return lo;
    }

    /// <summary>
    /// Leaves the line buffers holding the probed size, and measures all lines, not only those
    /// truncation would show.
    /// </summary>
    private bool Fits(string text, float size, in TextSettings s, bool wrap, IFontMetrics metrics)
    {
        BreakLines(text, size, wrap ? s.rectSize.X : float.PositiveInfinity, metrics);
        if (wrap && forcedBreak)
            return false;
        var height = lines == 0 ? 0f : (lines - 1) * metrics.lineHeight * size * s.lineSpacing + (metrics.ascent + metrics.descent) * size;
        if (height > s.rectSize.Y + 1e-3f)
            return false;
        for (var l = 0; l < lines; l++)
        {
            if (lineWidth[l] > s.rectSize.X + 1e-3f)
                return false;
        }
        return true;
    }

    private void BreakLines(string text, float size, float maxWidth, IFontMetrics metrics)
    {
        lines = 0;
        forcedBreak = false;
        var start = 0;
        var i = 0;
        var x = 0f;
        var breakAt = -1; // index where a new line may start
        while (i < text.Length)
        {
            var cp = CodepointAt(text, i, out var len);
            if (cp == '\n')
            {
                EndLine(text, start, i, size, metrics);
                i += len;
                start = i;
                x = 0f;
                breakAt = -1;
                continue;
            }
            var advance = metrics.Advance(cp) * size;
            var wide = IsWide(cp);
            // A break before this character is allowed at a space or a wide character, except
            // closing punctuation; never at the line's first character, which would make an empty
            // line.
            if (i > start && (wide && !NoBreakBefore(cp) || IsSpace(cp)))
                breakAt = i;
            // Spaces may hang past the edge because EndLine trims them. The first character of a
            // line is accepted even if too wide, so each line makes progress.
            if (x + advance > maxWidth + 1e-3f && i > start && !IsSpace(cp))
            {
                // Falls back to cutting right before the character that overflows when the line
                // has no break point.
                var at = breakAt > start ? breakAt : i;
                if (breakAt <= start)
                    forcedBreak = true;
                EndLine(text, start, at, size, metrics);
                // Goes back to the break, so characters after it are measured again on the new
                // line.
                i = at;
                while (i < text.Length && text[i] == ' ')
                    i++;
                start = i;
                x = 0f;
                breakAt = -1;
                continue;
            }
            x += advance;
            i += len;
            if (wide && i < text.Length && !NoBreakBefore(CodepointAt(text, i, out _)))
                breakAt = i;
        }
        // Empty text still yields one empty line, and a final newline adds one: "a\n" gives two
        // lines.
        if (start < text.Length || lines == 0 || text.Length > 0 && text[^1] == '\n')
            EndLine(text, start, text.Length, size, metrics);
    }

    private void EndLine(string text, int start, int end, float size, IFontMetrics metrics)
    {
        // Trailing spaces are dropped from the range and the width, so they do not shift centred
        // or right-aligned lines.
        while (end > start && IsSpace(text[end - 1]))
            end--;
        var w = 0f;
        for (var i = start; i < end;)
        {
            var cp = CodepointAt(text, i, out var len);
            w += metrics.Advance(cp) * size;
            i += len;
        }
        // The three arrays share one index and must grow together.
        if (lines == lineStart.Length)
        {
            Array.Resize(ref lineStart, lines * 2);
            Array.Resize(ref lineEnd, lines * 2);
            Array.Resize(ref lineWidth, lines * 2);
        }
        lineStart[lines] = start;
        lineEnd[lines] = end;
        lineWidth[lines] = w;
        lines++;
    }

    private void AddGlyph(Glyph g)
    {
        if (glyphCount == glyphs.Length)
            Array.Resize(ref glyphs, glyphs.Length * 2);
        glyphs[glyphCount++] = g;
    }

    private static bool IsSpace(int cp) => cp is ' ' or '\t' or '\r' or 0x3000;

    /// <summary>
    /// Joins a surrogate pair into one code point of length 2; an unpaired surrogate is returned as
    /// it is with length 1, so callers still advance.
    /// </summary>
    internal static int CodepointAt(string s, int i, out int length)
    {
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(s[i], s[i + 1]);
        }
        length = 1;
        return s[i];
    }
}
