/*
 * Stores a corner and a size, deriving the far edges and centre on each read.
 */
using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>An axis-aligned rectangle; in screen space its origin is the bottom-left corner.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 position => new(x, y);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    /// <summary>
    /// Low edges are inside and high edges outside, so rectangles sharing an edge never both claim
    /// a point on it.
    /// </summary>
    public bool Contains(Vector2 point) => point.X >= x && point.X < xMax && point.Y >= y && point.Y < yMax;

    public bool Overlaps(Rect other) => other.xMax > x && other.x < xMax && other.yMax > y && other.y < yMax;

    /// <summary>
    /// Edges are not sorted; swapped ones give a negative size that contains no point.
    /// </summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);
}
