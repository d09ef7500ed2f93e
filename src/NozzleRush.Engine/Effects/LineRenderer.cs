using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>A polyline of settable points with width and colour from its first point to its last, drawn by the host.</summary>
public sealed class LineRenderer : Behaviour
{
    public Vector3[] positions = [];

    /// <summary>Points are world positions; otherwise they are in this object's local space.</summary>
    public bool useWorldSpace = true;

    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;

    /// <summary>Closes the line from the last point back to the first.</summary>
    public bool loop;

    [ContentRange(0, 10_000)]
    public int positionCount
    {
        get => positions.Length;
        set
        {
            if (value != positions.Length)
                Array.Resize(ref positions, Math.Max(0, value));
        }
    }

    public void SetPosition(int index, Vector3 position) => positions[index] = position;

    public Vector3 GetPosition(int index) => positions[index];

    public void SetPositions(Vector3[] points)
    {
        positionCount = points.Length;
        Array.Copy(points, positions, points.Length);
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index) => useWorldSpace ? positions[index] : transform.TransformPoint(positions[index]);

    public float WidthAt(float fraction) => Mathf.Lerp(startWidth, endWidth, fraction);

    public Color ColorAt(float fraction) => Color.Lerp(startColor, endColor, fraction);

    protected override void OnEnable() => EffectRegistry.Current.lines.Add(this);

    protected override void OnDisable() => EffectRegistry.Current.lines.Remove(this);
}
