using System.Runtime.InteropServices;

namespace NozzleRush.Engine;

/// <summary>Real paths and file kinds, which .NET's public file API does not tell apart (a FIFO looks like an empty file).</summary>
internal static partial class FileSystemPaths
{
    private const int MaxLinks = 40;

    /// <summary>
    /// <paramref name="path"/> with every symbolic link resolved, "." and ".." applied as the file system does, or null
    /// for a link loop. Parts that do not exist are kept as written.
    /// </summary>
    public static string? RealPath(string path) => RealPath("/", path);

    /// <summary>
    /// <paramref name="relative"/> below <paramref name="realBase"/> (a real path already, so only the parts below it
    /// are looked at) with its links resolved, or null for a link loop.
    /// </summary>
    public static string? RealPath(string realBase, string relative)
    {
        if (OperatingSystem.IsWindows())
            return Path.GetFullPath(Path.Combine(realBase, relative));
        var pending = new Stack<string>();
        Push(pending, Path.IsPathRooted(relative) ? Path.GetFullPath(relative) : relative);
        var resolved = new List<string>(Path.IsPathRooted(relative) ? [] : realBase.Split('/', StringSplitOptions.RemoveEmptyEntries));
        var links = 0;
        while (pending.Count > 0)
        {
            var part = pending.Pop();
            if (part is "" or ".")
                continue;
            if (part == "..")
            {
                if (resolved.Count > 0)
                    resolved.RemoveAt(resolved.Count - 1);
                continue;
            }
            var candidate = "/" + string.Join('/', resolved) + (resolved.Count > 0 ? "/" : "") + part;
            string? target;
            try
            {
                target = new FileInfo(candidate).LinkTarget;
            }
            catch (IOException)
            {
                target = null;
            }
            catch (UnauthorizedAccessException)
            {
                target = null;
            }
            if (target is null)
            {
                resolved.Add(part);
                continue;
            }
            if (++links > MaxLinks)
                return null;
            if (Path.IsPathRooted(target))
                resolved.Clear();
            Push(pending, target);
        }
        return "/" + string.Join('/', resolved);
    }

    private static void Push(Stack<string> pending, string path)
    {
        var parts = path.Split('/');
        for (var i = parts.Length - 1; i >= 0; i--)
            pending.Push(parts[i]);
    }

    /// <summary>True when <paramref name="path"/> is <paramref name="folder"/> or lies below it (both real, full paths).</summary>
    public static bool IsInside(string folder, string path)
    {
        var f = Path.TrimEndingDirectorySeparator(folder);
        return path.Length > f.Length && path.StartsWith(f, StringComparison.Ordinal) && (path[f.Length] == '/' || path[f.Length] == Path.DirectorySeparatorChar);
    }

    /// <summary>What kind of file <paramref name="path"/> is once links are followed: null when it is a regular file.</summary>
    public static string? NotRegular(string path)
    {
        if (!File.Exists(path))
            return Directory.Exists(path) ? "a folder" : "missing";
        if (OperatingSystem.IsWindows())
            return null;
        var status = new byte[256];
        int result;
        try
        {
            result = Stat(path, status);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the runtime's stat shim, trust File.Exists.
            return null;
        }
        if (result != 0)
            return "unreadable";
        // The shim's status record starts with flags, then the POSIX mode.
        var mode = BitConverter.ToInt32(status, 4) & 0xF000;
        return mode switch
        {
            0x8000 => null,
            0x1000 => "a FIFO",
            0x2000 or 0x6000 => "a device",
            0xC000 => "a socket",
            _ => "not a regular file",
        };
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, [Out] byte[] status);
}
