/*
 * Pins down how TextLayout wraps, aligns, truncates and sizes text, and when a Text label reuses a
 * layout it has already computed. The layout tests call Compute with hand-worked sizes and read
 * back glyph positions, line counts or the chosen font size. They share one fallback metrics
 * instance, so expected numbers follow from its em widths. The label test instead builds a real
 * canvas and passes in metrics that count how often they are asked, which makes a repeated layout
 * visible.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Engine.Tests.UI;

/// <summary>Text layout with the fixed fallback metrics: Latin 0.56 em, space 0.28 em, Chinese 1 em, lines 1.2 em.</summary>
public sealed class TextLayoutTests
{
    private static readonly IFontMetrics M = FallbackFontMetrics.Instance;

    /// <summary>
    /// Turns a layout back into strings, top line first: y grows upwards, so the dictionary sorts
    /// baselines in descending order. Spaces leave no glyph, which is why the expected strings read
    /// "TAPTOSTART" and "LEVEL3".
    /// </summary>
    private static string[] Lines(string text, TextSettings s)
    {
        var layout = new TextLayout();
        layout.Compute(text, s, M);
        // Rebuild each line's text from glyph rows (same baseline y).
        var rows = new SortedDictionary<float, string>(Comparer<float>.Create((a, b) => b.CompareTo(a)));
        foreach (var g in layout.Glyphs)
        {
            // The key is an exact float, so a line comes back whole only if its glyphs share the
            // identical y. The first glyph of a line finds no entry and starts from null.
            rows.TryGetValue(g.position.Y, out var row);
            rows[g.position.Y] = (row ?? "") + char.ConvertFromUtf32(g.codepoint);
        }
        return [.. rows.Values];
    }

    /// <summary>
    /// At size 20 a Latin letter takes 11.2 px and a Chinese character 20 px. So 40 px holds three
    /// letters (33.6) but not four (44.8), and 130 px holds six characters (120) but not the comma
    /// after them.
    /// </summary>
    [Theory]
    [InlineData("TAP TO START", 60f, new[] { "TAP", "TO", "START" })] // 11.2 px a letter at size 20: "TAP TO" is 61.6
    [InlineData("TAP TO START", 1000f, new[] { "TAPTOSTART" })]
    [InlineData("点击开始游戏", 45f, new[] { "点击", "开始", "游戏" })] // Chinese breaks between any two characters
    [InlineData("没有视频广告，稍后再试", 130f, new[] { "没有视频广", "告，稍后再试" })] // a comma never starts a line: it takes its character along
    [InlineData("LEVEL 3 关卡", 95f, new[] { "LEVEL3", "关卡" })]
    [InlineData("one\ntwo", 1000f, new[] { "one", "two" })]
    [InlineData("ABCDEFGHIJ", 40f, new[] { "ABC", "DEF", "GHI", "J" })] // a word longer than the line breaks inside
    public void Wrapping_breaks_at_spaces_and_between_Chinese_characters(string text, float width, string[] expected)
    {
        // Vertical overflow keeps lines from being dropped, so the result depends on the width
        // alone.
        Assert.Equal(expected, Lines(text, new TextSettings(20f, new Vector2(width, 1000f), verticalOverflow: VerticalWrapMode.Overflow)));
    }

    /// <summary>
    /// "HELLO" is 56 px wide, so x is 0, 72 or 144 in a 200 px rect. One line is 1.16 em high (0.92
    /// above the baseline, 0.24 below), which puts the baselines at 81.6, 43.2 and 4.8 from the
    /// bottom.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 100f - 0.92f * 20f)]
    [InlineData(TextAnchor.MiddleCenter, (200f - 5 * 0.56f * 20f) / 2f, 50f + 1.16f * 20f / 2f - 0.92f * 20f)]
    [InlineData(TextAnchor.LowerRight, 200f - 5 * 0.56f * 20f, 0.24f * 20f)]
    public void Alignment_places_the_first_baseline(TextAnchor anchor, float x, float baseline)
    {
        var layout = new TextLayout();
        layout.Compute("HELLO", new TextSettings(20f, new Vector2(200f, 100f), anchor), M);
        Assert.Equal(x, layout.Glyphs[0].position.X, 3);
        Assert.Equal(baseline, layout.Glyphs[0].position.Y, 3);
    }

    [Fact]
    public void Truncation_drops_lines_below_the_rect_but_keeps_the_first()
    {
        var layout = new TextLayout();
        // The first line takes 23.2 px and each further one 24, so two need 47.2. The rect below
        // is 48.2 high, and a third line would need 71.2.
        var twoLines = (0.92f + 0.24f) * 20f + 1.2f * 20f;
        layout.Compute("a\nb\nc\nd", new TextSettings(20f, new Vector2(100f, twoLines + 1f)), M);
        Assert.Equal(2, layout.lineCount);
        Assert.True(layout.truncated);
        layout.Compute("a\nb", new TextSettings(20f, new Vector2(100f, 1f)), M);
        Assert.Equal(1, layout.lineCount);
        layout.Compute("a\nb\nc\nd", new TextSettings(20f, new Vector2(100f, 1f), verticalOverflow: VerticalWrapMode.Overflow), M);
        Assert.Equal(4, layout.lineCount);
    }

    /// <summary>
    /// The expected size is the limit rounded down: 300 / 4.48 = 66.9 gives 66, and 40 / 1.16 =
    /// 34.5 gives 34. "NO THANKS" on one line (4.76 em) would stop at 25, so 35 proves that
    /// wrapping is tried too.
    /// </summary>
    [Theory]
    [InlineData("SETTINGS", 300f, 100f, 66)] // width-bound: 8 × 0.56 × s ≤ 300
    [InlineData("OK", 300f, 40f, 34)] // height-bound: 1.16 × s ≤ 40
    [InlineData("NO THANKS", 120f, 200f, 35)] // wraps to two lines; "THANKS" (3.36 em) bounds it, never broken mid-word
    [InlineData("钻石不足", 1000f, 5f, 10)] // nothing fits: the minimum
    public void Best_fit_picks_the_largest_size_that_fits(string text, float width, float height, int expected)
    {
        var layout = new TextLayout();
        layout.Compute(text, new TextSettings(20f, new Vector2(width, height), bestFit: true, minSize: 10, maxSize: 200), M);
        Assert.Equal(expected, layout.fontSize);
    }

    [Fact]
    public void A_label_lays_out_again_only_when_something_changed()
    {
        using var game = UIFixture.Harness();
        var canvas = UIFixture.Canvas();
        var label = UIFixture.Centered(canvas.transform, "Label", Vector2.Zero, new Vector2(400, 100)).gameObject.AddComponent<Text>();
        label.text = "GEMS 10";
        var metrics = new CountingMetrics();
        label.GetLayout(new Vector2(400, 100), metrics);
        // The count never resets, so each check compares it with the last reading: unchanged means
        // the layout was reused, higher means it was computed again.
        var asked = metrics.calls;
        label.GetLayout(new Vector2(400, 100), metrics);
        Assert.Equal(asked, metrics.calls);
        label.text = "GEMS 11";
        // Seven characters give six glyphs, because the space has none.
        Assert.Equal(6, label.GetLayout(new Vector2(400, 100), metrics).glyphCount);
        Assert.True(metrics.calls > asked);
        asked = metrics.calls;
        metrics.version++; // new glyphs arrived in the font
        label.GetLayout(new Vector2(400, 100), metrics);
        Assert.True(metrics.calls > asked);
    }

    /// <summary>
    /// Gives every code point the same advance, since the test looks at how often it is asked and
    /// not at the widths.
    /// </summary>
    private sealed class CountingMetrics : IFontMetrics
    {
        public int calls;

        public float Advance(int codepoint)
        {
            calls++;
            return 0.5f;
        }

        public float ascent => 0.9f;

        public float descent => 0.2f;

        public float lineHeight => 1.2f;

        public int version { get; set; }
    }
}
