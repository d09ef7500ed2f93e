using System.Numerics;

namespace NozzleRush.Engine.Raylib;

internal sealed partial class WorldRenderer
{
    /// <summary>Objects wider or taller than this are scenery (floors, walls) and cast no blob.</summary>
    private const float MaxBlobCasterSize = 3f;

    /// <summary>A blob fades out as its object rises this far above the floor.</summary>
    private const float BlobFadeHeight = 4f;

    /// <summary>The blob is a bit wider than the object's footprint, as a soft shadow would be.</summary>
    private const float BlobSpread = 1.5f;

    /// <summary>Lifts blobs off the floor so they do not fight it for depth.</summary>
    private const float BlobLift = 0.015f;

    private Matrix4x4[] blobs = new Matrix4x4[128];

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
            if (!frustum.Intersects(centre, radius))
                continue;
            var alpha = strength * (1f - MathF.Max(height, 0f) / BlobFadeHeight);
            if (count == blobs.Length)
                Array.Resize(ref blobs, blobs.Length * 2);
            // The plane primitive is 10 m across.
            var m = Matrix4x4.CreateScale(radius * 2f / 10f, 1f, radius * 2f / 10f);
            m.Translation = centre;
            m.M44 = alpha;
            blobs[count++] = Matrix4x4.Transpose(m);
        }
        if (count == 0 || meshes.Get(Primitives.Get(PrimitiveType.Plane), frame) is not { } plane)
            return;
        fixed (Matrix4x4* p = blobs)
            Raylib_cs.Raylib.DrawMeshInstanced(plane.mesh, blobMaterial.material, p, count);
        drawCalls++;
    }
}
