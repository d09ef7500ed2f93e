/*
 * Collects vertices and the index triples that join them into triangles, in arrays that double
 * when full. Callers add vertices first and pass the returned indices to AddTriangle.
 */
namespace NozzleRush.Engine;

/// <summary>Triangles of one graphic, in screen pixels; reused from frame to frame so drawing allocates nothing.</summary>
public sealed class UIMesh
{
    private UIVertex[] vertices = new UIVertex[256];
    private int[] indices = new int[768];

    public int vertexCount { get; private set; }

    public int indexCount { get; private set; }

    /// <summary>
    /// Take the span after the last AddVertex: growth moves the data to a new array, which an older
    /// span does not see.
    /// </summary>
    public ReadOnlySpan<UIVertex> Vertices => vertices.AsSpan(0, vertexCount);

    public ReadOnlySpan<int> Indices => indices.AsSpan(0, indexCount);

    /// <summary>
    /// Resets only the counts; the arrays keep their size for the next use.
    /// </summary>
    public void Clear()
    {
        vertexCount = 0;
        indexCount = 0;
    }

    public int AddVertex(in UIVertex v)
    {
        if (vertexCount == vertices.Length)
            Array.Resize(ref vertices, vertices.Length * 2);
        vertices[vertexCount] = v;
        return vertexCount++;
    }

    public void AddTriangle(int a, int b, int c)
    {
        if (indexCount + 3 > indices.Length)
            Array.Resize(ref indices, indices.Length * 2);
        indices[indexCount++] = a;
        indices[indexCount++] = b;
        indices[indexCount++] = c;
    }

    /// <summary>The covered area in square pixels (triangles are assumed not to overlap).</summary>
    public float Area()
    {
        // Half the absolute cross product of two edges per triangle, so winding does not matter
        // and degenerate triangles add nothing.
        var sum = 0f;
        for (var i = 0; i < indexCount; i += 3)
        {
            var a = vertices[indices[i]].position;
            var b = vertices[indices[i + 1]].position;
            var c = vertices[indices[i + 2]].position;
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return sum;
    }
}
