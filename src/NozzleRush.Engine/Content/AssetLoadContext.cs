using YamlDotNet.RepresentationModel;

namespace NozzleRush.Engine;

/// <summary>What a loader is given: the asset's path and file, its bytes or parsed document, and the field binder.</summary>
public sealed class AssetLoadContext
{
    private readonly IContentStore store;
    private readonly BindContext? bind;
    private readonly BindSession session;

    internal AssetLoadContext(AssetDatabase database, IContentStore store, string path, string file, Type requested, ContentDocument? document, BindSession session)
    {
        this.database = database;
        this.store = store;
        this.path = path;
        this.file = file;
        this.requested = requested;
        this.session = session;
        if (document is not null)
            bind = new BindContext(session, document, ReferenceScope.ForTree());
    }

    public AssetDatabase database { get; }

    /// <summary>The content path, without extension (materials/red).</summary>
    public string path { get; }

    /// <summary>The file, relative to the content folder (materials/red.yaml).</summary>
    public string file { get; }

    /// <summary>The asset type the caller asked for (the field's type, or Asset when loading everything).</summary>
    public Type requested { get; }

    /// <summary>The file is a YAML document (rather than an image, a sound, a JSON table…).</summary>
    public bool isDocument => bind is not null;

    /// <summary>Where the file is on disk, for native loaders; null for content held in memory.</summary>
    public string? fullPath => store.FullPath(file);

    public string ReadText() => store.ReadText(file);

    public byte[] ReadBytes() => store.ReadBytes(file);

    internal bool HasErrors => session.errors.Count > 0;

    /// <summary>Sets the fields the document names on <paramref name="target"/> (every key but "type").</summary>
    public void Bind(object target)
    {
        if (bind is null)
            throw new InvalidOperationException($"{file} is not a YAML document");
        if (bind.document.root is YamlMappingNode map)
            ValueBinder.BindMembers(target, map, bind, "", static k => k == "type");
    }

    /// <summary>
    /// Records a problem; the load fails once the loader returns. Without <paramref name="line"/>, a document's error
    /// is placed where <paramref name="field"/> (a path such as "tracks[0].notes") stands in it.
    /// </summary>
    public void Error(string message, string field = "", int line = 0)
    {
        var column = 0;
        if (line <= 0 && bind is not null && field.Length > 0)
        {
            var node = bind.document.NodeAt(field);
            (line, column) = (ContentDocument.Line(node), ContentDocument.Column(node));
        }
        session.errors.Add(new ContentError(file, Math.Max(1, line), field, message, column));
    }
}
