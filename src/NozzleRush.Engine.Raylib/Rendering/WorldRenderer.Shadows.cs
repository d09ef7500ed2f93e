using System.Numerics;

namespace NozzleRush.Engine.Raylib;

internal sealed partial class WorldRenderer
{
    private static readonly Matrix4x4 LieFlat = Matrix4x4.CreateRotationX(MathF.PI / 2f);

    private readonly BlobShadows blobShadows = new();
    private Matrix4x4[] blobs = new Matrix4x4[128];

    /// <summary>A blob under a crate at the back of a pile is behind the crates in front, as the crate is.</summary>
    private bool Hidden(in Bounds blob)
    {
        Span<Vector2> corners = stackalloc Vector2[8];
        return occlusionCulling && occlusion.Project(blob, Matrix4x4.Identity, corners, out var nearest, out _)
            && occlusion.Rectangle(corners, out var cells) && occlusion.Hides(cells, nearest);
    }

    /// <summary>A soft dark disc on the floor plane under each small shadow-casting object (or figure) in view.</summary>
    private unsafe void DrawBlobShadows(Camera camera, in Frustum frustum, int frame)
    {
        var found = blobShadows.End();
        var count = 0;
        for (var i = 0; i < found.Length; i++)
        {
            var (centre, radius, alpha) = found[i];
            if (!frustum.Intersects(centre, radius) || Hidden(new Bounds(centre, new Vector3(radius, 0f, radius))))
                continue;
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
