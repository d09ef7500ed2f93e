/*
 * Converts an Image into coloured, textured triangles appended to a UIMesh. Build fixes the final
 * rect, lets SetFillRegion describe the visible part as half-planes, then takes one of three
 * paths: a rounded shape without a sprite, a nine-slice grid, or a single textured quad. The paths
 * meet in EmitConvexWithUv, which clips each convex polygon against each region and hands the
 * result to Fan. The clipping state and uv rects are fields set per image, so they must be in
 * place before anything is emitted, and one builder cannot serve two builds at once.
 */
using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>
/// Turns images into triangles: plain and rounded rectangles with outlines, sprites, nine-slice sprites, and the
/// horizontal, vertical and radial fills, all as convex pieces clipped against the filled region. One builder is
/// reused for every image, so building allocates nothing once its buffers have grown.
/// </summary>
public sealed class UIMeshBuilder
{
    /// <summary>
    /// Also sizes the shape buffers: four corners of 13 points make 52.
    /// </summary>
    private const int MaxCornerSegments = 12;

    private struct PolyVertex(Vector2 p, Vector2 uv)
    {
        public Vector2 p = p;
        public Vector2 uv = uv;
    }

    // A convex part of the filled region: up to two half-planes n·p ≥ d.
    private struct Region
    {
        /// <summary>
        /// Only n1 and d1 count when planes is 1; n2 and d2 are then left at zero and must not be
        /// tested.
        /// </summary>
        public Vector2 n1, n2;
        public float d1, d2;
        public int planes;
    }

    /// <summary>
    /// Scratch pair for clipping: Clip reads one and writes the other. EmitConvexWithUv may swap
    /// them, so neither keeps its contents between polygons.
    /// </summary>
    private PolyVertex[] polyA = new PolyVertex[128];
    private PolyVertex[] polyB = new PolyVertex[128];
    private readonly Vector2[] outerShape = new Vector2[4 * (MaxCornerSegments + 1)];
    private readonly Vector2[] innerShape = new Vector2[4 * (MaxCornerSegments + 1)];
    /// <summary>
    /// Four slots are enough for a full turn cut into wedges of 90°.
    /// </summary>
    private readonly Region[] regions = new Region[4];
    private int regionCount;
    /// <summary>
    /// When false, regions are ignored and polygons are emitted whole.
    /// </summary>
    private bool clipping;
    private Rect uvRectPx; // screen rect that the uv rect below maps onto
    private Rect uvRect;

    /// <summary>Appends the triangles of <paramref name="image"/> drawn over <paramref name="px"/> (screen pixels).</summary>
    /// <param name="unitScale">Pixels per canvas unit, for corner radii, outlines and nine-slice borders.</param>
    public void Build(Image image, Rect px, float unitScale, UIMesh mesh)
    {
        if (px.width <= 0f || px.height <= 0f)
            return;
        var tint = image.tintedBy is { } s && EngineObject.IsAlive(s) ? s.currentTint : Color.white;
        var fill = image.color * tint;
        var sprite = image.sprite;
        if (sprite is not null && image.preserveAspect && image.type != ImageType.Sliced)
            px = FitAspect(px, sprite.rect.size);

        // Must follow the aspect fit, so that the fill is measured over the shrunken rect and not
        // over the empty bars beside it.
        if (!SetFillRegion(image, px))
            return;

        if (sprite is null)
        {
            // A zero uv rect makes UvAt return zero for every point, so nothing is left over from
            // the previous sprite.
            uvRect = default;
            uvRectPx = px;
            BuildShape(px, image.cornerRadius * unitScale, image.outlineWidth * unitScale, fill, image.outlineColor * tint, mesh);
            return;
        }

        // A sprite whose size could not be read reports 0; at least 1 keeps the divisions below
        // finite.
        var tw = Math.Max(1, sprite.textureWidth);
        var th = Math.Max(1, sprite.textureHeight);
        var sr = sprite.rect;
        // A sliced image without borders falls through and is stretched as one quad.
        if (image.type == ImageType.Sliced && sprite.border != Vector4.Zero)
        {
            BuildSliced(px, sr, sprite.border, tw, th, unitScale, fill, mesh);
            return;
        }
        uvRectPx = px;
        uvRect = new Rect(sr.x / tw, sr.y / th, sr.width / tw, sr.height / th);
        Span<PolyVertex> quad = stackalloc PolyVertex[4];
        Quad(quad, px);
        EmitConvex(quad, fill, mesh);
    }

    /// <summary>
    /// Shrinks one side and centres the result. A square sprite in a 200×100 rect has aspect 1
    /// against 2, so the width becomes 100 and x moves right by 50. An empty sprite size leaves the
    /// rect unchanged, which avoids dividing by zero.
    /// </summary>
    private static Rect FitAspect(Rect px, Vector2 spriteSize)
    {
        if (spriteSize.X <= 0f || spriteSize.Y <= 0f)
            return px;
        var aspect = spriteSize.X / spriteSize.Y;
        if (px.width / px.height > aspect)
        {
            var w = px.height * aspect;
            return new Rect(px.x + (px.width - w) * 0.5f, px.y, w, px.height);
        }
        var h = px.width / aspect;
        return new Rect(px.x, px.y + (px.height - h) * 0.5f, px.width, h);
    }

    /// <summary>Sets up clipping for a filled image; false when nothing is left to draw.</summary>
    private bool SetFillRegion(Image image, Rect px)
    {
        regionCount = 0;
        clipping = false;
        if (image.type != ImageType.Filled)
            return true;
        var amount = Mathf.Clamp01(image.fillAmount);
        if (amount <= 0f)
            return false;
        // A full image needs no cutting, so it takes the cheaper path without clipping.
        if (amount >= 1f)
            return true;
        clipping = true;
        switch (image.fillMethod)
        {
            // Origin 1 fills from the right, other values from the left. For x = 10, width 100 and
            // amount 0.25, the right fill keeps x ≥ 85; the left fill keeps x ≤ 35, written as -x
            // ≥ -35 to suit the n·p ≥ d form.
            case FillMethod.Horizontal:
                AddRegion(image.fillOrigin == 1
                    ? new Region { n1 = new Vector2(1f, 0f), d1 = px.xMax - px.width * amount, planes = 1 }
                    : new Region { n1 = new Vector2(-1f, 0f), d1 = -(px.x + px.width * amount), planes = 1 });
                break;
            // The same along y: origin 1 keeps the upper part, other values the lower part.
            case FillMethod.Vertical:
                AddRegion(image.fillOrigin == 1
                    ? new Region { n1 = new Vector2(0f, 1f), d1 = px.yMax - px.height * amount, planes = 1 }
                    : new Region { n1 = new Vector2(0f, -1f), d1 = -(px.y + px.height * amount), planes = 1 });
                break;
            default:
                AddRadialRegions(image, px.center, amount);
                break;
        }
        return true;
    }

    private void AddRegion(Region r) => regions[regionCount++] = r;

    // The sweep is cut into wedges of at most 90°, each convex, so every piece stays convex after clipping.
    private void AddRadialRegions(Image image, Vector2 center, float amount)
    {
        // The mask keeps any origin in 0 to 3. Angles run counter-clockwise from the right with y
        // upwards, so 0 starts at the bottom, 1 at the right, 2 at the top and 3 at the left.
        var start = (image.fillOrigin & 3) switch
        {
            1 => 0f,
            2 => 90f,
            3 => 180f,
            _ => 270f,
        };
        var sweep = amount * 360f;
        // Counter-clockwise angles [a0, a1] per wedge; a clockwise fill sweeps backwards from the start.
        var from = image.fillClockwise ? start - sweep : start;
        // An amount of 0.6 sweeps about 216°, giving wedges of 90°, 90° and 36°. The small
        // tolerance avoids a sliver wedge from rounding, and the count check keeps within the
        // regions array.
        for (var done = 0f; done < sweep - 1e-4f && regionCount < 4; done += 90f)
        {
            var a0 = (from + done) * Mathf.Deg2Rad;
            var a1 = (from + MathF.Min(done + 90f, sweep)) * Mathf.Deg2Rad;
            var u0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var u1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            // Left of u0 and right of u1, seen from the centre.
            var n1 = new Vector2(-u0.Y, u0.X);
            var n2 = new Vector2(u1.Y, -u1.X);
            // For a wedge from 0° to 90°, n1 is about (0, 1) and n2 about (1, 0), which keeps the
            // points above and to the right of the centre. Both planes pass through the centre, so
            // their distances come from it.
            AddRegion(new Region { n1 = n1, d1 = Vector2.Dot(n1, center), n2 = n2, d2 = Vector2.Dot(n2, center), planes = 2 });
        }
    }

    private void BuildShape(Rect px, float radius, float outline, Color fill, Color outlineColor, UIMesh mesh)
    {
        // Limited to half the shorter side, so opposite corner arcs cannot overlap.
        radius = Math.Clamp(radius, 0f, MathF.Min(px.width, px.height) * 0.5f);
        // Larger corners get more segments, by square root: radius 16 gives 4 × 1.5 = 6, and
        // radius 100 would give 15 but is capped at 12. Half a pixel or less counts as a sharp
        // corner.
        var segments = radius <= 0.5f ? 0 : Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(radius) * 1.5f), 2, MaxCornerSegments);
        var count = RoundedRect(outerShape, px, radius, segments);
        if (outline <= 0f)
        {
            EmitShape(outerShape.AsSpan(0, count), fill, mesh);
            return;
        }
        // Outlines that meet in the middle leave no interior, so the whole shape takes the outline
        // colour and the inner rect never gets a negative size.
        if (outline * 2f >= MathF.Min(px.width, px.height))
        {
            EmitShape(outerShape.AsSpan(0, count), outlineColor, mesh);
            return;
        }
        var inner = new Rect(px.x + outline, px.y + outline, px.width - 2f * outline, px.height - 2f * outline);
        // Uses the outer segment count even if the inner radius drops to 0, where each corner's
        // points coincide. Both shapes then have the same number of points, and the ring below can
        // pair them by index.
        RoundedRect(innerShape, inner, MathF.Max(0f, radius - outline), segments);
        EmitShape(innerShape.AsSpan(0, count), fill, mesh);
        Span<PolyVertex> quad = stackalloc PolyVertex[4];
        // Joins each outer edge to its inner edge with a quad; the modulo closes the ring from the
        // last point to the first.
        for (var i = 0; i < count; i++)
        {
            var j = (i + 1) % count;
            quad[0] = new PolyVertex(outerShape[i], default);
            quad[1] = new PolyVertex(outerShape[j], default);
            quad[2] = new PolyVertex(innerShape[j], default);
            quad[3] = new PolyVertex(innerShape[i], default);
            EmitConvex(quad, outlineColor, mesh);
        }
    }

    /// <summary>Counter-clockwise outline of a rounded rectangle; the same point count for any radius at one segment count.</summary>
    private static int RoundedRect(Vector2[] into, Rect r, float radius, int segments)
    {
        // Sharp corners need one point each; otherwise the result has 4 × (segments + 1) points,
        // 28 for 6 segments.
        if (segments == 0)
        {
            into[0] = new Vector2(r.x, r.y);
            into[1] = new Vector2(r.xMax, r.y);
            into[2] = new Vector2(r.xMax, r.yMax);
            into[3] = new Vector2(r.x, r.yMax);
            return 4;
        }
        var n = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            var c = corner switch
            {
                0 => new Vector2(r.x + radius, r.y + radius),
                1 => new Vector2(r.xMax - radius, r.y + radius),
                2 => new Vector2(r.xMax - radius, r.yMax - radius),
                _ => new Vector2(r.x + radius, r.yMax - radius),
            };
            // Each corner covers a quarter turn and starts where the previous one ended: the
            // bottom-left arc runs from 180° to 270°, the bottom-right from 270° to 360°.
            var a0 = MathF.PI + corner * MathF.PI * 0.5f;
            for (var s = 0; s <= segments; s++)
            {
                var a = a0 + s * (MathF.PI * 0.5f) / segments;
                into[n++] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            }
        }
        return n;
    }

    private void EmitShape(ReadOnlySpan<Vector2> shape, Color color, UIMesh mesh)
    {
        Span<PolyVertex> poly = stackalloc PolyVertex[shape.Length];
        for (var i = 0; i < shape.Length; i++)
            poly[i] = new PolyVertex(shape[i], default);
        EmitConvex(poly, color, mesh);
    }

    private void BuildSliced(Rect px, Rect sr, Vector4 border, int tw, int th, float unitScale, Color fill, UIMesh mesh)
    {
        // Borders keep their size in canvas units (one sprite pixel per unit), shrunk evenly if the rect is too small.
        var left = border.X * unitScale;
        var bottom = border.Y * unitScale;
        var right = border.Z * unitScale;
        var top = border.W * unitScale;
        // Left and right borders of 20 each in a width of 30 give a factor of 0.75, so both become
        // 15 and the middle column vanishes. The two axes shrink independently.
        var fx = left + right > px.width ? px.width / (left + right) : 1f;
        var fy = bottom + top > px.height ? px.height / (bottom + top) : 1f;
        left *= fx;
        right *= fx;
        bottom *= fy;
        top *= fy;
        Span<float> xs = [px.x, px.x + left, px.xMax - right, px.xMax];
        Span<float> ys = [px.y, px.y + bottom, px.yMax - top, px.yMax];
        // Texture cuts use the unscaled borders, so a shrunken border still shows its whole strip
        // of the sprite, only squeezed.
        Span<float> us = [sr.x / tw, (sr.x + border.X) / tw, (sr.xMax - border.Z) / tw, sr.xMax / tw];
        Span<float> vs = [sr.y / th, (sr.y + border.Y) / th, (sr.yMax - border.W) / th, sr.yMax / th];
        Span<PolyVertex> quad = stackalloc PolyVertex[4];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                // Skips cells without area, such as a column whose border is 0 or a middle that
                // shrinking has used up.
                if (xs[i + 1] - xs[i] <= 0f || ys[j + 1] - ys[j] <= 0f)
                    continue;
                quad[0] = new PolyVertex(new Vector2(xs[i], ys[j]), new Vector2(us[i], vs[j]));
                quad[1] = new PolyVertex(new Vector2(xs[i + 1], ys[j]), new Vector2(us[i + 1], vs[j]));
                quad[2] = new PolyVertex(new Vector2(xs[i + 1], ys[j + 1]), new Vector2(us[i + 1], vs[j + 1]));
                quad[3] = new PolyVertex(new Vector2(xs[i], ys[j + 1]), new Vector2(us[i], vs[j + 1]));
                // Bypasses EmitConvex, whose single linear mapping would replace the separate
                // coordinates of each cell.
                EmitConvexWithUv(quad, fill, mesh);
            }
        }
    }

    /// <summary>
    /// Fills in corners counter-clockwise from the bottom-left; EmitConvex supplies the texture
    /// coordinates later.
    /// </summary>
    private void Quad(Span<PolyVertex> quad, Rect px)
    {
        quad[0] = new PolyVertex(new Vector2(px.x, px.y), default);
        quad[1] = new PolyVertex(new Vector2(px.xMax, px.y), default);
        quad[2] = new PolyVertex(new Vector2(px.xMax, px.yMax), default);
        quad[3] = new PolyVertex(new Vector2(px.x, px.yMax), default);
    }

    /// <summary>Emits a convex polygon, giving it texture coordinates from its place in the uv rect, clipped to the fill.</summary>
    private void EmitConvex(ReadOnlySpan<PolyVertex> poly, Color color, UIMesh mesh)
    {
        Span<PolyVertex> withUv = stackalloc PolyVertex[poly.Length];
        for (var i = 0; i < poly.Length; i++)
            withUv[i] = new PolyVertex(poly[i].p, UvAt(poly[i].p));
        EmitConvexWithUv(withUv, color, mesh);
    }

    /// <summary>
    /// Maps a point linearly from uvRectPx to uvRect: the middle of the screen rect gets the middle
    /// of the sprite's part of the texture.
    /// </summary>
    private Vector2 UvAt(Vector2 p)
    {
        if (uvRect.width == 0f && uvRect.height == 0f)
            return Vector2.Zero;
        var t = (p - uvRectPx.position) / uvRectPx.size;
        return uvRect.position + t * uvRect.size;
    }

    private void EmitConvexWithUv(ReadOnlySpan<PolyVertex> poly, Color color, UIMesh mesh)
    {
        if (!clipping)
        {
            Fan(poly, color, mesh);
            return;
        }
        for (var r = 0; r < regionCount; r++)
        {
            // Cutting a convex polygon with one line adds at most one point, so two planes add at
            // most two and the spare four cover it.
            EnsureCapacity(poly.Length + 4);
            // Copied afresh for each region, because clipping overwrites the scratch buffers.
            poly.CopyTo(polyA);
            var n = poly.Length;
            ref var region = ref regions[r];
            // The first cut lands in polyB. A second plane writes its cut back to polyA; otherwise
            // the arrays are swapped, so the result is in polyA either way.
            n = Clip(polyA, n, polyB, region.n1, region.d1);
            if (region.planes > 1 && n >= 3)
                n = Clip(polyB, n, polyA, region.n2, region.d2);
            else
                (polyA, polyB) = (polyB, polyA);
            // Fewer than three points means the polygon lies outside this region or only touches
            // it.
            if (n >= 3)
                Fan(polyA.AsSpan(0, n), color, mesh);
        }
    }

    /// <summary>
    /// Replaces the arrays without keeping their contents, so call it before copying a polygon in.
    /// </summary>
    private void EnsureCapacity(int n)
    {
        if (polyA.Length >= n)
            return;
        polyA = new PolyVertex[n * 2];
        polyB = new PolyVertex[n * 2];
    }

    /// <summary>Keeps the part of a convex polygon where n·p ≥ d (Sutherland–Hodgman), interpolating texture coordinates.</summary>
    private static int Clip(PolyVertex[] src, int count, PolyVertex[] dst, Vector2 n, float d)
    {
        // Walks the edges in order, so the output keeps the winding of the input; dst must be a
        // different array from src.
        var outCount = 0;
        for (var i = 0; i < count; i++)
        {
            var a = src[i];
            var b = src[(i + 1) % count];
            // Signed distances to the cutting line, scaled by the length of n; points exactly on
            // the line count as inside.
            var da = Vector2.Dot(n, a.p) - d;
            var db = Vector2.Dot(n, b.p) - d;
            if (da >= 0f)
                dst[outCount++] = a;
            if ((da >= 0f) != (db >= 0f))
            {
                // The signs differ here, so the divisor is never zero. Distances of 3 and -1 give
                // t = 3 / 4, so the crossing lies three quarters of the way from a to b.
                var t = da / (da - db);
                dst[outCount++] = new PolyVertex(Vector2.Lerp(a.p, b.p, t), Vector2.Lerp(a.uv, b.uv, t));
            }
        }
        return outCount;
    }

    /// <summary>
    /// Needs at least three points in convex order; n points become n - 2 triangles that all share
    /// the first vertex. Each polygon adds its own vertices, even along edges it shares with a
    /// neighbour.
    /// </summary>
    private static void Fan(ReadOnlySpan<PolyVertex> poly, Color color, UIMesh mesh)
    {
        var first = mesh.AddVertex(new UIVertex(poly[0].p, poly[0].uv, color));
        var previous = mesh.AddVertex(new UIVertex(poly[1].p, poly[1].uv, color));
        for (var i = 2; i < poly.Length; i++)
        {
            var v = mesh.AddVertex(new UIVertex(poly[i].p, poly[i].uv, color));
            mesh.AddTriangle(first, previous, v);
            previous = v;
        }
    }
}
