using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>
/// Draws a mesh with materials at its object's transform. <see cref="sharedMaterial"/> is the asset, shared by every
/// renderer that uses it; <see cref="material"/> gives this renderer its own copy the first time it is asked for, so
/// changing it affects only this renderer. A renderer is drawn while it is enabled and its object is active.
/// </summary>
public abstract class Renderer : Behaviour
{
    public Material[] sharedMaterials = [];

    public ShadowCastingMode shadowCastingMode = ShadowCastingMode.On;

    // Which slots hold copies this renderer made; not copied by Instantiate, so a clone makes its own on first use.
    private bool[] ownsMaterial = [];
    internal int registrySlot = -1;

    /// <summary>The group this renderer shadows with, set while that group is on.</summary>
    [NonSerialized]
    internal BlobShadowGroup? blobGroup;

    /// <summary>The first material, shared.</summary>
    public Material? sharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (value is null)
            {
                sharedMaterials = [];
                return;
            }
            if (sharedMaterials.Length == 0)
                sharedMaterials = [value];
            else
                sharedMaterials[0] = value;
            if (ownsMaterial.Length > 0)
                ownsMaterial[0] = false;
        }
    }

    /// <summary>The first material as this renderer's own copy (made on first use).</summary>
    public Material? material
    {
        get => sharedMaterials.Length == 0 ? null : OwnCopy(0);
        set => sharedMaterial = value;
    }

    /// <summary>Every material as this renderer's own copies (made on first use).</summary>
    public Material[] materials
    {
        get
        {
            for (var i = 0; i < sharedMaterials.Length; i++)
                OwnCopy(i);
            return sharedMaterials;
        }
        set
        {
            sharedMaterials = value ?? [];
            ownsMaterial = [];
        }
    }

    private Material OwnCopy(int index)
    {
        if (ownsMaterial.Length != sharedMaterials.Length)
            Array.Resize(ref ownsMaterial, sharedMaterials.Length);
        if (!ownsMaterial[index])
        {
            var source = sharedMaterials[index];
            sharedMaterials[index] = new Material(source) { name = source.name + " (Instance)" };
            ownsMaterial[index] = true;
        }
        return sharedMaterials[index];
    }

    /// <summary>The mesh drawn, if any.</summary>
    internal abstract Mesh? DrawnMesh { get; }

    /// <summary>World-space box around what is drawn.</summary>
    public Bounds bounds
    {
        get
        {
            var mesh = DrawnMesh;
            return mesh is null ? new Bounds(transform.position, Vector3.Zero) : mesh.bounds.Transformed(transform.localToWorldMatrix);
        }
    }

    public bool isVisible { get; internal set; }

    // The template's shared materials are back in place; copies made by the last user are dropped.
    internal override void ResetForReuse()
    {
        Array.Clear(ownsMaterial);
        isVisible = false;
    }

    protected override void OnEnable()
    {
        var rt = gameObject.runtime;
        if (rt is not null)
            RenderRegistry.For(rt).Add(this);
    }

    protected override void OnDisable()
    {
        var rt = gameObject.runtime;
        if (rt is not null)
            RenderRegistry.For(rt).Remove(this);
        isVisible = false;
    }
}
