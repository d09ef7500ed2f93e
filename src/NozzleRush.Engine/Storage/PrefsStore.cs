using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace NozzleRush.Engine;

/// <summary>
/// The persistent key-value store: integers, floats and texts in one JSON file, written atomically
/// (a temporary file flushed to disk, then renamed over the old one), so a crash mid-save leaves the old or the new file.
/// </summary>
public sealed class PrefsStore
{
    private const int FormatVersion = 1;

    /// <summary>A store this game writes is a few hundred bytes; anything past this is not a store and is not read.</summary>
    public const long MaxFileBytes = 1 << 20;
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly Logger log;
    private bool changed;

    /// <summary>Opens the store at <paramref name="path"/>; null keeps it in memory only.</summary>
    public PrefsStore(string? path, Logger log)
    {
        this.path = path;
        this.log = log;
        if (path is not null)
            Load();
    }

    public string? path { get; }

    /// <summary>Where an unreadable file was moved, if one was found at start.</summary>
    public string? setAsidePath { get; private set; }

    /// <summary>
    /// Why this store writes nothing (a file it could not read or move aside, a folder another game holds);
    /// null while saving works. Values still change in memory.
    /// </summary>
    public string? notSavedBecause { get; private set; }

    /// <summary>From now on nothing is written over the file (the caller tells the player why).</summary>
    public void KeepFileUnchanged(string reason) => notSavedBecause ??= reason;

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        changed |= ints.Remove(key) | floats.Remove(key) | strings.Remove(key);
    }

    public void DeleteAll()
    {
        ints.Clear();
        floats.Clear();
        strings.Clear();
        changed = true;
    }

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>A key holds one kind of value: setting an integer replaces a float or text under the same key.</summary>
    public void SetInt(string key, int value)
    {
        floats.Remove(key);
        strings.Remove(key);
        ints[key] = value;
        changed = true;
    }

    /// <summary>A non-finite value cannot be saved: it is refused with an error and the old value kept.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            log.Error($"Prefs: {key} = {value.ToString(CultureInfo.InvariantCulture)} is not a finite number; the stored value is kept");
            return;
        }
        ints.Remove(key);
        strings.Remove(key);
        floats[key] = value;
        changed = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        ints.Remove(key);
        floats.Remove(key);
        strings[key] = value;
        changed = true;
    }

    /// <summary>Writes the file if anything changed since the last save. A failed write is logged and the old file kept.</summary>
    public bool Save()
    {
        if (path is null)
            return true;
        if (notSavedBecause is not null)
            return false;
        if (!changed && File.Exists(path))
            return true;
        var temp = $"{path}.tmp-{Environment.ProcessId}";
        var bytes = Serialize();
        if (bytes.Length > MaxFileBytes)
        {
            // Written, it would be refused at the next start and the progress set aside with it.
            log.Error($"Prefs: {path}: the values take {bytes.Length} bytes, more than a store may ({MaxFileBytes}); the previous file is kept");
            return false;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            changed = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Prefs: could not save {path}: {ex.Message}; the previous file is kept");
            TryDelete(temp);
            return false;
        }
    }

    // Written straight to the writer: the serializer's first use builds its converters by reflection and compiles
    // them, about 7 ms of every fresh start (the game saves in its first frame). The bytes are the same.
    internal byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", FormatVersion);
            json.WriteStartObject("values");
            foreach (var key in SortedKeys())
            {
                json.WriteStartObject(key);
                if (ints.TryGetValue(key, out var i))
                    json.WriteNumber("int", i);
                else if (floats.TryGetValue(key, out var f))
                    json.WriteNumber("float", f);
                else
                    json.WriteString("string", strings[key]);
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private List<string> SortedKeys()
    {
        var keys = new List<string>(ints.Keys);
        keys.AddRange(floats.Keys);
        keys.AddRange(strings.Keys);
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    private void Load()
    {
        var file = path!;
        try
        {
            CleanTemporaries(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Leftover temporaries are tidiness, not data.
        }
        if (!File.Exists(file))
            return;
        byte[] bytes;
        try
        {
            bytes = ReadBounded(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            notSavedBecause = $"{file} could not be read";
            log.Warning($"Prefs: {file} could not be opened ({ex.Message}); play goes on with empty settings and nothing is saved over it");
            return;
        }
        catch (InvalidDataException ex)
        {
            SetAsideCorrupt(file, ex.Message);
            return;
        }
        try
        {
            Parse(bytes);
        }
        catch (InvalidDataException ex)
        {
            SetAsideCorrupt(file, ex.Message);
        }
    }

    /// <summary>The whole file, unless it is larger than any store this game writes (then it is not read at all).</summary>
    private static byte[] ReadBounded(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MaxFileBytes)
            throw new InvalidDataException($"it holds {stream.Length} bytes, more than a store may ({MaxFileBytes})");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private void SetAsideCorrupt(string file, string why)
    {
        ints.Clear();
        floats.Clear();
        strings.Clear();
        try
        {
            setAsidePath = SetAside(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            notSavedBecause = $"{file} is corrupt and could not be moved aside";
            log.Warning($"Prefs: {Where(file, why)} nor moved aside ({ex.Message}); play goes on with empty settings and nothing is saved over it");
            return;
        }
        log.Warning($"Prefs: {Where(file, why)}; it was moved to {setAsidePath} and play goes on with empty settings");
    }

    /// <summary>"FILE:LINE: could not be read (why)" when the fault has a line, else "FILE could not be read (why)".</summary>
    private static string Where(string file, string why)
    {
        if (why.StartsWith("line ", StringComparison.Ordinal) && why.IndexOf(':') is var colon and > 5)
            return $"{file}:{why[5..colon]}: could not be read ({why[(colon + 2)..]})";
        return $"{file} could not be read ({why})";
    }

    /// <summary>Reads the store's JSON token by token, so every fault names its line (the message starts "line N:").</summary>
    private void Parse(byte[] bytes)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 8 });
        try
        {
            Expect(ref reader, JsonTokenType.StartObject, bytes, "the top level is not an object");
            var topKeys = new HashSet<string>(StringComparer.Ordinal);
            var sawValues = false;
            while (Next(ref reader) == JsonTokenType.PropertyName)
            {
                var name = reader.GetString()!;
                if (!topKeys.Add(name))
                    throw Fault(ref reader, bytes, $"\"{name}\" appears twice");
                if (name != "values")
                {
                    Next(ref reader);
                    reader.Skip();
                    continue;
                }
                sawValues = true;
                Expect(ref reader, JsonTokenType.StartObject, bytes, "\"values\" is not an object");
                while (Next(ref reader) == JsonTokenType.PropertyName)
                    ReadValue(ref reader, bytes);
            }
            if (!sawValues)
                throw Fault(ref reader, bytes, "there is no \"values\" object");
            if (reader.Read())
                throw Fault(ref reader, bytes, "there is more after the store's object");
        }
        catch (InvalidOperationException ex)
        {
            // A text the reader cannot turn into a string (a lone surrogate such as "\ud800").
            throw Fault(ref reader, bytes, ex.Message);
        }
        catch (JsonException ex)
        {
            var message = ex.Message;
            var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
            throw new InvalidDataException($"line {(ex.LineNumber ?? 0) + 1}: {(cut > 0 ? message[..cut] : message)}", ex);
        }
    }

    private void ReadValue(ref Utf8JsonReader reader, byte[] bytes)
    {
        var key = reader.GetString()!;
        if (HasKey(key))
            throw Fault(ref reader, bytes, $"\"{key}\" appears twice");
        Expect(ref reader, JsonTokenType.StartObject, bytes, $"the value of \"{key}\" is not one typed value");
        if (Next(ref reader) != JsonTokenType.PropertyName)
            throw Fault(ref reader, bytes, $"the value of \"{key}\" is not one typed value");
        var kind = reader.GetString()!;
        Next(ref reader);
        switch (kind)
        {
            case "int" when reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var i):
                ints[key] = i;
                break;
            case "float" when reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out var d) && float.IsFinite((float)d):
                floats[key] = (float)d;
                break;
            case "string" when reader.TokenType == JsonTokenType.String:
                strings[key] = reader.GetString()!;
                break;
            case "int" or "float" or "string":
                throw Fault(ref reader, bytes, $"\"{key}\" holds {Describe(ref reader)}, not a valid {kind}");
            default:
                throw Fault(ref reader, bytes, $"\"{key}\" has the unknown kind \"{kind}\"");
        }
        if (Next(ref reader) != JsonTokenType.EndObject)
            throw Fault(ref reader, bytes, $"the value of \"{key}\" is not one typed value");
    }

    private static JsonTokenType Next(ref Utf8JsonReader reader) =>
        reader.Read() ? reader.TokenType : JsonTokenType.None;

    private static void Expect(ref Utf8JsonReader reader, JsonTokenType type, byte[] bytes, string otherwise)
    {
        if (Next(ref reader) != type)
            throw Fault(ref reader, bytes, otherwise);
    }

    private static InvalidDataException Fault(ref Utf8JsonReader reader, byte[] bytes, string message)
    {
        var end = (int)Math.Min(reader.TokenStartIndex, bytes.Length);
        var line = 1 + bytes.AsSpan(0, end).Count((byte)'\n');
        return new InvalidDataException($"line {line}: {message}");
    }

    private static string Describe(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.Number => $"the number {System.Text.Encoding.UTF8.GetString(reader.ValueSpan)}",
        JsonTokenType.Null => "null",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "a list",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        _ => "a text",
    };

    private static string SetAside(string file)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{file}.corrupt-{stamp}";
        for (var n = 1; File.Exists(target); n++)
            target = $"{file}.corrupt-{stamp}-{n}";
        File.Move(file, target);
        return target;
    }

    private static void CleanTemporaries(string file)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(file))!;
        if (!Directory.Exists(dir))
            return;
        foreach (var temp in Directory.EnumerateFiles(dir, Path.GetFileName(file) + ".tmp-*"))
        {
            // Another live process may be saving; only remove leftovers of processes that are gone.
            var suffix = temp[(temp.LastIndexOf('-') + 1)..];
            if (int.TryParse(suffix, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && !ProcessAlive(pid))
                TryDelete(temp);
        }
    }

    private static bool ProcessAlive(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
