namespace NozzleRush.Engine;

/// <summary>
/// A content path bound with its document and loaded only when first asked for: a level group names every level and
/// a run plays one. Binding checks that the file exists and stays inside the content (a missing one is the naming
/// document's error, as for any reference); what the file holds is read, built and cached on the first
/// <see cref="Load"/>.
/// </summary>
/// <remarks>Main thread only, like the asset database behind it.</remarks>
public sealed class AssetRef<T>
    where T : class
{
    private readonly AssetDatabase? database;
    private readonly T? held;

    internal AssetRef(AssetDatabase database, string path)
    {
        this.database = database;
        this.path = path;
    }

    private AssetRef(T value)
    {
        held = value;
        path = value switch
        {
            Asset a => a.path,
            Component c => c.gameObject.name,
            GameObject g => g.name,
            _ => "",
        };
    }

    /// <summary>The content path as bound (without extension); for one made from a value, that value's name.</summary>
    public string path { get; }

    /// <summary>Whether the value is already at hand (made in code, or its document loaded).</summary>
    public bool isLoaded => held is not null || database!.IsLoaded(path);

    /// <summary>One already in hand: made in code, or loaded some other way.</summary>
    public static implicit operator AssetRef<T>(T value) => FromValue(value);

    /// <summary>One already in hand: made in code, or loaded some other way.</summary>
    public static AssetRef<T> FromValue(T value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return new AssetRef<T>(value);
    }

    /// <summary>
    /// The asset, template or template root component, built on the first call and kept by the database; null when
    /// its document is broken, after logging its errors (file, line and column) once.
    /// </summary>
    public T? Load() => held ?? database!.Load<T>(path);

    /// <summary>As <see cref="Load"/>, but a failure gives its errors instead of logging them.</summary>
    public bool TryLoad(out T? value, out ContentException? error)
    {
        if (held is not null)
        {
            value = held;
            error = null;
            return true;
        }
        return database!.TryLoad(path, out value, out error);
    }

    public override string ToString() => path;
}
