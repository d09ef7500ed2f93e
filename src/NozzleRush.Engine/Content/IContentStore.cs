namespace NozzleRush.Engine;

/// <summary>Where content documents come from: a folder on disk, or texts held in memory for tests.</summary>
/// <remarks>File names are relative to the content root and use '/' separators.</remarks>
public interface IContentStore
{
    bool Exists(string file);

    string ReadText(string file);

    byte[] ReadBytes(string file);

    /// <summary>The file's path on disk for loaders that hand it to a native library, or null for in-memory content.</summary>
    string? FullPath(string file);

    /// <summary>Every file of the content, relative, in a stable order (including ones <see cref="Refusal"/> turns away).</summary>
    IReadOnlyList<string> Files();

    /// <summary>Why <paramref name="file"/> is not read as content (a link out of the folder, a FIFO…), or null when it is.</summary>
    string? Refusal(string file) => !ContentPaths.StaysInside(file) ? "the path leaves the content folder" : Exists(file) ? null : "there is no such file";
}
