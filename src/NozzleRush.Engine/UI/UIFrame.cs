using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>
/// Maps a rect's local layout space to screen pixels (bottom-left origin): pixel = origin + local × scale.
/// UI rects stay axis-aligned, so an offset and a per-axis scale are the whole transform.
/// </summary>
public readonly record struct UIFrame(Vector2 origin, Vector2 scale)
{
    public static readonly UIFrame Identity = new(Vector2.Zero, Vector2.One);

    public Vector2 Apply(Vector2 local) => origin + local * scale;

    public Rect Apply(Rect local)
    {
        var a = Apply(local.position);
        var b = Apply(local.position + local.size);
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    public Vector2 Inverse(Vector2 pixel) => new(
        scale.X == 0f ? 0f : (pixel.X - origin.X) / scale.X,
        scale.Y == 0f ? 0f : (pixel.Y - origin.Y) / scale.Y);

    /// <summary>This frame with a further scale of <paramref name="by"/> about the local point <paramref name="pivot"/>.</summary>
    public UIFrame ScaledAbout(Vector2 pivot, Vector2 by) => new(origin + scale * (pivot - pivot * by), scale * by);
}
