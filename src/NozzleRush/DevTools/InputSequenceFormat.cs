using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace NozzleRush;

/// <summary>
/// The replay file's line format: one JSON object per <see cref="InputSequence"/>, keys in field order,
/// vectors as {x, y[, z]}, key codes as integers. Floats are written in round-trip form.
/// </summary>
public static class InputSequenceFormat
{
    public static string Write(in InputSequence s)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("t", s.t);
            Ints(json, "gK", s.gK);
            Ints(json, "gKD", s.gKD);
            Ints(json, "gKU", s.gKU);
            Vec3(json, "mP", s.mP);
            Vec3(json, "mWP", s.mWP);
            json.WriteStartObject("mSD");
            json.WriteNumber("x", s.mSD.X);
            json.WriteNumber("y", s.mSD.Y);
            json.WriteEndObject();
            Strings(json, "vB", s.vB);
            Strings(json, "vBD", s.vBD);
            Strings(json, "vBU", s.vBU);
            json.WriteStartArray("vA");
            foreach (var v in s.vA ?? [])
                json.WriteNumberValue(v);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Parses one line; a malformed line gives a <see cref="FormatException"/> that says what is wrong.</summary>
    public static InputSequence Read(string line)
    {
        var s = InputSequence.Cleared();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(line);
        }
        catch (JsonException ex)
        {
            throw new FormatException($"not JSON ({ex.Message})", ex);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new FormatException("a line must be one JSON object");
            try
            {
                s.t = root.TryGetProperty("t", out var t) ? Finite(t, "t") : throw new FormatException("\"t\" is missing");
                s.gK = IntList(root, "gK");
                s.gKD = IntList(root, "gKD");
                s.gKU = IntList(root, "gKU");
                s.mP = Vec3(root, "mP");
                s.mWP = Vec3(root, "mWP");
                if (root.TryGetProperty("mSD", out var sd))
                    s.mSD = new Vector2(Float(sd, "x"), Float(sd, "y"));
                s.vB = StringList(root, "vB");
                s.vBD = StringList(root, "vBD");
                s.vBU = StringList(root, "vBU");
                if (root.TryGetProperty("vA", out var va))
                {
                    s.vA = new List<float>(va.GetArrayLength());
                    foreach (var e in va.EnumerateArray())
                        s.vA.Add(Finite(e, "vA"));
                }
            }
            catch (Exception ex) when (ex is InvalidOperationException or FormatException)
            {
                throw new FormatException(ex.Message, ex);
            }
        }
        return s;
    }

    private static void Ints(Utf8JsonWriter json, string name, List<int>? list)
    {
        json.WriteStartArray(name);
        foreach (var v in list ?? [])
            json.WriteNumberValue(v);
        json.WriteEndArray();
    }

    private static void Strings(Utf8JsonWriter json, string name, List<string>? list)
    {
        json.WriteStartArray(name);
        foreach (var v in list ?? [])
            json.WriteStringValue(v);
        json.WriteEndArray();
    }

    private static void Vec3(Utf8JsonWriter json, string name, Vector3 v)
    {
        json.WriteStartObject(name);
        json.WriteNumber("x", v.X);
        json.WriteNumber("y", v.Y);
        json.WriteNumber("z", v.Z);
        json.WriteEndObject();
    }

    // Plain loops: LINQ over the reader's struct elements is compiled at run time, a tenth of a fresh replay's reading.
    private static List<int> IntList(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var e))
            return [];
        var list = new List<int>(e.GetArrayLength());
        foreach (var x in e.EnumerateArray())
            list.Add(x.GetInt32());
        return list;
    }

    private static List<string> StringList(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var e))
            return [];
        var list = new List<string>(e.GetArrayLength());
        foreach (var x in e.EnumerateArray())
            list.Add(x.GetString() ?? "");
        return list;
    }

    private static Vector3 Vec3(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var e))
            return Vector3.Zero;
        return new Vector3(Float(e, "x"), Float(e, "y"), e.TryGetProperty("z", out var z) ? Finite(z, "z") : 0f);
    }

    private static float Float(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) ? Finite(v, name) : throw new FormatException($"\"{name}\" is missing");

    /// <summary>A number that fits a float; past its range (1e39) it would play as infinity.</summary>
    private static float Finite(JsonElement e, string name)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !float.IsFinite((float)d))
        {
            var raw = e.GetRawText();
            throw new FormatException($"\"{name}\" is {(raw.Length > 40 ? raw[..40] + "…" : raw)}, not a finite number");
        }
        return (float)d;
    }
}
