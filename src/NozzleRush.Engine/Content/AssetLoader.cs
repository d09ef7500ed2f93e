namespace NozzleRush.Engine;

/// <summary>
/// Reads one kind of asset. A loader is found by reflection in the engine and game assemblies (any non-abstract
/// subclass with a parameterless constructor) or registered with <see cref="AssetDatabase.RegisterLoader"/>.
/// Without a loader, a YAML document "type: X" is bound into a new X field by field.
/// </summary>
public abstract class AssetLoader
{
    public abstract Type assetType { get; }

    /// <summary>File extensions (with the dot, such as ".png") this loader reads besides YAML documents.</summary>
    public virtual IReadOnlyList<string> extensions => [];

    /// <summary>Makes the asset. Report problems with <see cref="AssetLoadContext.Error"/>; any error fails the load.</summary>
    public abstract Asset Load(AssetLoadContext context);
}

/// <summary>A loader for assets of type <typeparamref name="T"/>.</summary>
public abstract class AssetLoader<T> : AssetLoader where T : Asset
{
    public sealed override Type assetType => typeof(T);

    public sealed override Asset Load(AssetLoadContext context) => LoadAsset(context);

    protected abstract T LoadAsset(AssetLoadContext context);
}
