using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>One corner of a UI triangle: screen pixels (bottom-left origin), texture coordinates (bottom-left origin) and colour.</summary>
public struct UIVertex(Vector2 position, Vector2 uv, Color color)
{
    public Vector2 position = position;
    public Vector2 uv = uv;
    public Color color = color;
}
