/*
 * Pins down spherical blending of vectors: the direction turns by a share of the angle while the
 * length blends linearly, with the awkward inputs (opposite directions, a zero vector) covered
 * separately.
 */
using System.Numerics;

namespace NozzleRush.Engine.Tests.Core;

public sealed class VectorSlerpTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    [InlineData(2f, 90f)] // clamped
    [InlineData(-1f, 0f)]
    public void The_direction_turns_by_the_share_of_the_angle_and_the_length_follows(float t, float degrees)
    {
        var a = new Vector3(0, 0, 2);
        var b = new Vector3(4, 0, 0);
        var v = Vectors.Slerp(a, b, t);
        Assert.Equal(degrees, Vectors.Angle(a, v), 2);
        // The length runs from 2 to 4 with the clamped share: 3 at t 0.5, and 4 at both t 1 and t
        // 2.
        Assert.Equal(2f + 2f * Math.Clamp(t, 0f, 1f), v.Length(), 3);
        Assert.True(v.Y == 0f || MathF.Abs(v.Y) < 1e-5f, "stays in the plane of the two");
    }

    [Fact]
    public void Opposite_directions_turn_about_an_axis_across_and_end_on_the_target()
    {
        var half = Vectors.Slerp(Vector3.UnitZ, -Vector3.UnitZ, 0.5f);
        Assert.Equal(90f, Vectors.Angle(Vector3.UnitZ, half), 2);
        Assert.Equal(1f, half.Length(), 4);
        Assert.Equal(180f, Vectors.Angle(Vector3.UnitZ, Vectors.Slerp(Vector3.UnitZ, -Vector3.UnitZ, 1f)), 1);
        // Repeated along Y because a turning axis fixed at Y would be parallel to this input and
        // leave it unturned.
        Assert.Equal(90f, Vectors.Angle(Vector3.UnitY, Vectors.Slerp(Vector3.UnitY, -Vector3.UnitY, 0.5f)), 2);
    }

    [Fact]
    public void A_zero_vector_blends_linearly()
    {
        // A zero vector has no direction to turn from, so halfway to (0, 0, 2) is plainly (0, 0,
        // 1).
        Assert.Equal(new Vector3(0, 0, 1), Vectors.Slerp(Vector3.Zero, new Vector3(0, 0, 2), 0.5f));
    }
}
