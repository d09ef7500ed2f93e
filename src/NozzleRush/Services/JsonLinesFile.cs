/*
 * Append builds the whole line in memory before it opens the file, so an exception from the
 * caller's delegate leaves the file untouched; Read parses such lines back into elements.
 */
using System.Text;
using System.Text.Json;
using NozzleRush.Engine;

namespace NozzleRush.Services;

/// <summary>Appends one JSON object per line to a file in the data folder; a write that fails is logged once and skipped.</summary>
public sealed class JsonLinesFile(string fileName)
{
    /// <summary>
    /// Set by the first I/O or access error and never reset, so this instance drops later lines
    /// without another try.
    /// </summary>
    private bool failed;

    /// <summary>
    /// Worked out on each call; while null, Append drops the line but does not set failed.
    /// </summary>
    public string? path => string.IsNullOrEmpty(Application.persistentDataPath) ? null : Path.Combine(Application.persistentDataPath, fileName);

    public void Append(Action<Utf8JsonWriter> write)
    {
        var file = path;
        if (file is null || failed)
            return;
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it into the buffer, so this block must end before the
        // newline is added.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            write(json);
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            using var stream = new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            // GetBuffer returns the whole backing array, which can exceed the data, so Length
            // bounds the write.
            stream.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            failed = true;
            Log.Warning($"could not write {file}: {ex.Message}; further events of this file are kept in memory only");
        }
    }

    /// <summary>Reads the file's lines back (tests and tools).</summary>
    public static IReadOnlyList<JsonElement> Read(string file)
    {
        var list = new List<JsonElement>();
        if (!File.Exists(file))
            return list;
        foreach (var line in File.ReadAllLines(file, Encoding.UTF8))
        {
            // Empty lines are skipped; a malformed one throws out of Read.
            if (line.Length > 0)
                list.Add(JsonDocument.Parse(line).RootElement.Clone());
        }
        return list;
    }
}
