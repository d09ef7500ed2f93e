/*
 * Checks the hose effect's sampled curve and the bulge that travels along it. Straight supplies a
 * hose of length 10 on the Z axis, so a bulge offset converts directly to a Z position. The theory
 * then checks offset, speed and thickness, and the second test bends the hose and moves its end to
 * compare the two ways of placing the bulge.
 */
using System.Numerics;
using NozzleRush.Engine.Testing;

namespace NozzleRush.Engine.Tests.Effects;

public sealed class HoseTests
{
    // A straight hose from the base at z 0 to the nozzle at z 10, ends pointing along the line, no sag.
    private static Hose Straight(GameHarness game)
    {
        Hose? hose = null;
        game.LoadScene("s", () =>
        {
            var b = new GameObject("HoseBase").transform;
            var n = new GameObject("Nozzle").transform;
            n.position = new Vector3(0, 0, 10);
            hose = new GameObject("Hose").AddComponent<Hose>();
            hose.start = b;
            hose.end = n;
            hose.startDirection = Vector3.UnitZ;
            hose.endDirection = -Vector3.UnitZ;
            hose.sag = 0f;
        });
        // The scene callback has already run when LoadScene returns, so the hose is set by now.
        return hose!;
    }

    /// <summary>
    /// The offset counts from the nozzle end, so Z is 10 · (1 - offset). Speed adds to it per
    /// second at 60 frames a second, and only when animated: -0.5 + 2 · 0.5 s gives 0.5 and Z 5,
    /// while 0.77 stays at Z 2.3 despite its speed. In the last row 0.4 - 0.5 runs past the nozzle
    /// and Z holds at 10.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f, false, 0, 7f)]
    [InlineData(0.77f, 4f, false, 30, 2.3f)]
    [InlineData(-0.5f, 2f, true, 30, 5f)]
    [InlineData(0.4f, -0.3f, true, 60, 9f)]
    [InlineData(0.4f, -0.5f, true, 60, 10f)]
    public void The_bulge_sits_at_its_offset_and_moves_at_its_speed(float offset, float speed, bool animate, int frames, float expectedZ)
    {
        using var game = new GameHarness();
        var hose = Straight(game);
        hose.SetBulge(offset, speed, animate);
        game.Step(frames);
        Assert.Equal(expectedZ, hose.bulgePosition.Z, 2);
        Assert.Equal(10f, hose.length, 2);
        if (!hose.bulgeVisible)
            return;
        // The thickest sample is the one nearest the bulge.
        var thickest = 0;
        for (var i = 1; i < hose.pointCount; i++)
        {
            if (hose.GetRadius(i) > hose.GetRadius(thickest))
                thickest = i;
        }
        // Radii exist only at the sample points, so the match is allowed to be off by one
        // segment's length.
        Assert.True(MathF.Abs(hose.GetPoint(thickest).Z - expectedZ) <= 10f / hose.segments, $"thickest at {hose.GetPoint(thickest).Z}");
        Assert.True(hose.GetRadius(thickest) > hose.radius * 1.5f);
    }

    [Fact]
    public void The_hose_follows_moving_ends_and_the_curve_flag_paces_the_bulge_by_length()
    {
        using var game = new GameHarness();
        var hose = Straight(game);
        hose.sag = 0.3f;
        hose.startDirection = new Vector3(0, -1, 1);
        hose.SetBulge(0.5f, 0f, false);
        game.Step();
        hose.end!.position = new Vector3(3, 1, 8);
        // The points are brought up to date by a step, so the moved end is read only after one.
        game.Step();
        Assert.Equal(new Vector3(3, 1, 8), hose.GetPoint(hose.pointCount - 1));
        Assert.Equal(Vector3.Zero, hose.GetPoint(0));
        Assert.True(hose.GetPoint(hose.pointCount / 2).Y < 0f, "a sagging hose droops below its ends");

        var byLength = hose.bulgePosition;
        var half = 0f;
        for (var i = 1; i < hose.pointCount && Vector3.Distance(hose.GetPoint(i - 1), byLength) > 1e-3f; i++)
            half += Vector3.Distance(hose.GetPoint(i - 1), hose.GetPoint(i));
        hose.bulgeFollowCurve = false;
        // Read without a step in between: the position answers to the flag at once.
        var byParameter = hose.bulgePosition;
        Assert.True(Vector3.Distance(byLength, byParameter) > 0.05f);
        // A straight line is never longer than the curve between the same points, so half the
        // hose's length bounds the distance from the base.
        Assert.InRange(Vector3.Distance(Vector3.Zero, byLength), 0.1f, hose.length / 2f + 0.01f);
    }
}
