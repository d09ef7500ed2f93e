using System.Numerics;
using Raylib_cs;
using NozzleRush.Engine;
using EngineColor = NozzleRush.Engine.Color;

namespace NozzleRush.Engine.Raylib.Effects;

/// <summary>
/// Draws the live effects of a game inside each camera's 3D pass: hoses as shaded tubes, lines and trails as
/// camera-facing ribbons, particles as soft billboards (blended, without writing depth). Coordinates are world
/// coordinates (the camera's matrices are loaded). The particle texture is made on the first draw, when the window
/// exists, and freed with the window. Nothing here allocates per frame.
/// </summary>
public sealed class EffectsPass : IWorldDrawPass, IDisposable
{
    private readonly Runtime runtime;
    // Light for the tube's shading, in world axes: from above, a little from the right and the camera side.
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.4f, 1f, -0.5f));
    private const float AmbientShade = 0.45f;

    private Texture2D dot;
    private bool hasDot;
    private Vector3[] ring = [];
    private Vector3[] ringNormals = [];
    private Vector3[] previousRing = [];
    private Vector3[] previousNormals = [];
    private bool disposed;

    public EffectsPass(Runtime runtime) => this.runtime = runtime;

    /// <summary>After the outline pass, so blended effects land over outlines.</summary>
    public int order => 20;

    public void Draw(in WorldDrawContext context)
    {
        var registry = runtime.FindService<EffectRegistry>();
        if (registry is null)
            return;
        if (!hasDot)
        {
            var image = Raylib_cs.Raylib.GenImageGradientRadial(64, 64, 0.35f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
            dot = Raylib_cs.Raylib.LoadTextureFromImage(image);
            Raylib_cs.Raylib.UnloadImage(image);
            // Smoke and flashes are drawn metres wide close to the camera: sampled point by point the texels show as blocks.
            Raylib_cs.Raylib.SetTextureFilter(dot, TextureFilter.Bilinear);
            hasDot = true;
        }
        var camera = new View(context.camera.transform);
        // rlgl batches vertices and draws them at the next flush, under the GL state of that moment: flush before
        // every state change. Two-sided, as ribbons are seen from both sides.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Every camera draws only the layers it looks at (the UI camera would otherwise draw a second, misplaced hose).
        var hoses = registry.hoses;
        for (var i = 0; i < hoses.Count; i++)
        {
            if (context.Sees(hoses[i].gameObject.layer))
                DrawHose(hoses[i]);
        }
        var lines = registry.lines;
        for (var i = 0; i < lines.Count; i++)
        {
            if (context.Sees(lines[i].gameObject.layer))
                DrawLine(lines[i], camera);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        var trails = registry.trails;
        for (var i = 0; i < trails.Count; i++)
        {
            if (context.Sees(trails[i].gameObject.layer))
                DrawTrail(trails[i], camera);
        }
        var particles = registry.particles;
        for (var i = 0; i < particles.Count; i++)
        {
            if (context.Sees(particles[i].gameObject.layer))
                DrawParticles(particles[i], camera);
        }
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
        // rlgl flushes a full batch in the middle of a shape, which can cut a triangle in two and leave a stray
        // sliver far off: make room for the whole tube first.
        Rlgl.CheckRenderBatchLimit((n - 1) * sides * 6);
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

    private static void Vertex(Vector3 position, Vector3 normal, EngineColor color)
    {
        var shade = AmbientShade + (1f - AmbientShade) * MathF.Max(0f, Vector3.Dot(normal, LightDirection));
        Rlgl.Color4ub(Byte(color.r * shade), Byte(color.g * shade), Byte(color.b * shade), Byte(color.a));
        Rlgl.Vertex3f(position.X, position.Y, position.Z);
    }

    private void DrawLine(LineRenderer line, in View camera)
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

    private void DrawTrail(TrailRenderer trail, in View camera)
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
    private static void Ribbon(Vector3 ra, Vector3 rb, float wa, float wb, EngineColor ca, EngineColor cb, in View camera)
    {
        var along = rb - ra;
        var toCamera = camera.position - (ra + rb) * 0.5f;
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

    private void DrawParticles(ParticleEffect effect, in View camera)
    {
        var count = effect.particleCount;
        if (count == 0)
            return;
        var stretch = effect.velocityStretch;
        Rlgl.SetTexture(dot.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        for (var i = 0; i < count; i++)
        {
            var c = effect.GetColor(i);
            var p = effect.GetWorldPosition(i);
            var half = effect.GetSize(i);
            var r = camera.right * half;
            var u = camera.up * half;
            if (stretch > 0f)
            {
                // A streak from where the particle was stretch seconds ago to where it is, turned to the camera.
                var back = effect.GetWorldVelocity(i) * stretch;
                var side = Vector3.Cross(back, camera.position - p).Normalized();
                if (side != Vector3.Zero)
                {
                    r = side * half;
                    u = back * 0.5f;
                    p -= u;
                    u += Vector3.Normalize(back) * half;
                }
            }
            Rlgl.Color4ub(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
            Corner(p - r - u, 0f, 1f);
            Corner(p + r - u, 1f, 1f);
            Corner(p + r + u, 1f, 0f);
            Corner(p - r + u, 0f, 0f);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>The camera as a ribbon or billboard needs it, in world axes.</summary>
    private readonly struct View(Transform t)
    {
        public readonly Vector3 position = t.position;
        public readonly Vector3 right = t.right;
        public readonly Vector3 up = t.up;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        if (hasDot)
            Raylib_cs.Raylib.UnloadTexture(dot);
        hasDot = false;
    }
}
