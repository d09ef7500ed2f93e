/*
 * Builds the sorted opaque and transparent draw lists for one camera. Collect filters the
 * registered renderers by layer, mesh and view, skins those that can be skinned, and passes each
 * material to Add. Occluding boxes are gathered in the same loop, so Fill and RemoveHidden run
 * only after it: an item may be hidden by a box that comes later in the list. The arrays and
 * skinning buffers are fields reused from pass to pass, and only entries below the current counts
 * are valid.
 */
using System.Numerics;

namespace NozzleRush.Engine.Raylib;

internal sealed partial class WorldRenderer
{
    private void Collect(Camera camera, in Frustum frustum, in Matrix4x4 viewProjection, int width, int height, Vector3 cameraPosition, int frame)
    {
        opaqueCount = 0;
        transparentCount = 0;
        occlusion.Begin(viewProjection, width, height);
        blobShadows.Begin(settings.shadowPlaneHeight, settings.shadowStrength, cameraPosition);
        // Allocated once outside the loop, since stackalloc memory is released only when the
        // method returns; each projected renderer overwrites it.
        Span<Vector2> corners = stackalloc Vector2[8];
        var mask = camera.cullingMask;
        var list = registry.Renderers;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            // Bit n of the mask admits layer n: layer 3 is tested against 1 << 3 = 8.
            if ((mask & (1 << r.gameObject.layer)) == 0)
                continue;
            var mesh = r.DrawnMesh;
            if (mesh is null)
                continue;
            var world = r.transform.localToWorldMatrix;
            var box = mesh.bounds.Transformed(world);
            // Blob shadows need the same box, in view or not.
            blobShadows.Offer(r, box);
            var mats = r.sharedMaterials;
            if (mats.Length == 0)
                continue;
            GpuMesh? gpu;
            if (r is SkinnedMeshRenderer skinned && skinned.canSkin)
            {
                gpu = Skin(skinned, mesh, frame);
                world = Matrix4x4.Identity;
            }
            else
            {
                // Tests the sphere around the box, whose radius is the length of the extents: (3,
                // 4, 0) gives 5.
                if (!frustum.Intersects(box.center, box.extents.Length()))
                {
                    r.isVisible = false;
                    continue;
                }
                gpu = meshes.Get(mesh, frame);
            }
            if (gpu is null)
                continue;
            r.isVisible = true;
            var distance = Vector3.DistanceSquared(world.Translation, cameraPosition);
            // Skinned vertices are in the world already and may leave the bind pose's bounds.
            float nearest = 0f, farthest = 0f;
            var cells = default(CellRect);
            var projected = occlusionCulling && !gpu.dynamic && occlusion.Project(mesh.bounds, world, corners, out nearest, out farthest) && occlusion.Rectangle(corners, out cells);
            var occluder = projected && gpu.solidBox;
            // Remembers where this renderer's items begin, because they can be marked testable
            // only once all its materials have been seen.
            var first = opaqueCount;
            var firstTransparent = transparentCount;
            for (var m = 0; m < mats.Length; m++)
            {
                if (mats[m] is not { } material)
                    continue;
                var state = StateOf(material);
                var drawn = gpu;
                // Suction pulls the vertices out of the bounds, toward the nozzle.
                if (state.sucking)
                {
                    // One sucking material rules out both roles for the whole renderer, including
                    // items already added for earlier materials.
                    occluder = false;
                    projected = false;
                    // The denser mesh gives the pull more vertices to move; if it cannot be had,
                    // the ordinary one is drawn.
                    if (mesh.tessellated is { } dense && !gpu.dynamic)
                        drawn = meshes.Get(dense, frame) ?? gpu;
                }
                // Keys sort ascending. Transparent ones are negated, so squared distance 9 (-9000)
                // precedes 4 (-4000). Opaque ones hold batchKey + 1 above the mesh id, which puts
                // items that can share a run side by side.
                if (state.transparent)
                    Add(ref transparent, ref transparentCount, drawn, state, world, distance, -(long)(distance * 1000f));
                else
                    Add(ref opaque, ref opaqueCount, drawn, state, world, distance, ((long)(state.batchKey + 1) << 32) | (uint)drawn.id);
            }
            if (!projected)
                continue;
            MarkTestable(opaque, first, opaqueCount, cells, nearest);
            MarkTestable(transparent, firstTransparent, transparentCount, cells, nearest);
            // A box is solid only in an opaque material.
            if (occluder && opaqueCount > first)
                occlusion.AddOccluder(corners, cells, nearest, farthest);
        }
        occlusion.Fill();
        hiddenItems = 0;
        opaqueCount = RemoveHidden(opaque, opaqueCount);
        transparentCount = RemoveHidden(transparent, transparentCount);
        opaque.AsSpan(0, opaqueCount).Sort(DrawItemOrder.ByKey);
        transparent.AsSpan(0, transparentCount).Sort(DrawItemOrder.ByKey);
        drawnObjects = opaqueCount + transparentCount;
    }

    /// <summary>
    /// A renderer's items share one box, so one rectangle and one nearest depth serve the range
    /// from start up to, not including, end.
    /// </summary>
    private static void MarkTestable(DrawItem[] items, int start, int end, in CellRect cells, float nearest)
    {
        for (var i = start; i < end; i++)
        {
            items[i].testable = true;
            items[i].cells = cells;
            items[i].nearest = nearest;
        }
    }

    /// <summary>Drops the items that lie wholly behind the occluders; returns the new count.</summary>
    private int RemoveHidden(DrawItem[] items, int count)
    {
        // Compacts in place, keeping order: with B hidden, A B C becomes A C and 2 is returned.
        // kept never passes i, so no unread item is overwritten.
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            ref var item = ref items[i];
            if (item.testable && occlusion.Hides(item.cells, item.nearest))
            {
                hiddenItems++;
                continue;
            }
            if (kept != i)
                items[kept] = item;
            kept++;
        }
        return kept;
    }

    private static void Add(ref DrawItem[] items, ref int count, GpuMesh mesh, MaterialState material, in Matrix4x4 world, float distance, long key)
    {
        if (count == items.Length)
            Array.Resize(ref items, items.Length * 2);
        ref var item = ref items[count++];
        item.mesh = mesh;
        item.material = material;
        item.world = world;
        item.distance = distance;
        item.sortKey = key;
        // Slots are reused, so a flag from an earlier pass must be cleared; stale cells and
        // nearest do no harm, being read only when testable is set.
        item.testable = false;
    }

    private GpuMesh? Skin(SkinnedMeshRenderer renderer, Engine.Mesh mesh, int frame)
    {
        var gpu = meshes.GetSkinned(renderer, mesh, frame);
        if (gpu is null)
            return null;
        var n = mesh.vertexCount;
        // Both buffers grow together, so one length check covers them. They may be longer than
        // this mesh needs, hence the slices to n below.
        if (skinPositions.Length < n)
        {
            skinPositions = new Vector3[n];
            skinNormals = new Vector3[n];
        }
        try
        {
            // When SkinWorld returns false nothing is uploaded, and the mesh is returned with the
            // vertices it already holds.
            if (renderer.SkinWorld(skinPositions, skinNormals))
                gpu.UpdateVertices(skinPositions.AsSpan(0, n), skinNormals.AsSpan(0, n));
        }
        catch (IndexOutOfRangeException)
        {
            runtime.Logger.Error($"SkinnedMeshRenderer on '{renderer.gameObject.name}': a bone weight names a bone it does not have; it is drawn unskinned");
            renderer.enabled = false;
            return null;
        }
        return gpu;
    }
}
