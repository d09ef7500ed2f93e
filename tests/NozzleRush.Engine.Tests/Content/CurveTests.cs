namespace NozzleRush.Engine.Tests.Content;

public sealed class CurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]     // held before the first key
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]  // flat tangents: Hermite smooth step, symmetric at the middle
    [InlineData(0.25f, 0.15625f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1.5f)]  // linear segment: tangents equal to the slope
    [InlineData(2f, 2f)]
    [InlineData(2.5f, 2f)]    // infinite out tangent: a step held until the next key
    [InlineData(9f, 5f)]      // held after the last key
    public void Evaluates_hermite_between_keys_and_clamps_outside(float time, float expected)
    {
        var curve = new AnimationCurve(
            new Keyframe(0, 0),
            new Keyframe(1, 1, 0, 1),
            new Keyframe(2, 2, 1, float.PositiveInfinity),
            new Keyframe(3, 5));
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void An_empty_curve_is_zero_and_a_linear_curve_is_a_line()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
        var line = AnimationCurve.Linear(0, 10, 2, 20);
        Assert.Equal(12.5f, line.Evaluate(0.5f), 4);
        Assert.Equal(17.5f, line.Evaluate(1.5f), 4);
    }
}
