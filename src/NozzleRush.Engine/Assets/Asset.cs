namespace NozzleRush.Engine;

/// <summary>
/// Shared data loaded from content (materials, meshes, clips, controllers, text). Components hold references to
/// assets; Instantiate shares them rather than copying.
/// </summary>
public abstract class Asset
{
    public string name = "";

    /// <summary>The content path it was loaded from (without extension), or empty for assets made in code.</summary>
    [NonSerialized]
    public string path = "";

    public override string ToString() => string.IsNullOrEmpty(path) ? $"{name} ({GetType().Name})" : $"{path} ({GetType().Name})";
}

/// <summary>A raw text document, such as the locale table.</summary>
public sealed class TextAsset : Asset
{
    public string text = "";
}
