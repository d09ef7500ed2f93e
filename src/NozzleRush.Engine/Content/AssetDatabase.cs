using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace NozzleRush.Engine;

/// <summary>
/// The game's content: documents addressed by path without extension ("prefabs/gem"), loaded on first use and
/// cached. A document that has an error is never half-loaded: its load fails with messages naming file, line and
/// field, the failure is logged once, and callers get null (or the exception from <see cref="LoadOrThrow{T}"/>).
/// </summary>
/// <remarks>Main thread only, like the rest of the scene API.</remarks>
public sealed partial class AssetDatabase
{
    private static readonly string[] DocumentExtensions = [".yaml", ".yml"];

    private readonly Dictionary<string, ContentDocument> documents = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ContentException> documentErrors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ContentException> failed = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly List<ContentError> reportedErrors = [];
    private readonly Dictionary<Type, AssetLoader> loaders = [];
    private readonly List<string> loading = [];
    private readonly Dictionary<string, ContentDocument> treeDocuments = new(StringComparer.Ordinal);
    private List<string>? rawExtensions;
    private DocumentReadAhead? readAhead;

    public AssetDatabase(IContentStore store, params Assembly[] assemblies)
    {
        this.store = store;
        types = new ContentTypes(assemblies);
        // Public loaders register themselves; two for one asset type is a programming error worth failing loudly on.
        foreach (var t in types.LoaderTypes)
        {
            if (!t.IsVisible || t.GetConstructor(Type.EmptyTypes) is null)
                continue;
            var loader = (AssetLoader)Activator.CreateInstance(t)!;
            if (loaders.TryGetValue(loader.assetType, out var other))
                throw new InvalidOperationException($"two loaders read {loader.assetType.Name}: {other.GetType().FullName} and {t.FullName}; register one explicitly");
            loaders[loader.assetType] = loader;
        }
    }

    public AssetDatabase(string folder, params Assembly[] assemblies)
        : this(new FolderContentStore(folder), assemblies)
    {
    }

    public IContentStore store { get; }

    public ContentTypes types { get; }

    /// <summary>Where load failures are logged; the runtime's log once installed, else the current one.</summary>
    public Logger? logger { get; set; }

    /// <summary>The layer names content binds against: the installing game's, else the built-in ones.</summary>
    public LayerNames layers { get; set; } = LayerNames.Defaults;

    /// <summary>
    /// Parses a small document on a worker thread, so that the parser's first use (loading its types, and compiling a
    /// regular expression it keeps) is paid while the caller goes on starting up. Call once, early.
    /// </summary>
    public static void WarmUpParser() =>
        ThreadPool.UnsafeQueueUserWorkItem(static _ => ContentDocument.Parse("warm-up", "warm-up.yaml", "a: [b, { c: 1 }]\n"), null);

    /// <summary>
    /// Starts parsing <paramref name="roots"/> (content paths without extension) and the documents they name on a
    /// worker thread, in the order loading takes them, so that loading them later finds them parsed;
    /// <paramref name="follow"/> says which named documents it goes on to, and when. The worker also looks up the
    /// bindable fields and callbacks of the component and asset types the documents name (caches that are the same
    /// whoever fills them). Loads behave exactly as without it. A read-ahead already running is stopped.
    /// </summary>
    public void ReadAhead(IEnumerable<string> roots, ReadAheadRule follow)
    {
        readAhead?.Stop();
        var known = types.Unambiguous();
        readAhead = DocumentReadAhead.Start(store, roots, follow, name =>
        {
            if (!known.TryGetValue(name, out var type))
                return;
            BindableMember.Of(type);
            if (typeof(Component).IsAssignableFrom(type))
                CallbackTable.For(type);
        });
    }

    /// <summary>Stops the read-ahead and drops the documents it parsed that nobody loaded.</summary>
    public void EndReadAhead()
    {
        readAhead?.Stop();
        readAhead = null;
    }

    /// <summary>Makes <paramref name="loader"/> the reader of its asset type (replacing one found by reflection).</summary>
    public void RegisterLoader(AssetLoader loader)
    {
        loaders[loader.assetType] = loader;
        rawExtensions = null;
    }

    /// <summary>The asset, template (GameObject) or template root component at <paramref name="path"/>; null after logging why not.</summary>
    public T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public object? Load(string path, Type type)
    {
        try
        {
            return LoadCore(path, type);
        }
        catch (ContentException ex)
        {
            Report(Key(path), ex);
            return null;
        }
    }

    public T LoadOrThrow<T>(string path) where T : class => (T)LoadCore(path, typeof(T));

    public bool TryLoad<T>(string path, out T? value, out ContentException? error) where T : class
    {
        try
        {
            value = (T)LoadCore(path, typeof(T));
            error = null;
            return true;
        }
        catch (ContentException ex)
        {
            value = null;
            error = ex;
            return false;
        }
    }

    /// <summary>True when a file for <paramref name="path"/> exists (whether or not it loads).</summary>
    public bool Exists(string path) => FindFile(path) is not null;

    /// <summary>Forgets everything loaded and parsed, so the next load reads the files again.</summary>
    public void ClearCache()
    {
        documents.Clear();
        treeDocuments.Clear();
        documentErrors.Clear();
        loaded.Clear();
        failed.Clear();
        reported.Clear();
        reportedErrors.Clear();
        deferred.Clear();
        EndReadAhead();
    }

    /// <summary>Whether the document at <paramref name="path"/> has been loaded (and built) already.</summary>
    internal bool IsLoaded(string path) => loaded.ContainsKey(Key(path));

    /// <summary>Why <paramref name="path"/> cannot name a document, checked without reading it; null when it can.</summary>
    internal string? NamingProblem(string path)
    {
        try
        {
            RefuseOutside(path);
            var key = Key(path);
            if (FindFile(path) is null)
                throw Missing(key);
            if (IsScenePath(key))
                throw Problem($"'{key}' is a scene; scenes load with SceneManager.LoadScene(\"{SceneName(key)}\")");
            return null;
        }
        catch (ContentException ex)
        {
            return ex.errors[0].message;
        }
    }

    internal object LoadReference(string path, Type type, BindSession session) => LoadCore(path, type);

    private object LoadCore(string path, Type type)
    {
        var key = Key(path);
        if (loaded.TryGetValue(key, out var found))
            return Adapt(key, found, type);
        if (failed.TryGetValue(key, out var known))
            throw known;
        if (loading.Contains(key))
            throw Problem($"'{key}' refers back to itself ({string.Join(" → ", loading)} → {key}); break the cycle");
        RefuseOutside(path);
        var file = FindFile(path) ?? throw Missing(key);
        loading.Add(key);
        try
        {
            var made = LoadFile(key, file, type);
            loaded[key] = made;
            return Adapt(key, made, type);
        }
        catch (ContentException ex)
        {
            failed[key] = ex;
            throw;
        }
        finally
        {
            loading.Remove(key);
        }
    }

    private object LoadFile(string key, string file, Type requested)
    {
        if (!IsDocument(file))
            return LoadRaw(key, file, requested);
        var doc = GetDocument(key, file);
        if (IsScenePath(key))
            throw Problem($"'{key}' is a scene; scenes load with SceneManager.LoadScene(\"{SceneName(key)}\")");
        if (doc.root is YamlMappingNode map && ObjectTreeBuilder.Find(map, "type") is { } typeNode)
            return LoadTypedDocument(doc, typeNode, requested);
        return BuildTemplate(doc);
    }

    private Asset LoadTypedDocument(ContentDocument doc, YamlNode typeNode, Type requested)
    {
        var session = new BindSession(this);
        var typeName = ValueBinder.ScalarText(typeNode) ?? "";
        var assetType = types.FindAsset(typeName, out var error);
        if (assetType is null)
            throw new ContentException(session.ErrorAt(doc, typeNode, "type", error));
        var context = new AssetLoadContext(this, store, doc.path, doc.file, requested, doc, session);
        Asset? asset = null;
        if (loaders.TryGetValue(assetType, out var loader))
        {
            asset = Guard(doc.file, () => loader.Load(context));
        }
        else if (assetType.GetConstructor(Type.EmptyTypes) is null)
        {
            throw new ContentException(session.ErrorAt(doc, typeNode, "type", $"{typeName} has no loader and no parameterless constructor"));
        }
        else
        {
            asset = (Asset)Activator.CreateInstance(assetType)!;
            context.Bind(asset);
        }
        session.ResolveReferences();
        if (session.errors.Count == 0)
            RunCheck(doc.path, context, asset);
        if (session.errors.Count > 0)
            throw new ContentException(session.errors);
        return Named(asset, doc.path);
    }

    private Asset LoadRaw(string key, string file, Type requested)
    {
        var ext = Path.GetExtension(file);
        AssetLoader? chosen = null;
        foreach (var l in loaders.Values)
        {
            if (!Contains(l.extensions, ext))
                continue;
            if (chosen is null || (requested.IsAssignableFrom(l.assetType) && !requested.IsAssignableFrom(chosen.assetType)))
                chosen = l;
        }
        if (chosen is null)
            throw Problem($"no loader reads {ext} files ({file})");
        var session = new BindSession(this);
        var context = new AssetLoadContext(this, store, key, file, requested, null, session);
        var asset = Guard(file, () => chosen.Load(context));
        if (session.errors.Count == 0)
            RunCheck(key, context, asset);
        if (session.errors.Count > 0)
            throw new ContentException(session.errors);
        return Named(asset, key);
    }

    private static Asset Guard(string file, Func<Asset> load)
    {
        try
        {
            return load();
        }
        catch (Exception ex) when (ex is not ContentException)
        {
            throw new ContentException(new ContentError(file, 1, "", $"the loader failed: {ex.GetType().Name}: {ex.Message}"));
        }
    }

    private static Asset Named(Asset asset, string key)
    {
        asset.path = key;
        if (string.IsNullOrEmpty(asset.name))
            asset.name = key[(key.LastIndexOf('/') + 1)..];
        return asset;
    }

    private GameObject BuildTemplate(ContentDocument doc)
    {
        var session = new BindSession(this);
        var scope = ReferenceScope.ForTree();
        session.prefabStack.Add(doc.path);
        var go = new ObjectTreeBuilder(inScene: false).Build(doc.root, null, new BindContext(session, doc, scope), "");
        if (go is not null)
            scope.AddRoot(go);
        session.ResolveReferences();
        if (session.errors.Count > 0)
            throw new ContentException(session.errors);
        return go!;
    }

    /// <summary>A template's parsed document, for building instances of it in place.</summary>
    internal ContentDocument GetTreeDocument(string path)
    {
        // A level holds many instances of a few templates: skip the file lookup after the first.
        if (treeDocuments.TryGetValue(path, out var known))
            return known;
        var key = Key(path);
        RefuseOutside(path);
        var file = FindFile(path) ?? throw Missing(key);
        if (!IsDocument(file))
            throw Problem($"'{key}' ({file}) is not a template document");
        if (IsScenePath(key))
            throw Problem($"'{key}' is a scene, not a template");
        var doc = GetDocument(key, file);
        if (doc.root is YamlMappingNode map && ObjectTreeBuilder.Find(map, "type") is { } t)
            throw Problem($"'{key}' is a {ValueBinder.ScalarText(t)} asset, not a template");
        treeDocuments[path] = doc;
        return doc;
    }

    private ContentDocument GetDocument(string key, string file)
    {
        if (documents.TryGetValue(file, out var doc))
            return doc;
        if (documentErrors.TryGetValue(file, out var error))
            throw error;
        try
        {
            var text = store.ReadText(file);
            doc = readAhead?.Take(key, file, text) ?? ContentDocument.Parse(key, file, text);
        }
        catch (ContentException ex)
        {
            documentErrors[file] = ex;
            throw;
        }
        catch (IOException ex)
        {
            var wrapped = new ContentException(new ContentError(file, 1, "", $"cannot read the file: {ex.Message}"));
            documentErrors[file] = wrapped;
            throw wrapped;
        }
        documents[file] = doc;
        return doc;
    }

    private static object Adapt(string key, object found, Type type)
    {
        if (type == typeof(object) || type.IsInstanceOfType(found))
            return found;
        if (found is GameObject template)
        {
            if (type == typeof(Transform))
                return template.transform;
            if (typeof(Component).IsAssignableFrom(type) || type.IsInterface)
                return template.GetComponent(type) ?? throw Problem($"template '{key}' has no {type.Name} on its root object");
            throw Problem($"'{key}' is a template, not a {type.Name}");
        }
        throw Problem($"'{key}' is a {found.GetType().Name}, not a {type.Name}");
    }

    /// <summary>Every load error logged since the cache was last cleared, in order, each once; what the window's error panel shows.</summary>
    public IReadOnlyList<ContentError> loadErrors => reportedErrors;

    /// <summary>Raised for each error as it joins <see cref="loadErrors"/>.</summary>
    public event Action<ContentError>? errorReported;

    internal void ReportBroken(string path, ContentException ex) => Report(Key(path), ex);

    private void Report(string key, ContentException ex)
    {
        if (!reported.Add(key))
            return;
        var log = logger ?? Log.Current;
        foreach (var error in ex.errors)
        {
            // An error about how a document was named has no file of its own: name the document instead.
            var e = error.file.Length == 0 ? error with { file = key, line = 0 } : error;
            if (reportedErrors.Contains(e))
                continue;
            reportedErrors.Add(e);
            log.Error("Content: " + e);
            errorReported?.Invoke(e);
        }
    }

    /// <summary>An error that belongs to the reference rather than to a line of some file.</summary>
    private static ContentException Problem(string message) => new(new ContentError("", 0, "", message));

    private static void RefuseOutside(string path)
    {
        if (!ContentPaths.StaysInside(path.Trim().TrimStart('/', '\\')))
            throw Problem($"'{path}' leaves the content folder; content paths are relative to it and have no '..'");
    }

    private ContentException Missing(string key) =>
        Problem($"missing asset '{key}': there is no {key}.yaml{string.Concat(RawExtensions().Select(e => " or " + key + e))} in the content");

    /// <summary>The cache key: the path with '/' separators and without its extension.</summary>
    internal string Key(string path)
    {
        var p = path.Trim().Replace('\\', '/').TrimStart('/');
        if (p.StartsWith("./", StringComparison.Ordinal))
            p = p[2..];
        var ext = Path.GetExtension(p);
        return ext.Length > 0 && (Contains(DocumentExtensions, ext) || Contains(RawExtensions(), ext)) ? p[..^ext.Length] : p;
    }

    private string? FindFile(string path)
    {
        var p = path.Trim().Replace('\\', '/').TrimStart('/');
        if (!ContentPaths.StaysInside(p))
            return null;
        if (Path.GetExtension(p).Length > 0 && store.Exists(p))
            return p;
        var key = Key(p);
        foreach (var ext in DocumentExtensions)
        {
            if (store.Exists(key + ext))
                return key + ext;
        }
        foreach (var ext in RawExtensions())
        {
            if (store.Exists(key + ext))
                return key + ext;
        }
        return null;
    }

    private List<string> RawExtensions()
    {
        if (rawExtensions is not null)
            return rawExtensions;
        var list = rawExtensions = [];
        foreach (var l in loaders.Values)
        {
            foreach (var e in l.extensions)
            {
                if (!list.Contains(e))
                    list.Add(e);
            }
        }
        return list;
    }

    private static bool IsDocument(string file) => Contains(DocumentExtensions, Path.GetExtension(file));

    private static bool Contains(IReadOnlyList<string> list, string ext)
    {
        foreach (var e in list)
        {
            if (string.Equals(e, ext, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }
}
