using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>
/// A flexible tube from <see cref="start"/> (the hose base on the body) to <see cref="end"/> (the nozzle), along a
/// cubic curve that leaves each end along its direction and sags under its own weight. A bulge, a travelling
/// thickening, sits at <see cref="bulgeOffset"/> along the hose: 0 at the nozzle, 1 at the base, outside 0…1 off the
/// hose. While <see cref="animateBulge"/> is on the offset moves by <see cref="bulgeSpeed"/> per second of game time
/// (in Update); the shape is rebuilt in LateUpdate, after the ends have moved.
/// </summary>
public sealed class Hose : Behaviour
{
    public Transform? start;
    public Transform? end;

    /// <summary>Direction the hose leaves the base, in the base's local axes.</summary>
    public Vector3 startDirection = new(0, -0.5f, 1f);

    /// <summary>Direction the hose leaves the nozzle toward the base, in the nozzle's local axes.</summary>
    public Vector3 endDirection = new(0, 0, -1f);

    /// <summary>How far the ends keep their direction, as a fraction of the distance between them.</summary>
    public float stiffness = 0.35f;

    /// <summary>How far the middle droops, as a fraction of the distance between the ends.</summary>
    public float sag = 0.12f;

    [ContentRange(0, 10)]
    public float radius = 0.05f;
    [ContentRange(2, 1024)]
    public int segments = 24;
    [ContentRange(3, 64)]
    public int sides = 14;
    public Color color = new(0.25f, 0.27f, 0.3f);
    public Material? material;

    public float bulgeOffset = 0.6f;
    public float bulgeSpeed = 4f;
    public bool animateBulge;

    /// <summary>Place the bulge by length along the hose (even pace); otherwise by the curve's parameter.</summary>
    public bool bulgeFollowCurve = true;

    /// <summary>Half the bulge's length, as a fraction of the hose.</summary>
    public float bulgeWidth = 0.12f;

    /// <summary>Extra radius at the bulge's middle, as a fraction of <see cref="radius"/>.</summary>
    public float bulgeScale = 0.9f;

    private Vector3[] points = [];
    private Vector3[] tangents = [];
    private float[] radii = [];
    private float[] arc = [];
    private Vector3 c0, c1, c2, c3;
    private bool built;

    /// <summary>Samples along the hose from the base (0) to the nozzle (<see cref="pointCount"/> − 1).</summary>
    public int pointCount => points.Length;

    public Vector3 GetPoint(int index) => points[index];

    public Vector3 GetTangent(int index) => tangents[index];

    public float GetRadius(int index) => radii[index];

    /// <summary>Length of the hose along its curve, in metres.</summary>
    public float length => arc.Length == 0 ? 0f : arc[^1];

    /// <summary>The bulge lies on the hose (its offset is within 0…1).</summary>
    public bool bulgeVisible => bulgeOffset >= 0f && bulgeOffset <= 1f;

    /// <summary>World position of the bulge's middle (clamped to the hose's ends when it is off the hose).</summary>
    public Vector3 bulgePosition
    {
        get
        {
            Rebuild();
            var fromBase = 1f - Mathf.Clamp01(bulgeOffset);
            return bulgeFollowCurve ? PointAtLength(fromBase * length) : Bezier(fromBase);
        }
    }

    /// <summary>Sets the four settings the game drives together.</summary>
    public void SetBulge(float offset, float speed, bool animate)
    {
        bulgeOffset = offset;
        bulgeSpeed = speed;
        animateBulge = animate;
    }

    protected override void OnEnable() => EffectRegistry.Current.hoses.Add(this);

    protected override void OnDisable() => EffectRegistry.Current.hoses.Remove(this);

    protected override void Update()
    {
        if (animateBulge)
            bulgeOffset += bulgeSpeed * Time.deltaTime;
    }

    protected override void LateUpdate()
    {
        built = false;
        Rebuild();
    }

    /// <summary>Recomputes the curve, its samples and the radius profile (done once a frame; call after moving the ends by hand).</summary>
    public void Rebuild()
    {
        if (built && points.Length == Math.Max(2, segments + 1))
            return;
        built = true;
        var n = Math.Max(2, segments + 1);
        if (points.Length != n)
        {
            points = new Vector3[n];
            tangents = new Vector3[n];
            radii = new float[n];
            arc = new float[n];
        }
        var a = start is not null ? start.position : transform.position;
        var b = end is not null ? end.position : transform.position + transform.forward;
        var distance = Vector3.Distance(a, b);
        var da = (start is not null ? start.TransformDirection(startDirection) : startDirection).Normalized();
        var db = (end is not null ? end.TransformDirection(endDirection) : endDirection).Normalized();
        var droop = new Vector3(0, -sag * distance, 0);
        c0 = a;
        c1 = a + da * (stiffness * distance) + droop;
        c2 = b + db * (stiffness * distance) + droop;
        c3 = b;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)(n - 1);
            points[i] = Bezier(t);
            var d = BezierTangent(t);
            tangents[i] = d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : (b - a).Normalized();
            arc[i] = i == 0 ? 0f : arc[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        }
        var total = arc[n - 1];
        for (var i = 0; i < n; i++)
        {
            var fromBase = bulgeFollowCurve ? (total > 0f ? arc[i] / total : 0f) : i / (float)(n - 1);
            radii[i] = radius * (1f + bulgeScale * Bump(1f - fromBase - bulgeOffset));
        }
    }

    // A smooth hump of half-width bulgeWidth centred at 0.
    private float Bump(float distance)
    {
        var w = MathF.Max(1e-4f, bulgeWidth);
        var x = MathF.Abs(distance) / w;
        return x >= 1f ? 0f : 0.5f + 0.5f * MathF.Cos(x * MathF.PI);
    }

    private Vector3 Bezier(float t)
    {
        var u = 1f - t;
        return u * u * u * c0 + 3f * u * u * t * c1 + 3f * u * t * t * c2 + t * t * t * c3;
    }

    private Vector3 BezierTangent(float t)
    {
        var u = 1f - t;
        return 3f * u * u * (c1 - c0) + 6f * u * t * (c2 - c1) + 3f * t * t * (c3 - c2);
    }

    private Vector3 PointAtLength(float s)
    {
        for (var i = 1; i < arc.Length; i++)
        {
            if (arc[i] >= s)
            {
                var span = arc[i] - arc[i - 1];
                return Vector3.Lerp(points[i - 1], points[i], span > 0f ? (s - arc[i - 1]) / span : 0f);
            }
        }
        return points.Length > 0 ? points[^1] : transform.position;
    }

    internal override void CopyFrom(Component source, Cloner.Map map) => built = false;
}
