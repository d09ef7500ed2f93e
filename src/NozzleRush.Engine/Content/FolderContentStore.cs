namespace NozzleRush.Engine;

/// <summary>Content read from a folder (the content folder next to the program, or --content DIR).</summary>
public sealed class FolderContentStore(string root) : IContentStore
{
    public string root { get; } = Path.GetFullPath(root);

    public bool Exists(string file) => File.Exists(Path.Combine(root, file));

    public string ReadText(string file) => File.ReadAllText(Path.Combine(root, file));

    public byte[] ReadBytes(string file) => File.ReadAllBytes(Path.Combine(root, file));

    public string? FullPath(string file) => Path.Combine(root, file);

    public IReadOnlyList<string> Files()
    {
        if (!Directory.Exists(root))
            return [];
        var list = new List<string>();
        foreach (var f in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            list.Add(Path.GetRelativePath(root, f).Replace('\\', '/'));
        list.Sort(StringComparer.Ordinal);
        return list;
    }
}
