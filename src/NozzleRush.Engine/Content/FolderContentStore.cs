namespace NozzleRush.Engine;

/// <summary>
/// Content read from a folder (the content folder next to the program, or --content DIR). Only regular files inside
/// the folder count: a path that climbs out, a symbolic link whose target lies outside, a FIFO or a device is not
/// content (reading a FIFO would block forever), and linked folders are not walked (a link loop would list the
/// same documents again and again).
/// </summary>
public sealed class FolderContentStore : IContentStore
{
    private readonly string realRoot;

    public FolderContentStore(string root)
    {
        this.root = Path.GetFullPath(root);
        realRoot = FileSystemPaths.RealPath(this.root) ?? this.root;
    }

    public string root { get; }

    public bool Exists(string file) => Resolve(file) is not null;

    public string ReadText(string file) => File.ReadAllText(ResolveOrThrow(file));

    public byte[] ReadBytes(string file) => File.ReadAllBytes(ResolveOrThrow(file));

    public string? FullPath(string file) => Resolve(file);

    public IReadOnlyList<string> Files()
    {
        if (!Directory.Exists(realRoot))
            return [];
        var list = new List<string>();
        var folders = new Stack<string>();
        folders.Push(realRoot);
        var options = new EnumerationOptions { RecurseSubdirectories = false, IgnoreInaccessible = true, AttributesToSkip = 0 };
        while (folders.Count > 0)
        {
            var folder = folders.Pop();
            foreach (var entry in new DirectoryInfo(folder).EnumerateFileSystemInfos("*", options))
            {
                var linked = entry.LinkTarget is not null;
                if (entry is DirectoryInfo)
                {
                    if (!linked)
                        folders.Push(entry.FullName);
                    continue;
                }
                // Listed even when refused, so the content check can say why the file is not read.
                list.Add(Path.GetRelativePath(realRoot, entry.FullName).Replace('\\', '/'));
            }
        }
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    public string? Refusal(string file) => Check(file, out _);

    /// <summary>Why <paramref name="file"/> is not content, or null with its real path (resolved once: each link in it costs a look at the disk).</summary>
    private string? Check(string file, out string? real)
    {
        real = null;
        if (!ContentPaths.StaysInside(file))
            return "the path leaves the content folder";
        var full = FileSystemPaths.RealPath(realRoot, file);
        if (full is null)
            return "its symbolic links go round in a loop";
        if (!FileSystemPaths.IsInside(realRoot, full))
            return $"it is a link to {full}, outside the content folder";
        if (FileSystemPaths.NotRegular(full) is { } kind)
            return $"it is {kind}, not a regular file";
        real = full;
        return null;
    }

    /// <summary>The file's real path when it is a regular file inside the folder, else null.</summary>
    private string? Resolve(string file) => Check(file, out var real) is null ? real : null;

    private string ResolveOrThrow(string file) =>
        Check(file, out var real) is { } why ? throw new FileNotFoundException($"{file} is not content: {why}", file) : real!;
}
