using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>
/// A ribbon left behind a moving object: a point every <see cref="minVertexDistance"/>, each living
/// <see cref="time"/> seconds, wide and coloured from the head (the object) to the tail. While
/// <see cref="emitting"/> is off no points are added and the existing ones fade out. Points are kept in a fixed
/// ring, so a running trail allocates nothing; switching it on starts it empty.
/// </summary>
public sealed class TrailRenderer : Behaviour
{
    public const int Capacity = 128;

    /// <summary>Seconds a point lives.</summary>
    public float time = 0.5f;

    public float startWidth = 0.1f;
    public float endWidth;
    public Color startColor = Color.white;
    public Color endColor = Color.white.WithAlpha(0f);
    public float minVertexDistance = 0.1f;
    public bool emitting = true;

    private readonly Vector3[] points = new Vector3[Capacity];
    private readonly float[] births = new float[Capacity];
    private int first;
    private int count;
    private float clock;

    /// <summary>Points, oldest first; the head (the object's position) is not among them.</summary>
    public int positionCount => count;

    public Vector3 GetPosition(int index) => points[(first + index) % Capacity];

    /// <summary>Seconds since point <paramref name="index"/> was laid.</summary>
    public float GetAge(int index) => clock - births[(first + index) % Capacity];

    public float WidthAt(float fraction) => Mathf.Lerp(startWidth, endWidth, fraction);

    public Color ColorAt(float fraction) => Color.Lerp(startColor, endColor, fraction);

    public void Clear()
    {
        first = 0;
        count = 0;
    }

    protected override void OnEnable()
    {
        Clear();
        EffectRegistry.Current.trails.Add(this);
    }

    protected override void OnDisable() => EffectRegistry.Current.trails.Remove(this);

    protected override void LateUpdate()
    {
        clock += Time.deltaTime;
        while (count > 0 && clock - births[first] > time)
        {
            first = (first + 1) % Capacity;
            count--;
        }
        if (!emitting)
            return;
        var p = transform.position;
        if (count > 0 && Vector3.DistanceSquared(GetPosition(count - 1), p) < minVertexDistance * minVertexDistance)
            return;
        if (count == Capacity)
        {
            first = (first + 1) % Capacity;
            count--;
        }
        var slot = (first + count) % Capacity;
        points[slot] = p;
        births[slot] = clock;
        count++;
    }

    internal override void CopyFrom(Component source, Cloner.Map map) => Clear();
}
