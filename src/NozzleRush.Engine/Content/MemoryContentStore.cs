using System.Text;

namespace NozzleRush.Engine;

/// <summary>Content documents held as texts: small fixtures read better inline than as files.</summary>
public sealed class MemoryContentStore : IContentStore
{
    private readonly SortedDictionary<string, string> files = new(StringComparer.Ordinal);

    public MemoryContentStore()
    {
    }

    /// <param name="documents">File name (with extension, relative to the content root) → text.</param>
    public MemoryContentStore(params (string file, string text)[] documents)
    {
        foreach (var (file, text) in documents)
            Add(file, text);
    }

    public MemoryContentStore Add(string file, string text)
    {
        files[file] = text;
        return this;
    }

    public bool Exists(string file) => files.ContainsKey(file);

    public string ReadText(string file) =>
        files.TryGetValue(file, out var text) ? text : throw new FileNotFoundException($"no content file {file}", file);

    public byte[] ReadBytes(string file) => Encoding.UTF8.GetBytes(ReadText(file));

    public string? FullPath(string file) => null;

    public IReadOnlyList<string> Files() => [.. files.Keys];
}
