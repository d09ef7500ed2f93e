using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>Remembers one renderer's own material so that the suction look can be taken off again.</summary>
public sealed class SuckableChild : Behaviour
{
    public Material? startMaterial;
    public Renderer? meshRenderer;

    protected override void Awake()
    {
        meshRenderer = GetComponent<Renderer>();
        if (meshRenderer is not null)
            startMaterial = meshRenderer.sharedMaterial;
    }

    public void ResetMaterial()
    {
        if (meshRenderer is not null && startMaterial is not null)
            meshRenderer.sharedMaterial = startMaterial;
    }
}
