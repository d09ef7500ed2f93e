namespace NozzleRush.Engine;

public sealed partial class AssetDatabase
{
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
        return errors;
    }
}
