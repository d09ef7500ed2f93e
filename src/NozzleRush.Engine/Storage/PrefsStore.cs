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

    public void SetFloat(string key, float value)
    {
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
        if (path is null || !changed && File.Exists(path))
            return true;
        var temp = $"{path}.tmp-{Environment.ProcessId}";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var bytes = Serialize();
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

    internal byte[] Serialize()
    {
        var values = new JsonObject();
        foreach (var key in SortedKeys())
        {
            if (ints.TryGetValue(key, out var i))
                values[key] = new JsonObject { ["int"] = i };
            else if (floats.TryGetValue(key, out var f))
                values[key] = new JsonObject { ["float"] = f };
            else
                values[key] = new JsonObject { ["string"] = strings[key] };
        }
        var root = new JsonObject { ["version"] = FormatVersion, ["values"] = values };
        return JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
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
        CleanTemporaries(file);
        if (!File.Exists(file))
            return;
        try
        {
            Parse(File.ReadAllBytes(file));
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or InvalidDataException)
        {
            ints.Clear();
            floats.Clear();
            strings.Clear();
            setAsidePath = SetAside(file);
            log.Warning($"Prefs: {file} could not be read ({ex.Message}); it was moved to {setAsidePath} and play goes on with empty settings");
        }
        catch (IOException ex)
        {
            log.Warning($"Prefs: {file} could not be opened ({ex.Message}); play goes on with empty settings and nothing is saved over it");
        }
    }

    private void Parse(byte[] bytes)
    {
        var root = JsonNode.Parse(bytes) as JsonObject ?? throw new InvalidDataException("the top level is not an object");
        if (root["values"] is not JsonObject values)
            throw new InvalidDataException("there is no \"values\" object");
        foreach (var (key, node) in values)
        {
            if (node is not JsonObject entry || entry.Count != 1)
                throw new InvalidDataException($"the value of \"{key}\" is not one typed value");
            var (kind, value) = entry.First();
            switch (kind)
            {
                case "int":
                    ints[key] = value!.GetValue<int>();
                    break;
                case "float":
                    floats[key] = value!.GetValue<float>();
                    break;
                case "string":
                    strings[key] = value!.GetValue<string>();
                    break;
                default:
                    throw new InvalidDataException($"\"{key}\" has the unknown kind \"{kind}\"");
            }
        }
    }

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
