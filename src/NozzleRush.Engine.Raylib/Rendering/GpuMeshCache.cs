namespace NozzleRush.Engine.Raylib;

/// <summary>
/// GPU copies of engine meshes, one per mesh (and one per skinned renderer, whose vertices it rewrites). A mesh is
/// uploaded on first draw and again after it changes; a new scene releases copies the last frames did not draw.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private readonly Dictionary<Engine.Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SkinnedMeshRenderer, GpuMesh> skinned = new(ReferenceEqualityComparer.Instance);
    private readonly List<Engine.Mesh> meshScratch = [];
    private readonly List<SkinnedMeshRenderer> skinnedScratch = [];
    private readonly HashSet<Engine.Mesh> rejected = new(ReferenceEqualityComparer.Instance);
    private readonly Logger log;

    // The copy handed out last: a pile of crates or a crowd's limbs asks for one mesh again and again.
    private Engine.Mesh? lastMesh;
    private GpuMesh? lastGpu;

    public GpuMeshCache(Logger log) => this.log = log;

    public int Count => meshes.Count + skinned.Count;

    /// <summary>The GPU copy of a mesh, or null when it cannot be drawn (the reason is logged once).</summary>
    public GpuMesh? Get(Engine.Mesh mesh, int frame)
    {
        if (ReferenceEquals(mesh, lastMesh) && lastGpu!.version == mesh.version)
        {
            lastGpu.lastUsedFrame = frame;
            return lastGpu;
        }
        if (meshes.TryGetValue(mesh, out var gpu))
        {
            if (gpu.version == mesh.version)
                return Handed(mesh, gpu, frame);
            gpu.Dispose();
            meshes.Remove(mesh);
        }
        if (!CanUpload(mesh))
            return null;
        gpu = GpuMesh.Upload(mesh, dynamic: false);
        meshes[mesh] = gpu;
        return Handed(mesh, gpu, frame);
    }

    private GpuMesh Handed(Engine.Mesh mesh, GpuMesh gpu, int frame)
    {
        gpu.lastUsedFrame = frame;
        lastMesh = mesh;
        lastGpu = gpu;
        return gpu;
    }

    /// <summary>A dynamic copy for one skinned renderer.</summary>
    public GpuMesh? GetSkinned(SkinnedMeshRenderer renderer, Engine.Mesh mesh, int frame)
    {
        if (skinned.TryGetValue(renderer, out var gpu))
        {
            if (gpu.version == mesh.version && gpu.vertexCount == mesh.vertexCount)
            {
                gpu.lastUsedFrame = frame;
                return gpu;
            }
            gpu.Dispose();
            skinned.Remove(renderer);
        }
        if (!CanUpload(mesh))
            return null;
        gpu = GpuMesh.Upload(mesh, dynamic: true);
        gpu.lastUsedFrame = frame;
        skinned[renderer] = gpu;
        return gpu;
    }

    private bool CanUpload(Engine.Mesh mesh)
    {
        if (mesh.vertexCount == 0 || mesh.triangles.Length == 0)
            return false;
        var problem = mesh.Validate();
        if (problem is null)
            return true;
        if (rejected.Add(mesh))
            log.Error($"Renderer: {problem}; it is not drawn");
        return false;
    }

    /// <summary>Frees every copy not drawn since <paramref name="sinceFrame"/>.</summary>
    public void ReleaseUnused(int sinceFrame)
    {
        lastMesh = null;
        lastGpu = null;
        meshScratch.Clear();
        foreach (var (mesh, gpu) in meshes)
        {
            if (gpu.lastUsedFrame < sinceFrame)
                meshScratch.Add(mesh);
        }
        foreach (var mesh in meshScratch)
        {
            meshes[mesh].Dispose();
            meshes.Remove(mesh);
        }
        skinnedScratch.Clear();
        foreach (var (renderer, gpu) in skinned)
        {
            if (gpu.lastUsedFrame < sinceFrame || renderer.IsDestroyed)
                skinnedScratch.Add(renderer);
        }
        foreach (var renderer in skinnedScratch)
        {
            skinned[renderer].Dispose();
            skinned.Remove(renderer);
        }
        rejected.Clear();
    }

    public void Dispose()
    {
        lastMesh = null;
        lastGpu = null;
        foreach (var gpu in meshes.Values)
            gpu.Dispose();
        foreach (var gpu in skinned.Values)
            gpu.Dispose();
        meshes.Clear();
        skinned.Clear();
    }
}
