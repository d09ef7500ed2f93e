/*
 * Pins the text of a row of health pips, and that equal arguments return the same string object.
 */
namespace NozzleRush.Tests.Game;

public sealed class HealthPipsTests
{
    /// <summary>
    /// Hits left are capped at full, zero or less gives no text, and somewhere above 8 full hits
    /// the row gives way to one pip and a number.
    /// </summary>
    [Theory]
    [InlineData(3, 3, "■■■")]
    [InlineData(1, 3, "■□□")]
    [InlineData(2, 2, "■■")]
    [InlineData(5, 2, "■■")]
    [InlineData(0, 3, "")]
    [InlineData(-1, -1, "")]
    [InlineData(7, 8, "■■■■■■■□")]
    [InlineData(9, 12, "■ 9")]
    public void Hits_left_are_filled_pips_and_hits_taken_hollow_ones(int left, int full, string expected)
    {
        Assert.Equal(expected, HealthPips.Of(left, full));
    }

    [Fact]
    public void A_row_is_made_once_so_showing_it_again_allocates_nothing()
    {
        Assert.Same(HealthPips.Of(2, 4), HealthPips.Of(2, 4));
    }
}
