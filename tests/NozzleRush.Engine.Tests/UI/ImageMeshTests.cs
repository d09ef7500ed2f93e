/*
 * Builds the triangle mesh of an image and checks it by geometry: covered area, centroid, vertex
 * positions and texture coordinates. Build sets up an image, lets the caller configure it and runs
 * UIMeshBuilder on a given pixel rect, so the expected numbers depend on that rect and not on the
 * layout. Centroid and AreaOf then measure the triangles, and RadialSquareArea supplies the
 * reference area for radial fills. The last test builds no mesh and checks the colour a button
 * gives its image.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Engine.Tests.UI;

public sealed class ImageMeshTests
{
    /// <summary>
    /// Placed away from the origin and not square, so a mesh that ignored the offset or swapped the
    /// axes would not match: x runs from 100 to 500 and y from 200 to 400.
    /// </summary>
    private static readonly Rect Px = new(100, 200, 400, 200);

    /// <summary>
    /// The setup runs before the mesh is built, as the builder reads the image's settings at that
    /// moment. The harness is disposed on return, so callers work with the finished mesh alone.
    /// </summary>
    private static (UIMesh mesh, Image image) Build(Action<Image> setup, Rect? px = null, float unitScale = 1f)
    {
        using var game = UIFixture.Harness();
        var canvas = UIFixture.Canvas();
        var image = UIFixture.Centered(canvas.transform, "Image", Vector2.Zero, new Vector2(400, 200)).gameObject.AddComponent<Image>();
        setup(image);
        var mesh = new UIMesh();
        new UIMeshBuilder().Build(image, px ?? Px, unitScale, mesh);
        return (mesh, image);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.3f)]
    [InlineData(FillMethod.Horizontal, 1, 0.7f)]
    [InlineData(FillMethod.Vertical, 0, 0.25f)]
    [InlineData(FillMethod.Vertical, 1, 0.9f)]
    [InlineData(FillMethod.Radial360, 0, 0.1f)]
    [InlineData(FillMethod.Radial360, 2, 0.5f)]
    [InlineData(FillMethod.Radial360, 3, 0.625f)]
    [InlineData(FillMethod.Radial360, 1, 0.999f)]
    public void A_filled_square_covers_its_fill_amount(FillMethod method, int origin, float amount)
    {
        // A square, so a radial sweep's share of the angle is its share of the area at every multiple of 45°.
        var square = new Rect(0, 0, 300, 300);
        var (mesh, _) = Build(i =>
        {
            i.type = ImageType.Filled;
            i.fillMethod = method;
            i.fillOrigin = origin;
            i.fillAmount = amount;
        }, square);
        // The origin plays no part in the expected value: a square looks the same from each edge,
        // so only the amount matters.
        var expected = method == FillMethod.Radial360 ? RadialSquareArea(300f, amount) : 300f * 300f * amount;
        Assert.Equal(expected, mesh.Area(), expected * 1e-3f + 1f);
    }

    // Area of a square's sweep from an edge midpoint: exact geometry, independent of the builder's wedges.
    private static float RadialSquareArea(float side, float amount)
    {
        var h = side / 2f;
        var area = 0f;
        var remaining = amount * 360f;
        var angle = 0f; // from the start edge's midpoint; each 45° step crosses one half edge
        while (remaining > 1e-4f)
        {
            // Stops at the next multiple of 45° so that each step stays on one half edge, where
            // one formula holds. An amount of 0.625 is 225°, or five full steps of 11250 each:
            // 56250, which is 0.625 of 90000.
            var step = MathF.Min(45f - angle % 45f, remaining);
            var a0 = angle % 45f * Mathf.Deg2Rad;
            var a1 = (angle % 45f + step) * Mathf.Deg2Rad;
            // Even half-edges run from the midpoint to a corner, odd ones back to a midpoint.
            var even = (int)(angle / 45f) % 2 == 0;
            // Each piece is a triangle with height h and a base cut off by two tangents. On odd
            // half edges the angle is measured back from the next midpoint, so the tangents are
            // mirrored. An amount of 0.1 is 36°, a single even piece of 0.5 × 150² × tan 36°,
            // about 8174.
            area += even ? 0.5f * h * h * (MathF.Tan(a1) - MathF.Tan(a0)) : 0.5f * h * h * (MathF.Tan(MathF.PI / 4 - a0) - MathF.Tan(MathF.PI / 4 - a1));
            angle += step;
            remaining -= step;
        }
        return area;
    }

    /// <summary>
    /// The last two values are signs: 1 puts the centroid left of or below the centre (100, 100),
    /// and −1 puts it right of or above it. The first row fills the square from (0, 0) to (100,
    /// 100), so its centroid is near (50, 50) and both signs are 1.
    /// </summary>
    [Theory]
    [InlineData(0, true, 1f, 1f)]   // from the bottom, clockwise: a quarter goes to the bottom-left
    [InlineData(0, false, -1f, 1f)] // anticlockwise: bottom-right
    [InlineData(2, true, -1f, -1f)] // from the top, clockwise: top-right
    [InlineData(1, true, -1f, 1f)]  // from the right, clockwise: bottom-right
    public void A_radial_quarter_lies_in_the_expected_quadrant(int origin, bool clockwise, float expectLeft, float expectBelow)
    {
        var square = new Rect(0, 0, 200, 200);
        var (mesh, _) = Build(i =>
        {
            i.type = ImageType.Filled;
            i.fillMethod = FillMethod.Radial360;
            i.fillOrigin = origin;
            i.fillClockwise = clockwise;
            i.fillAmount = 0.25f;
        }, square);
        var c = Centroid(mesh);
        Assert.True(MathF.Sign(100f - c.X) == MathF.Sign(expectLeft), $"centroid {c}");
        Assert.True(MathF.Sign(100f - c.Y) == MathF.Sign(expectBelow), $"centroid {c}");
    }

    [Fact]
    public void Fill_amount_zero_draws_nothing_and_a_plain_image_ignores_it()
    {
        var (empty, _) = Build(i =>
        {
            i.type = ImageType.Filled;
            i.fillAmount = 0f;
        });
        Assert.Equal(0, empty.indexCount);
        // This image keeps its default type, so the zero amount must have no effect and the full
        // 80000 is drawn.
        var (plain, _) = Build(i => i.fillAmount = 0f);
        Assert.Equal(400f * 200f, plain.Area(), 1f);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(20f, 1f)]
    [InlineData(40f, 2f)] // radius in canvas units, scaled to pixels
    [InlineData(500f, 1f)] // clamped to half the short side: a pill
    public void A_rounded_rectangle_loses_its_corners(float radius, float unitScale)
    {
        var (mesh, _) = Build(i => i.cornerRadius = radius, unitScale: unitScale);
        // Rounding a corner removes r² − πr²/4, so four corners remove (4 − π)r². Radius 40 at
        // scale 2 gives r = 80 and an area of about 74506; the 1% tolerance leaves room for arcs
        // drawn as straight segments.
        var r = MathF.Min(radius * unitScale, 100f);
        var expected = 400f * 200f - (4f - MathF.PI) * r * r;
        Assert.Equal(expected, mesh.Area(), expected * 0.01f);
    }

    [Fact]
    public void An_outline_rings_the_fill_without_overlapping_it()
    {
        var (mesh, image) = Build(i =>
        {
            i.cornerRadius = 30f;
            i.outlineWidth = 8f;
            i.color = Color.white;
            i.outlineColor = Color.red;
        });
        var total = 400f * 200f - (4f - MathF.PI) * 30f * 30f;
        Assert.Equal(total, mesh.Area(), total * 0.01f);
        // The outline lies inside the rect, so the fill shrinks by 8 on each side to 384 × 184 and
        // its corner radius drops from 30 to 22.
        var inner = (400f - 16f) * (200f - 16f) - (4f - MathF.PI) * 22f * 22f;
        Assert.Equal(inner, AreaOf(mesh, Color.white), inner * 0.01f);
    }

    [Fact]
    public void Nine_slice_borders_keep_their_size_and_map_to_the_sprite_borders()
    {
        var sprite = Sprite.FromPixels("panel", 64, 64, new byte[64 * 64 * 4], new Vector4(16, 16, 16, 16));
        var (mesh, _) = Build(i =>
        {
            i.sprite = sprite;
            i.type = ImageType.Sliced;
        }, unitScale: 0.5f);
        // Nine cells of two triangles with three indices each: 54.
        Assert.Equal(9 * 2 * 3, mesh.indexCount);
        var xs = new SortedSet<float>();
        foreach (var v in mesh.Vertices)
        {
            xs.Add(v.position.X);
            // A border of 16 at scale 0.5 is 8 pixels wide, so the inner edge is at 108 and must
            // sample the sprite at 16 / 64 = 0.25.
            if (v.position.X == 108f)
                Assert.Equal(0.25f, v.uv.X, 4);
        }
        Assert.Equal(new[] { 100f, 108f, 492f, 500f }, xs);
        Assert.Equal(400f * 200f, mesh.Area(), 1f);
    }

    [Fact]
    public void A_button_tints_its_image_by_state()
    {
        using var game = UIFixture.Harness();
        var canvas = UIFixture.Canvas();
        var button = UIFixture.Button(canvas.transform, "Button", Vector2.Zero, new Vector2(200, 100));
        var image = button.GetComponent<Image>()!;
        image.color = new Color(1f, 0.5f, 0f);
        // In the normal state the tint leaves the image's colour as it is; the disabled colour is
        // multiplied in and does not replace it.
        Assert.Equal(image.color, image.drawColor);
        button.interactable = false;
        Assert.Equal(image.color * button.colors.disabledColor, image.drawColor);
    }

    /// <summary>
    /// Averages the triangle centres weighted by area, so the way the shape is cut up does not
    /// shift the result. The mesh must cover some area, as a zero total would divide by zero.
    /// </summary>
    private static Vector2 Centroid(UIMesh mesh)
    {
        var sum = Vector2.Zero;
        var area = 0f;
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            var a = v[idx[i]].position;
            var b = v[idx[i + 1]].position;
            var c = v[idx[i + 2]].position;
            var t = MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
            sum += (a + b + c) / 3f * t;
            area += t;
        }
        return sum / area;
    }

    private static float AreaOf(UIMesh mesh, Color color)
    {
        var area = 0f;
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            // The first vertex decides for the whole triangle, so this holds only while fill and
            // outline share no triangle.
            if (v[idx[i]].color != color)
                continue;
            var a = v[idx[i]].position;
            var b = v[idx[i + 1]].position;
            var c = v[idx[i + 2]].position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return area;
    }
}
