/*
 * Checks how a canvas turns the window size into a scale factor, and how anchors, pivot, anchored
 * position and size delta become a rect on screen. Each test opens a harness of a given window
 * size, builds its objects in it and reads the layout straight after, with no frame stepped in
 * between. Screen coordinates start at the bottom-left with y pointing up, and the expected
 * numbers rest on a 1080 × 1920 reference area. The later tests nest rects to show that a parent's
 * size, pivot and scale carry into its children.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Engine.Tests.UI;

public sealed class CanvasLayoutTests
{
    /// <summary>
    /// The two candidate scales are width / 1080 and height / 1920. For 1280 × 720 these are 1.185
    /// and 0.375: Expand takes the smaller, so the whole reference area fits, and Shrink takes the
    /// larger. ConstantPixelSize ignores both.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaleMode.Expand, 540, 960, 0.5f)]
    [InlineData(CanvasScaleMode.Expand, 1080, 1920, 1f)]
    [InlineData(CanvasScaleMode.Expand, 1280, 720, 0.375f)] // landscape: the height limits
    [InlineData(CanvasScaleMode.Expand, 540, 1920, 0.5f)] // tall: the width limits
    [InlineData(CanvasScaleMode.Shrink, 1280, 720, 1.185185f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 2160, 960, 1f)] // geometric mean of 2 and 0.5
    [InlineData(CanvasScaleMode.ConstantPixelSize, 1280, 720, 1f)]
    public void Canvas_scale_follows_the_window(CanvasScaleMode mode, int width, int height, float expected)
    {
        using var game = UIFixture.Harness(width, height);
        var canvas = UIFixture.Canvas();
        canvas.scaleMode = mode;
        Assert.Equal(expected, canvas.scaleFactor, 4);
        // The canvas size is the window measured in canvas units, so scale times size gives the
        // window back: 1280 / 0.375 is about 3413.33 units across.
        Assert.Equal(width / expected, canvas.size.X, 2);
        Assert.Equal(height / expected, canvas.size.Y, 2);
    }

    /// <summary>
    /// The anchors mark out a part of the parent, sizeDelta is added to that part's size, and the
    /// position moves the pivot from its matching point there. In the last row the anchors span x 0
    /// to 540, so the pivot's point is 0.25 × 540 = 135; moved by 30 it is 165, and the left edge
    /// is 165 − 135 = 30.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected screen rect at 1080 × 1920
        { "centred", new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(200, 100), new Rect(440, 910, 200, 100) },
        { "centred, moved", new(0.5f), new(0.5f), new(0.5f), new(100, -50), new(200, 100), new Rect(540, 860, 200, 100) },
        { "bottom-left corner, pivot at its corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(200, 100), new Rect(10, 20, 200, 100) },
        { "top-right corner, pivot at its corner", Vector2.One, Vector2.One, Vector2.One, new(-10, -20), new(200, 100), new Rect(870, 1800, 200, 100) },
        { "top-right anchor, centred pivot", Vector2.One, Vector2.One, new(0.5f), Vector2.Zero, new(200, 100), new Rect(980, 1870, 200, 100) },
        { "stretched, 40 in from every edge", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-80, -80), new Rect(40, 40, 1000, 1840) },
        { "top strip", new(0, 1), Vector2.One, new(0.5f, 1), Vector2.Zero, new(0, 300), new Rect(0, 1620, 1080, 300) },
        { "left half, pivot off-centre", Vector2.Zero, new(0.5f, 1), new(0.25f, 0.5f), new(30, 0), Vector2.Zero, new Rect(30, 0, 540, 1920) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_position_and_size_place_the_rect(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, Rect expected)
    {
        using var game = UIFixture.Harness();
        var canvas = UIFixture.Canvas();
        var rt = UIFixture.Rect(canvas.transform, name, anchorMin, anchorMax, pivot, position, sizeDelta);
        AssertRect(expected, rt.screenRect);
        Assert.Equal(expected.width, rt.rect.width, 3);
        // The local rect has its origin at the pivot, so its left edge is negative by the pivot's
        // share of the width: −135 for the row with pivot 0.25 and width 540.
        Assert.Equal(-pivot.X * expected.width, rt.rect.x, 3);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void A_layout_keeps_its_proportions_at_any_window_size(int width, int height)
    {
        using var game = UIFixture.Harness(width, height);
        var canvas = UIFixture.Canvas();
        var panel = UIFixture.Centered(canvas.transform, "Panel", new Vector2(0, 200), new Vector2(800, 1000));
        var button = UIFixture.Centered(panel.transform, "Button", new Vector2(0, -350), new Vector2(400, 120));
        // At 1280 × 720 the scale is 0.375, so the panel is 300 × 375 with its centre 75 pixels
        // above the middle, and the button's centre is 131.25 pixels below the panel's.
        var s = canvas.scaleFactor;
        var p = panel.screenRect;
        var b = button.screenRect;
        // Sizes scale uniformly with the canvas; the panel stays centred with its offset scaled the same way.
        AssertRect(new Rect(width / 2f - 400 * s, height / 2f + 200 * s - 500 * s, 800 * s, 1000 * s), p);
        Assert.Equal(400f / 120f, b.width / b.height, 3);
        Assert.Equal(p.center.X, b.center.X, 2);
        Assert.Equal(p.center.Y - 350 * s, b.center.Y, 2);
        // The whole 1080 × 1920 reference area fits the window.
        Assert.True(1080 * s <= width + 0.01f && 1920 * s <= height + 0.01f);
    }

    [Fact]
    public void Children_lay_out_in_their_parent_and_follow_its_scale_about_the_pivot()
    {
        using var game = UIFixture.Harness();
        var canvas = UIFixture.Canvas();
        var panel = UIFixture.Rect(canvas.transform, "Panel", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(400, 400));
        // A plain object between the panel and the child passes the panel's rect through.
        var holder = new GameObject("Holder", panel.transform);
        // Anchor and pivot are both the top-right corner, so the child ends at the panel's corner
        // (500, 500) and starts at (400, 450).
        var child = UIFixture.Rect(holder.transform, "Child", Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(100, 50));
        AssertRect(new Rect(400, 450, 100, 50), child.screenRect);

        // The panel's pivot is its bottom-left corner, so (100, 100) stays put while everything
        // else moves halfway towards it: the child's corner goes from (500, 500) to (300, 300).
        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        AssertRect(new Rect(100, 100, 200, 200), panel.screenRect);
        AssertRect(new Rect(250, 275, 50, 25), child.screenRect);
    }

    [Fact]
    public void Local_position_is_the_pivot_relative_to_the_parent_pivot_and_sets_the_anchored_position()
    {
        using var game = UIFixture.Harness();
        var canvas = UIFixture.Canvas();
        var panel = UIFixture.Rect(canvas.transform, "Panel", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400, 400));
        var child = UIFixture.Rect(panel.transform, "Child", Vector2.One, Vector2.One, new Vector2(0.5f), new Vector2(-50, -50), new Vector2(100, 100));
        Assert.Equal(new Vector3(350, 350, 0), child.localPosition);
        // The anchor lies at (400, 400) from the panel's pivot, so writing the local position must
        // give an anchored position of 10 − 400 and 20 − 400. The rect then starts half its size
        // before the pivot, at (−40, −30).
        child.localPosition = new Vector3(10, 20, 0);
        Assert.Equal(new Vector2(-390, -380), child.anchoredPosition);
        AssertRect(new Rect(-40, -30, 100, 100), child.screenRect);
    }

    [Fact]
    public void Without_a_canvas_a_rect_lays_out_in_screen_pixels()
    {
        // The window is half the reference size, so a canvas scale of 0.5 would show up here if
        // one were applied.
        using var game = UIFixture.Harness(540, 960);
        var go = new GameObject("Loose");
        var rt = go.AddComponent<RectTransform>();
        rt.SetFill();
        AssertRect(new Rect(0, 0, 540, 960), rt.screenRect);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(
            MathF.Abs(expected.x - actual.x) < 0.01f && MathF.Abs(expected.y - actual.y) < 0.01f
            && MathF.Abs(expected.width - actual.width) < 0.01f && MathF.Abs(expected.height - actual.height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
