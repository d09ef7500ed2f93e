using System.Numerics;
using Raylib_cs;

namespace NozzleRush.Engine.Raylib;

/// <summary>
/// Draws the world as one camera sees it: collects live renderers on the camera's layers inside its view, sorts them
/// (opaque by material and mesh, transparent far to near), draws runs of one mesh with colour-only different materials
/// as instanced calls, then world passes, blob shadows and transparent objects. Must run on the window's thread
/// between BeginDrawing and EndDrawing.
/// </summary>
internal sealed partial class WorldRenderer : IDisposable
{
    /// <summary>Runs at least this long are drawn instanced; shorter ones one by one.</summary>
    private const int MinInstancedRun = 3;

    private readonly Runtime runtime;
    private readonly RenderRegistry registry;
    private readonly RenderState settings;
    private readonly LitShader lit;
    private readonly LitShader instanced;
    private readonly LitShader blob;
    private readonly RaylibMaterial litMaterial;
    private readonly RaylibMaterial instancedMaterial;
    private readonly RaylibMaterial blobMaterial;
    private readonly Dictionary<Material, MaterialState> materialStates = new(ReferenceEqualityComparer.Instance);
    private readonly Material?[] recentMaterials = new Material?[2];
    private readonly MaterialState?[] recentStates = new MaterialState?[2];
    private readonly Dictionary<(Vector2, bool), int> batchKeys = [];
    private readonly Func<Vector2, bool, int> batchKeyFor;
    private readonly List<IWorldDrawPass> worldPasses = [];
    private DrawItem[] opaque = new DrawItem[256];
    private DrawItem[] transparent = new DrawItem[64];
    private Matrix4x4[] instances = new Matrix4x4[256];
    private readonly OcclusionBuffer occlusion = new();
    private DrawRun[] runs = new DrawRun[64];
    private int runCount;
    private int hiddenItems;
    private Vector3[] skinPositions = new Vector3[1024];
    private Vector3[] skinNormals = new Vector3[1024];
    private int opaqueCount, transparentCount;
    private MaterialState? lastMaterial;
    private bool disposed;

    public WorldRenderer(Runtime runtime)
    {
        this.runtime = runtime;
        registry = RenderRegistry.For(runtime);
        settings = RenderState.For(runtime);
        meshes = new GpuMeshCache(runtime.Logger);
        lit = LitShader.Load("lit", ShaderSources.LitVertex, ShaderSources.LitFragment, instanced: false);
        instanced = LitShader.Load("lit instanced", ShaderSources.InstancedVertex, ShaderSources.LitFragment, instanced: true);
        blob = LitShader.Load("blob shadow", ShaderSources.BlobVertex, ShaderSources.BlobFragment, instanced: true);
        litMaterial = new RaylibMaterial(lit);
        instancedMaterial = new RaylibMaterial(instanced);
        blobMaterial = new RaylibMaterial(blob);
        batchKeyFor = BatchKeyFor;
    }

    public GpuMeshCache meshes { get; }

    /// <summary>Objects drawn in the last camera pass (after culling), and draw calls issued.</summary>
    public int drawnObjects { get; private set; }

    public int drawCalls { get; private set; }

    /// <summary>The same, summed over every camera of the frame last drawn.</summary>
    public int drawnInFrame { get; private set; }

    public int drawCallsInFrame { get; private set; }

    /// <summary>Draw items left out in the frame last drawn because solid boxes hid them whole.</summary>
    public int hiddenInFrame { get; private set; }

    private int countedFrame = -1;

    /// <summary>Whether hidden items are left out; off only to check that leaving them out changes no pixel.</summary>
    public bool occlusionCulling { get; set; } = true;

    /// <summary>Adds something drawn inside every camera's 3D pass (particles, lines, trails, the hose).</summary>
    public void AddWorldPass(IWorldDrawPass pass)
    {
        worldPasses.Add(pass);
        worldPasses.Sort(static (a, b) => a.order.CompareTo(b.order));
    }

    public void RemoveWorldPass(IWorldDrawPass pass) => worldPasses.Remove(pass);

    private int BatchKeyFor(Vector2 surface, bool isTransparent)
    {
        if (!batchKeys.TryGetValue((surface, isTransparent), out var key))
        {
            key = batchKeys.Count;
            batchKeys[(surface, isTransparent)] = key;
        }
        return key;
    }

    private MaterialState StateOf(Material m)
    {
        // Objects alternate between a few materials (a crate and its band, a figure's two colours).
        if (ReferenceEquals(m, recentMaterials[0]) && Current(m, recentStates[0]!))
            return recentStates[0]!;
        if (ReferenceEquals(m, recentMaterials[1]) && Current(m, recentStates[1]!))
            return recentStates[1]!;
        var state = Lookup(m);
        recentMaterials[1] = recentMaterials[0];
        recentStates[1] = recentStates[0];
        recentMaterials[0] = m;
        recentStates[0] = state;
        return state;
    }

    private static bool Current(Material m, MaterialState state) => state.version == m.version && state.transparent == m.transparent;

    private MaterialState Lookup(Material m)
    {
        if (!materialStates.TryGetValue(m, out var state))
        {
            state = new MaterialState();
            materialStates[m] = state;
        }
        if (!Current(m, state))
            state.Refresh(m, batchKeyFor);
        return state;
    }

    /// <summary>Forgets per-material state that a new scene no longer needs, and frees unused GPU meshes.</summary>
    public void ReleaseUnused(int sinceFrame)
    {
        meshes.ReleaseUnused(sinceFrame);
        materialStates.Clear();
        Array.Clear(recentMaterials);
        Array.Clear(recentStates);
        lastMaterial = null;
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        meshes.Dispose();
        litMaterial.Dispose();
        instancedMaterial.Dispose();
        blobMaterial.Dispose();
        lit.Dispose();
        instanced.Dispose();
        blob.Dispose();
    }
}
