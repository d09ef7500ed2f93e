namespace NozzleRush.Engine;

public sealed partial class AssetDatabase
{
    private readonly Dictionary<string, Action<AssetLoadContext, Asset>> checks = new(StringComparer.Ordinal);
    private readonly List<(string path, string why)> required = [];

    // Paths bound to be loaded on first use, with where each was named: the content check loads them as that type.
    private readonly List<(string key, Type type, ContentError where)> deferred = [];

    internal void NoteDeferred(string key, Type type, ContentError where) => deferred.Add((key, type, where));

    /// <summary>
    /// Runs <paramref name="check"/> each time the document at <paramref name="path"/> has loaded without errors;
    /// errors it reports through the context fail the load (the shape of a table only the game knows, say).
    /// </summary>
    public void RegisterCheck(string path, Action<AssetLoadContext, Asset> check) => checks[Key(path)] = check;

    /// <summary>Makes a missing <paramref name="file"/> (with its extension) a content-check error: the game cannot run without it.</summary>
    public void Require(string file, string why) => required.Add((file, why));

    private void RunCheck(string key, AssetLoadContext context, Asset asset)
    {
        if (checks.TryGetValue(key, out var check))
            Guard(context.file, () => { check(context, asset); return asset; });
    }

    /// <summary>
    /// Loads every document of the content (scenes are built as templates, so no game code runs) and returns every
    /// error, each once, in file order. An empty list means the content is clean.
    /// </summary>
    public IReadOnlyList<ContentError> CheckAll() => CheckAll(out _);

    /// <param name="documents">How many documents were checked.</param>
    public IReadOnlyList<ContentError> CheckAll(out int documents)
    {
        documents = 0;
        var errors = new List<ContentError>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var raw = RawExtensions();
        foreach (var file in store.Files())
        {
            var ext = Path.GetExtension(file);
            if (!IsDocument(file) && !Contains(raw, ext))
                continue;
            documents++;
            if (store.Refusal(file) is { } why)
            {
                errors.Add(new ContentError(file, 1, "", "not read: " + why));
                continue;
            }
            try
            {
                var key = Key(file);
                if (IsScenePath(key) && IsDocument(file))
                    BuildSceneObjects(GetDocument(key, file), inScene: false);
                else
                    LoadCore(file, typeof(object));
            }
            catch (ContentException ex)
            {
                foreach (var e in ex.errors)
                {
                    var located = e.file.Length == 0 ? e with { file = file, line = 1 } : e;
                    if (seen.Add(located.ToString()))
                        errors.Add(located);
                }
            }
        }
        // A path loaded on first use whose document loads, but not as what was asked for (a level group naming a
        // material): the naming document's error. Faults inside the document were listed with its own file above.
        for (var i = 0; i < deferred.Count; i++)
        {
            var (key, type, where) = deferred[i];
            try
            {
                LoadCore(key, type);
            }
            catch (ContentException ex) when (!ValueBinder.IsOwnFailure(ex))
            {
                var located = where with { message = ValueBinder.DescribeFailure(key, ex) };
                if (seen.Add(located.ToString()))
                    errors.Add(located);
            }
            catch (ContentException)
            {
            }
        }
        foreach (var (path, why) in required)
        {
            if (!Exists(path))
                errors.Add(new ContentError(path, 0, "", $"missing: {why}"));
        }
        return errors;
    }
}
