using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>Sprites drawn in code, so panels and buttons look finished without image files.</summary>
public static class ProceduralSprites
{
    /// <summary>
    /// A nine-slice rounded rectangle: white fill (tint it with the image colour), an optional darker rim of
    /// <paramref name="rim"/> pixels, and anti-aliased corners of <paramref name="radius"/> pixels.
    /// </summary>
    public static Sprite RoundedPanel(int radius, int rim = 0, float rimShade = 0.7f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(radius, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(rim);
        var size = radius * 2 + 2;
        var rgba = new byte[size * size * 4];
        var half = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Signed distance to the rounded rectangle's edge, sampled at the pixel centre.
                var p = new Vector2(MathF.Abs(x + 0.5f - half), MathF.Abs(y + 0.5f - half));
                var q = p - new Vector2(half - radius);
                var outside = new Vector2(MathF.Max(q.X, 0f), MathF.Max(q.Y, 0f)).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
                var alpha = Mathf.Clamp01(0.5f - outside);
                var shade = rim > 0 ? Mathf.Lerp(rimShade, 1f, Mathf.Clamp01(-outside - rim + 0.5f)) : 1f;
                var i = (y * size + x) * 4;
                var c = (byte)MathF.Round(shade * 255f);
                rgba[i] = c;
                rgba[i + 1] = c;
                rgba[i + 2] = c;
                rgba[i + 3] = (byte)MathF.Round(alpha * 255f);
            }
        }
        var border = radius + 1f;
        return Sprite.FromPixels($"rounded-{radius}-{rim}", size, size, rgba, new Vector4(border, border, border, border));
    }

    /// <summary>A filled disc of <paramref name="radius"/> pixels with an anti-aliased edge.</summary>
    public static Sprite Disc(int radius)
    {
        var sprite = RoundedPanel(radius);
        sprite.border = Vector4.Zero;
        sprite.name = $"disc-{radius}";
        return sprite;
    }
}
