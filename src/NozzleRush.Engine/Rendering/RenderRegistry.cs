namespace NozzleRush.Engine;

/// <summary>
/// The live cameras, renderers and lights of one runtime, kept as components switch on and off so the host never walks
/// the scene to find what to draw. Order of cameras is the order they went live; the host sorts by depth.
/// </summary>
public sealed class RenderRegistry
{
    // Room for a busy level's live renderers (about 250 on the shipped ones, shots and ragdolls included), so that
    // switching one on in play allocates nothing.
    private readonly List<Renderer> renderers = new(1024);
    private readonly List<Camera> cameras = [];
    private readonly List<Light> lights = [];

    public static RenderRegistry For(Runtime runtime) => runtime.GetService(static _ => new RenderRegistry());

    public IReadOnlyList<Renderer> Renderers => renderers;

    public IReadOnlyList<Camera> Cameras => cameras;

    public IReadOnlyList<Light> Lights => lights;

    /// <summary>Counts changes to the camera list, so sorted copies know when to refresh.</summary>
    public int cameraVersion { get; private set; }

    internal void Add(Renderer r)
    {
        if (r.registrySlot >= 0)
            return;
        r.registrySlot = renderers.Count;
        renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        var slot = r.registrySlot;
        if (slot < 0)
            return;
        var last = renderers.Count - 1;
        if (slot != last)
        {
            renderers[slot] = renderers[last];
            renderers[slot].registrySlot = slot;
        }
        renderers.RemoveAt(last);
        r.registrySlot = -1;
    }

    internal void Add(Camera c)
    {
        if (!cameras.Contains(c))
        {
            cameras.Add(c);
            cameraVersion++;
        }
    }

    internal void Remove(Camera c)
    {
        if (cameras.Remove(c))
            cameraVersion++;
    }

    internal void Add(Light l)
    {
        if (!lights.Contains(l))
            lights.Add(l);
    }

    internal void Remove(Light l) => lights.Remove(l);

    /// <summary>The live camera tagged "MainCamera" (the first one by depth), or null.</summary>
    public Camera? Main
    {
        get
        {
            Camera? best = null;
            for (var i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c.CompareTag(Camera.MainCameraTag) && (best is null || c.depth < best.depth))
                    best = c;
            }
            return best;
        }
    }

    /// <summary>The directional light that lights the world: the brightest live one.</summary>
    public Light? Sun
    {
        get
        {
            Light? best = null;
            for (var i = 0; i < lights.Count; i++)
            {
                var l = lights[i];
                if (l.type == LightType.Directional && (best is null || l.intensity > best.intensity))
                    best = l;
            }
            return best;
        }
    }
}
