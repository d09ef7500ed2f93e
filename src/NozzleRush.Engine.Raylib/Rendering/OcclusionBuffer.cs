using System.Numerics;
using System.Runtime.Intrinsics;

namespace NozzleRush.Engine.Raylib;

/// <summary>
/// A coarse depth picture of the solid boxes one camera sees (crates, bricks, walls, enemies' limbs), made on the CPU
/// before drawing so that objects wholly behind them are not sent at all: llvmpipe pays for every triangle it is
/// given, hidden or not, and a pile of props is mostly hidden. A cell is 8 × 8 pixels; it records which of its pixel
/// centres the boxes cover, and once all are covered, the farthest depth of the boxes that covered them. An object is
/// hidden only when its nearest point lies behind that depth in every cell its screen rectangle touches, so only what
/// would fail the depth test everywhere is left out and the picture stays the same. Boxes side by side (a brick
/// wall) fill the cells along their seams together.
/// </summary>
internal sealed class OcclusionBuffer
{
    /// <summary>Window pixels per cell side; a cell's 64 pixel centres are one bit each.</summary>
    public const int CellPixels = 8;

    private const ulong AllCovered = ulong.MaxValue;

    /// <summary>A pixel centre must lie this far (in cells) inside a box's outline to count: covers float error against the GPU's edges.</summary>
    private const float InsideMargin = 0.02f;

    /// <summary>Boxes nearer than this clip depth (w) are skipped as occluders and never hidden: they may cross the near plane.</summary>
    private const float MinDepth = 1e-3f;

    private float[] depth = [];
    private ulong[] partial = [];
    private float[] partialDepth = [];
    private Occluder[] pending = new Occluder[64];
    private float[] pendingOrder = new float[64];
    private int[] pendingIndex = new int[64];
    private int pendingCount;
    private int width, height;
    private float scaleX, scaleY;
    private Matrix4x4 toClip;

    /// <summary>Occluders drawn into the buffer since <see cref="Begin"/>.</summary>
    public int occluders { get; private set; }

    /// <summary>Clears the buffer for a camera's view (world to clip, row vectors) and its viewport size in pixels.</summary>
    public void Begin(in Matrix4x4 viewProjection, int pixelWidth, int pixelHeight)
    {
        toClip = viewProjection;
        // Cells round up: the last column or row may reach past the viewport, which only makes a cell harder to fill.
        width = Math.Max(1, (pixelWidth + CellPixels - 1) / CellPixels);
        height = Math.Max(1, (pixelHeight + CellPixels - 1) / CellPixels);
        var cells = width * height;
        if (depth.Length < cells)
        {
            depth = new float[cells];
            partial = new ulong[cells];
            partialDepth = new float[cells];
        }
        depth.AsSpan(0, cells).Fill(float.PositiveInfinity);
        partial.AsSpan(0, cells).Clear();
        partialDepth.AsSpan(0, cells).Fill(float.NegativeInfinity);
        scaleX = pixelWidth * 0.5f / CellPixels;
        scaleY = pixelHeight * 0.5f / CellPixels;
        pendingCount = 0;
        occluders = 0;
    }

    /// <summary>
    /// The box (a mesh's bounds under <paramref name="world"/>) on screen: its eight corners in cells and its nearest
    /// and farthest normalised depth. False when a corner is nearer than the near plane or beyond the far one.
    /// </summary>
    public bool Project(in Bounds box, in Matrix4x4 world, Span<Vector2> corners, out float nearest, out float farthest)
    {
        // The centre and the three half-edges in clip space; each corner is their sum with signs (clip space is
        // linear until the divide), which costs a quarter of transforming eight points.
        var centre = Vector4.Transform(new Vector4(Vector3.Transform(box.center, world), 1f), toClip);
        var ax = Vector4.Transform(new Vector4(Vector3.TransformNormal(new Vector3(box.extents.X, 0f, 0f), world), 0f), toClip);
        var ay = Vector4.Transform(new Vector4(Vector3.TransformNormal(new Vector3(0f, box.extents.Y, 0f), world), 0f), toClip);
        var az = Vector4.Transform(new Vector4(Vector3.TransformNormal(new Vector3(0f, 0f, box.extents.Z), world), 0f), toClip);
        nearest = float.PositiveInfinity;
        farthest = float.NegativeInfinity;
        for (var i = 0; i < 8; i++)
        {
            var clip = centre + ((i & 1) == 0 ? -ax : ax) + ((i & 2) == 0 ? -ay : ay) + ((i & 4) == 0 ? -az : az);
            // Past the near or far plane the GPU clips part of the box away, so it no longer covers its outline.
            if (clip.W < MinDepth || clip.Z < -clip.W || clip.Z > clip.W)
                return false;
            var inv = 1f / clip.W;
            corners[i] = new Vector2((clip.X * inv + 1f) * scaleX, (clip.Y * inv + 1f) * scaleY);
            var z = clip.Z * inv;
            nearest = MathF.Min(nearest, z);
            farthest = MathF.Max(farthest, z);
        }
        return true;
    }

    /// <summary>The cells a projected box's rectangle touches, clamped to the buffer; false when it misses the buffer.</summary>
    public bool Rectangle(ReadOnlySpan<Vector2> corners, out CellRect rect)
    {
        var min = corners[0];
        var max = corners[0];
        for (var i = 1; i < corners.Length; i++)
        {
            min = Vector2.Min(min, corners[i]);
            max = Vector2.Max(max, corners[i]);
        }
        rect = new CellRect(
            Math.Max(0, (int)MathF.Floor(min.X)), Math.Max(0, (int)MathF.Floor(min.Y)),
            Math.Min(width - 1, (int)MathF.Floor(max.X)), Math.Min(height - 1, (int)MathF.Floor(max.Y)));
        return max.X >= 0f && max.Y >= 0f && min.X < width && min.Y < height && rect.x0 <= rect.x1 && rect.y0 <= rect.y1;
    }

    /// <summary>Queues a solid box to be drawn into the buffer by <see cref="Fill"/>.</summary>
    public void AddOccluder(ReadOnlySpan<Vector2> corners, in CellRect rect, float nearest, float farthest)
    {
        if (pendingCount == pending.Length)
        {
            Array.Resize(ref pending, pending.Length * 2);
            Array.Resize(ref pendingOrder, pending.Length);
            Array.Resize(ref pendingIndex, pending.Length);
        }
        ref var o = ref pending[pendingCount];
        corners.CopyTo(o.corners);
        o.rect = rect;
        o.farthest = farthest;
        pendingOrder[pendingCount] = nearest;
        pendingIndex[pendingCount] = pendingCount;
        pendingCount++;
    }

    /// <summary>
    /// Draws the queued boxes, nearest first: cells are completed by near boxes before far ones (the floor) join
    /// them and push their depth back.
    /// </summary>
    public void Fill()
    {
        Array.Sort(pendingOrder, pendingIndex, 0, pendingCount);
        Span<Vector2> hull = stackalloc Vector2[16];
        Span<Vector3> edges = stackalloc Vector3[16];
        for (var i = 0; i < pendingCount; i++)
        {
            ref var o = ref pending[pendingIndex[i]];
            // A box already hidden would find every cell nearer than itself: nothing to add. At the back of a pile
            // most are, and this spares them their outline.
            if (Hides(o.rect, pendingOrder[i]))
                continue;
            var count = ConvexHull(o.corners, hull);
            if (count >= 3 && Edges(hull[..count], edges))
                Draw(edges[..count], o.rect, o.farthest);
        }
        pendingCount = 0;
    }

    /// <summary>True when every cell of <paramref name="rect"/> is covered by occluders nearer than <paramref name="nearest"/>.</summary>
    public bool Hides(in CellRect rect, float nearest)
    {
        for (var y = rect.y0; y <= rect.y1; y++)
        {
            var row = y * width;
            for (var x = rect.x0; x <= rect.x1; x++)
            {
                if (!(depth[row + x] < nearest))
                    return false;
            }
        }
        return true;
    }

    /// <summary>The hull's edges as inside-positive lines a·p + c ≥ 0 (the hull runs counter-clockwise).</summary>
    private static bool Edges(ReadOnlySpan<Vector2> hull, Span<Vector3> edges)
    {
        for (var i = 0; i < hull.Length; i++)
        {
            var a = hull[i];
            var b = hull[(i + 1) % hull.Length];
            var n = new Vector2(a.Y - b.Y, b.X - a.X);
            var length = n.Length();
            if (length <= 0f)
                return false;
            n /= length;
            edges[i] = new Vector3(n, -Vector2.Dot(n, a) - InsideMargin);
        }
        return true;
    }

    private void Draw(ReadOnlySpan<Vector3> edges, in CellRect rect, float farthest)
    {
        var wrote = false;
        for (var y = rect.y0; y <= rect.y1; y++)
        {
            var row = y * width;
            for (var x = rect.x0; x <= rect.x1; x++)
            {
                var cell = row + x;
                if (farthest >= depth[cell])
                    continue;
                var mask = Coverage(edges, x, y);
                if (mask == 0)
                    continue;
                wrote = true;
                if (mask == AllCovered)
                {
                    depth[cell] = farthest;
                    continue;
                }
                // Boxes that each cover part of a cell complete it together, at the farthest of their depths.
                var merged = partial[cell] | mask;
                var mergedDepth = MathF.Max(partialDepth[cell], farthest);
                if (merged == AllCovered)
                {
                    depth[cell] = MathF.Min(depth[cell], mergedDepth);
                    partial[cell] = 0;
                    partialDepth[cell] = float.NegativeInfinity;
                }
                else
                {
                    partial[cell] = merged;
                    partialDepth[cell] = mergedDepth;
                }
            }
        }
        if (wrote)
            occluders++;
    }

    /// <summary>Which of the cell's 64 pixel centres lie inside the outline, bit (row × 8 + column).</summary>
    private static ulong Coverage(ReadOnlySpan<Vector3> edges, int x, int y)
    {
        // Whole cell inside, or wholly outside one edge: no pixel needs testing.
        var inside = true;
        for (var i = 0; i < edges.Length; i++)
        {
            var e = edges[i];
            var c00 = e.X * x + e.Y * y + e.Z;
            var c10 = c00 + e.X;
            var c01 = c00 + e.Y;
            var c11 = c10 + e.Y;
            var low = MathF.Min(MathF.Min(c00, c10), MathF.Min(c01, c11));
            var high = MathF.Max(MathF.Max(c00, c10), MathF.Max(c01, c11));
            if (high < 0f)
                return 0;
            if (low < 0f)
                inside = false;
        }
        if (inside)
            return AllCovered;
        // A row of eight pixel centres at once: each edge's line value is base + a × column offset.
        var offsets = Vector256.Create(0.5f, 1.5f, 2.5f, 3.5f, 4.5f, 5.5f, 6.5f, 7.5f) * (1f / CellPixels);
        var mask = 0UL;
        for (var py = 0; py < CellPixels; py++)
        {
            var sy = y + (py + 0.5f) / CellPixels;
            var row = 0xFFu;
            for (var i = 0; i < edges.Length && row != 0; i++)
            {
                var e = edges[i];
                var values = Vector256.Create(e.X * x + e.Y * sy + e.Z) + offsets * e.X;
                row &= Vector256.GreaterThanOrEqual(values, Vector256<float>.Zero).ExtractMostSignificantBits();
            }
            mask |= (ulong)row << (py * CellPixels);
        }
        return mask;
    }

    /// <summary>Andrew's monotone chain, counter-clockwise, without repeating the first point; returns the count.</summary>
    internal static int ConvexHull(ReadOnlySpan<Vector2> points, Span<Vector2> hull)
    {
        Span<Vector2> sorted = stackalloc Vector2[points.Length];
        points.CopyTo(sorted);
        // Insertion sort: eight points, no delegate.
        for (var i = 1; i < sorted.Length; i++)
        {
            var p = sorted[i];
            var j = i - 1;
            while (j >= 0 && (sorted[j].X > p.X || (sorted[j].X == p.X && sorted[j].Y > p.Y)))
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = p;
        }
        var k = 0;
        for (var i = 0; i < sorted.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], sorted[i]) <= 0f)
                k--;
            hull[k++] = sorted[i];
        }
        var lower = k + 1;
        for (var i = sorted.Length - 2; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], sorted[i]) <= 0f)
                k--;
            hull[k++] = sorted[i];
        }
        return k - 1;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}

/// <summary>A solid box waiting to be drawn into the buffer.</summary>
internal struct Occluder
{
    public EightCorners corners;
    public CellRect rect;
    public float farthest;
}

[System.Runtime.CompilerServices.InlineArray(8)]
internal struct EightCorners
{
    private Vector2 first;
}

/// <summary>Cells from (x0, y0) to (x1, y1), both included.</summary>
internal readonly record struct CellRect(int x0, int y0, int x1, int y1);
