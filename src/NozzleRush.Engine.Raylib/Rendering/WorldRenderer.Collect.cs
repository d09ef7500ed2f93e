using System.Numerics;

namespace NozzleRush.Engine.Raylib;

internal sealed partial class WorldRenderer
{
    private void Collect(Camera camera, in Frustum frustum, Vector3 cameraPosition, int frame)
    {
        opaqueCount = 0;
        transparentCount = 0;
        var mask = camera.cullingMask;
        var list = registry.Renderers;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if ((mask & (1 << r.gameObject.layer)) == 0)
                continue;
            var mats = r.sharedMaterials;
            if (mats.Length == 0)
                continue;
            var mesh = r.DrawnMesh;
            if (mesh is null)
                continue;
            GpuMesh? gpu;
            Matrix4x4 world;
            if (r is SkinnedMeshRenderer skinned && skinned.canSkin)
            {
                gpu = Skin(skinned, mesh, frame);
                world = Matrix4x4.Identity;
            }
            else
            {
                world = r.transform.localToWorldMatrix;
                var box = mesh.bounds.Transformed(world);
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
            for (var m = 0; m < mats.Length; m++)
            {
                if (mats[m] is not { } material)
                    continue;
                var state = StateOf(material);
                if (state.transparent)
                    Add(ref transparent, ref transparentCount, gpu, state, world, distance, -(long)(distance * 1000f));
                else
                    Add(ref opaque, ref opaqueCount, gpu, state, world, distance, ((long)(state.batchKey + 1) << 32) | (uint)gpu.id);
            }
        }
        Array.Sort(opaque, 0, opaqueCount, DrawItemOrder.Instance);
        Array.Sort(transparent, 0, transparentCount, DrawItemOrder.Instance);
        drawnObjects = opaqueCount + transparentCount;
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
    }

    private GpuMesh? Skin(SkinnedMeshRenderer renderer, Engine.Mesh mesh, int frame)
    {
        var gpu = meshes.GetSkinned(renderer, mesh, frame);
        if (gpu is null)
            return null;
        var n = mesh.vertexCount;
        if (skinPositions.Length < n)
        {
            skinPositions = new Vector3[n];
            skinNormals = new Vector3[n];
        }
        try
        {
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
