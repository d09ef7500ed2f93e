using System.Numerics;

namespace NozzleRush.Engine.Raylib;

internal sealed partial class WorldRenderer
{
    /// <summary>Objects wider or taller than this are scenery (floors, walls) and cast no blob.</summary>
    private const float MaxBlobCasterSize = 3f;

    /// <summary>A blob fades out as its object rises this far above the floor.</summary>
    private const float BlobFadeHeight = 4f;

    /// <summary>The blob is the object's footprint; its soft rim (the shader's fade) makes it look a little wider.</summary>
    private const float BlobSpread = 1.15f;

    /// <summary>Lifts blobs off the floor so they do not fight it for depth.</summary>
    private const float BlobLift = 0.015f;

    private static readonly Matrix4x4 LieFlat = Matrix4x4.CreateRotationX(MathF.PI / 2f);

    private Matrix4x4[] blobs = new Matrix4x4[128];

    /// <summary>A blob under a crate at the back of a pile is behind the crates in front, as the crate is.</summary>
    private bool Hidden(in Bounds blob)
    {
        Span<Vector2> corners = stackalloc Vector2[8];
        return occlusionCulling && occlusion.Project(blob, Matrix4x4.Identity, corners, out var nearest, out _)
            && occlusion.Rectangle(corners, out var cells) && occlusion.Hides(cells, nearest);
    }

    /// <summary>A soft dark disc on the floor plane under each small shadow-casting object in view.</summary>
    private unsafe void DrawBlobShadows(Camera camera, in Frustum frustum, int frame)
    {
        var strength = settings.shadowStrength;
        if (strength <= 0f)
            return;
        var floor = settings.shadowPlaneHeight;
        var mask = camera.cullingMask;
        var count = 0;
        var list = registry.Renderers;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.shadowCastingMode == ShadowCastingMode.Off || (mask & (1 << r.gameObject.layer)) == 0 || r.DrawnMesh is not { } mesh)
                continue;
            var box = mesh.bounds.Transformed(r.transform.localToWorldMatrix);
            var size = box.size;
            if (size.X > MaxBlobCasterSize || size.Y > MaxBlobCasterSize || size.Z > MaxBlobCasterSize)
                continue;
            var height = box.min.Y - floor;
            if (height < -0.05f || height > BlobFadeHeight)
                continue;
            var radius = MathF.Max(size.X, size.Z) * 0.5f * BlobSpread;
            var centre = new Vector3(box.center.X, floor + BlobLift, box.center.Z);
            if (!frustum.Intersects(centre, radius) || Hidden(new Bounds(centre, new Vector3(radius, 0f, radius))))
                continue;
            var alpha = strength * (1f - MathF.Max(height, 0f) / BlobFadeHeight);
            if (count == blobs.Length)
                Array.Resize(ref blobs, blobs.Length * 2);
            // The quad primitive is 1 m across and faces −z: turned a quarter about x it lies on the floor facing up.
            var m = Matrix4x4.CreateScale(radius * 2f) * LieFlat;
            m.Translation = centre;
            m.M44 = alpha;
            blobs[count++] = Matrix4x4.Transpose(m);
        }
        // Four vertices a blob: llvmpipe pays per triangle, and a finer mesh cost milliseconds here.
        if (count == 0 || meshes.Get(Primitives.Get(PrimitiveType.Quad), frame) is not { } quad)
            return;
        fixed (Matrix4x4* p = blobs)
            Raylib_cs.Raylib.DrawMeshInstanced(quad.mesh, blobMaterial.material, p, count);
        drawCalls++;
    }
}
