using System.Numerics;
using Raylib_cs;
using NozzleRush.Engine;
using EngineColor = NozzleRush.Engine.Color;

namespace NozzleRush.Engine.Raylib.Effects;

/// <summary>
/// Draws the live effects of a game inside the 3D pass: hoses as shaded tubes, trails and lines as camera-facing
/// ribbons, particles as soft billboards (after the opaque scene, blended, without writing depth). Owns the
/// particle texture; create it after the window exists. Nothing here allocates per frame.
/// </summary>
public sealed class EffectsPass : IDisposable
{
    // Light for the tube's shading, in world axes: from above, a little from the right and the camera side.
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.4f, 1f, -0.5f));
    private const float AmbientShade = 0.45f;

    private readonly Texture2D dot;
    private Vector3[] ring = [];
    private Vector3[] ringNormals = [];
    private Vector3[] previousRing = [];
    private Vector3[] previousNormals = [];
    private bool disposed;

    public EffectsPass()
    {
        var image = Raylib_cs.Raylib.GenImageGradientRadial(32, 32, 0.35f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        dot = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
    }

    /// <summary>Converts a world position (left-handed, y up) into raylib's right-handed space.</summary>
    public Func<Vector3, Vector3> toRaylib { get; set; } = static v => new Vector3(v.X, v.Y, -v.Z);

    /// <summary>Draws every live effect of <paramref name="runtime"/>; call between BeginMode3D and EndMode3D.</summary>
    public void Draw(Runtime runtime, Camera3D camera)
    {
        var registry = runtime.FindService<EffectRegistry>();
        if (registry is null)
            return;
        // Two-sided: the mirror into raylib's space flips winding, and ribbons are seen from both sides.
        Rlgl.DisableBackfaceCulling();
        var hoses = registry.hoses;
        for (var i = 0; i < hoses.Count; i++)
            DrawHose(hoses[i]);
        var lines = registry.lines;
        for (var i = 0; i < lines.Count; i++)
            DrawLine(lines[i], camera);
        Rlgl.DisableDepthMask();
        var trails = registry.trails;
        for (var i = 0; i < trails.Count; i++)
            DrawTrail(trails[i], camera);
        var particles = registry.particles;
        for (var i = 0; i < particles.Count; i++)
            DrawParticles(particles[i], camera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawHose(Hose hose)
    {
        hose.Rebuild();
        var n = hose.pointCount;
        var sides = Math.Max(3, hose.sides);
        if (n < 2)
            return;
        if (ring.Length != sides + 1)
        {
            ring = new Vector3[sides + 1];
            ringNormals = new Vector3[sides + 1];
            previousRing = new Vector3[sides + 1];
            previousNormals = new Vector3[sides + 1];
        }
        // A frame carried along the curve (parallel transport) so the tube does not twist.
        var tangent = hose.GetTangent(0);
        var normal = Vector3.Cross(tangent, MathF.Abs(tangent.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX).Normalized();
        var baseColor = hose.material?.color ?? hose.color;
        Rlgl.Begin((int)DrawMode.Triangles);
        for (var i = 0; i < n; i++)
        {
            var t = hose.GetTangent(i);
            normal = Vectors.ProjectOnPlane(normal, t).Normalized();
            if (normal == Vector3.Zero)
                normal = Vector3.Cross(t, Vector3.UnitX).Normalized();
            var binormal = Vector3.Cross(t, normal);
            var centre = hose.GetPoint(i);
            var r = hose.GetRadius(i);
            for (var s = 0; s <= sides; s++)
            {
                var a = s * 2f * MathF.PI / sides;
                var dir = normal * MathF.Cos(a) + binormal * MathF.Sin(a);
                ring[s] = centre + dir * r;
                ringNormals[s] = dir;
            }
            if (i > 0)
            {
                for (var s = 0; s < sides; s++)
                {
                    Vertex(previousRing[s], previousNormals[s], baseColor);
                    Vertex(previousRing[s + 1], previousNormals[s + 1], baseColor);
                    Vertex(ring[s + 1], ringNormals[s + 1], baseColor);
                    Vertex(previousRing[s], previousNormals[s], baseColor);
                    Vertex(ring[s + 1], ringNormals[s + 1], baseColor);
                    Vertex(ring[s], ringNormals[s], baseColor);
                }
            }
            (previousRing, ring) = (ring, previousRing);
            (previousNormals, ringNormals) = (ringNormals, previousNormals);
        }
        Rlgl.End();
    }

    private void Vertex(Vector3 position, Vector3 normal, EngineColor color)
    {
        var shade = AmbientShade + (1f - AmbientShade) * MathF.Max(0f, Vector3.Dot(normal, LightDirection));
        Rlgl.Color4ub(Byte(color.r * shade), Byte(color.g * shade), Byte(color.b * shade), Byte(color.a));
        var p = toRaylib(position);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawLine(LineRenderer line, Camera3D camera)
    {
        var count = line.positionCount;
        if (count < 2)
            return;
        var segments = line.loop ? count : count - 1;
        for (var i = 0; i < segments; i++)
        {
            var f0 = i / (float)segments;
            var f1 = (i + 1) / (float)segments;
            Ribbon(line.GetWorldPosition(i), line.GetWorldPosition((i + 1) % count), line.WidthAt(f0), line.WidthAt(f1), line.ColorAt(f0), line.ColorAt(f1), camera);
        }
    }

    private void DrawTrail(TrailRenderer trail, Camera3D camera)
    {
        var count = trail.positionCount;
        if (count == 0 || trail.time <= 0f)
            return;
        // Newest first, from the object itself back to the oldest point.
        var head = trail.transform.position;
        var previous = head;
        var previousFraction = 0f;
        for (var i = count - 1; i >= 0; i--)
        {
            var p = trail.GetPosition(i);
            var fraction = Mathf.Clamp01(trail.GetAge(i) / trail.time);
            if (Vector3.DistanceSquared(p, previous) > 1e-8f)
                Ribbon(previous, p, trail.WidthAt(previousFraction), trail.WidthAt(fraction), trail.ColorAt(previousFraction), trail.ColorAt(fraction), camera);
            previous = p;
            previousFraction = fraction;
        }
    }

    // One quad from a to b, turned to face the camera.
    private void Ribbon(Vector3 a, Vector3 b, float wa, float wb, EngineColor ca, EngineColor cb, Camera3D camera)
    {
        var ra = toRaylib(a);
        var rb = toRaylib(b);
        var along = rb - ra;
        var toCamera = camera.Position - (ra + rb) * 0.5f;
        var side = Vector3.Cross(along, toCamera).Normalized();
        if (side == Vector3.Zero)
            return;
        var a0 = ra - side * (wa * 0.5f);
        var a1 = ra + side * (wa * 0.5f);
        var b0 = rb - side * (wb * 0.5f);
        var b1 = rb + side * (wb * 0.5f);
        Rlgl.Begin((int)DrawMode.Triangles);
        Raw(a0, ca);
        Raw(b0, cb);
        Raw(b1, cb);
        Raw(a0, ca);
        Raw(b1, cb);
        Raw(a1, ca);
        Rlgl.End();
    }

    private static void Raw(Vector3 p, EngineColor c)
    {
        Rlgl.Color4ub(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawParticles(ParticleEffect effect, Camera3D camera)
    {
        var count = effect.particleCount;
        for (var i = 0; i < count; i++)
        {
            var c = effect.GetColor(i);
            var tint = new Raylib_cs.Color(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
            Raylib_cs.Raylib.DrawBillboard(camera, dot, toRaylib(effect.GetWorldPosition(i)), effect.GetSize(i) * 2f, tint);
        }
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        Raylib_cs.Raylib.UnloadTexture(dot);
    }
}
