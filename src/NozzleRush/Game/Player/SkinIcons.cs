using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Paints a skin's icon and black silhouette from its own model: every mesh of the model template, seen from the
/// side and a little above, lit from the upper left and rasterised in code. Pictures made this way cannot drift
/// from the model, and they need no window, so headless runs have them too.
/// </summary>
public static class SkinIcons
{
    /// <summary>Edge length of the pictures in pixels.</summary>
    public const int Size = 160;

    // Two samples per pixel along each axis smooth the edges.
    private const int Supersample = 2;

    // Part of the picture left empty around the model on each side.
    private const float Margin = 0.08f;

    private const float Ambient = 0.45f;

    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.35f, 0.65f, -0.7f));

    // The nozzle's mouth (+z) points right and a little away; the view looks down on the model slightly.
    private static readonly Matrix4x4 View = Matrix4x4.CreateRotationY(60f * MathF.PI / 180f) * Matrix4x4.CreateRotationX(-18f * MathF.PI / 180f);

    /// <summary>Gives <paramref name="skin"/> painted pictures where its content sets none.</summary>
    public static void Ensure(VacuumSkin skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        if ((skin.icon is not null && skin.blackIcon is not null) || skin.model is null)
            return;
        var (icon, black) = Paint(skin.model, skin.id);
        skin.icon ??= icon;
        skin.blackIcon ??= black;
    }

    /// <summary>The coloured picture and the black silhouette of a model template.</summary>
    public static (Sprite icon, Sprite silhouette) Paint(GameObject model, string name)
    {
        ArgumentNullException.ThrowIfNull(model);
        var triangles = Collect(model);
        var n = Size * Supersample;
        var color = new Vector4[n * n];
        var depth = new float[n * n];
        Array.Fill(depth, float.PositiveInfinity);
        if (triangles.Count > 0)
            Rasterise(triangles, n, color, depth);
        var icon = Sprite.FromPixels(name + "-icon", Size, Size, Downsample(color, n, false));
        var black = Sprite.FromPixels(name + "-black", Size, Size, Downsample(color, n, true));
        // A long model fills a band across the square: drawing only that band makes a vertical fill (the win
        // screen's progress) climb the shape itself instead of the empty space above and below it.
        icon.textureRect = black.textureRect = CoveredRows(icon.pixels!);
        return (icon, black);
    }

    private static Rect CoveredRows(byte[] rgba)
    {
        int top = Size, bottom = -1;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                if (rgba[(y * Size + x) * 4 + 3] == 0)
                    continue;
                top = Math.Min(top, y);
                bottom = y;
                break;
            }
        }
        if (bottom < 0)
            return new Rect(0f, 0f, Size, Size);
        var margin = (int)MathF.Ceiling(Size * Margin * 0.5f);
        top = Math.Max(0, top - margin);
        bottom = Math.Min(Size - 1, bottom + margin);
        return new Rect(0f, top, Size, bottom - top + 1);
    }

    private readonly record struct Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 color);

    private static List<Triangle> Collect(GameObject model)
    {
        var list = new List<Triangle>();
        var toRoot = model.transform.worldToLocalMatrix;
        foreach (var renderer in model.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (renderer.mesh is not { } mesh)
                continue;
            var c = renderer.sharedMaterial?.color ?? Color.white;
            var tint = new Vector3(c.r, c.g, c.b);
            var m = renderer.transform.localToWorldMatrix * toRoot * View;
            var v = mesh.vertices;
            var t = mesh.triangles;
            for (var i = 0; i + 2 < t.Length; i += 3)
                list.Add(new Triangle(Vector3.Transform(v[t[i]], m), Vector3.Transform(v[t[i + 1]], m), Vector3.Transform(v[t[i + 2]], m), tint));
        }
        return list;
    }

    private static void Rasterise(List<Triangle> triangles, int n, Vector4[] color, float[] depth)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var t in triangles)
        {
            foreach (var p in (ReadOnlySpan<Vector3>)[t.a, t.b, t.c])
            {
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }
        var extent = MathF.Max(max.X - min.X, max.Y - min.Y);
        var scale = n * (1f - 2f * Margin) / MathF.Max(extent, 1e-6f);
        var centre = (min + max) * 0.5f;
        Vector2 ToPixel(Vector3 p) => new((p.X - centre.X) * scale + n * 0.5f, (p.Y - centre.Y) * scale + n * 0.5f);

        foreach (var t in triangles)
        {
            var normal = Vector3.Cross(t.b - t.a, t.c - t.a);
            if (normal.LengthSquared() < 1e-12f)
                continue;
            normal = Vector3.Normalize(normal);
            if (normal.Z > 0f)
                normal = -normal; // both faces are lit as if they faced the viewer
            var shade = Ambient + (1f - Ambient) * MathF.Max(0f, Vector3.Dot(normal, LightDirection));
            var lit = new Vector4(Vector3.Min(t.color * shade, Vector3.One), 1f);
            Fill(ToPixel(t.a), ToPixel(t.b), ToPixel(t.c), t.a.Z, t.b.Z, t.c.Z, lit, n, color, depth);
        }
    }

    private static void Fill(Vector2 a, Vector2 b, Vector2 c, float za, float zb, float zc, Vector4 lit, int n, Vector4[] color, float[] depth)
    {
        var area = Edge(a, b, c);
        if (MathF.Abs(area) < 1e-9f)
            return;
        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var x1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var y1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var w0 = Edge(b, c, p) / area;
                var w1 = Edge(c, a, p) / area;
                var w2 = 1f - w0 - w1;
                if (w0 < 0f || w1 < 0f || w2 < 0f)
                    continue;
                var z = w0 * za + w1 * zb + w2 * zc;
                // Rows go top to bottom in the picture, so flip y here.
                var i = (n - 1 - y) * n + x;
                if (z >= depth[i])
                    continue;
                depth[i] = z;
                color[i] = lit;
            }
        }
    }

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static byte[] Downsample(Vector4[] color, int n, bool black)
    {
        var rgba = new byte[Size * Size * 4];
        const float samples = Supersample * Supersample;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var sum = Vector4.Zero;
                for (var sy = 0; sy < Supersample; sy++)
                {
                    for (var sx = 0; sx < Supersample; sx++)
                        sum += color[(y * Supersample + sy) * n + x * Supersample + sx];
                }
                var i = (y * Size + x) * 4;
                var alpha = sum.W / samples;
                if (!black && sum.W > 0f)
                {
                    // Colours were summed only where covered, so divide by coverage, not by the sample count.
                    rgba[i] = ToByte(sum.X / sum.W);
                    rgba[i + 1] = ToByte(sum.Y / sum.W);
                    rgba[i + 2] = ToByte(sum.Z / sum.W);
                }
                rgba[i + 3] = ToByte(alpha);
            }
        }
        return rgba;
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
