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
    /// <remarks>
    /// Read with a forward-only reader rather than a parsed document: a fresh replay reads a line per frame, and the
    /// document's buffers and property searches were a twentieth of a whole fresh run of level 10. Unknown keys are
    /// skipped; a key given twice counts as the last one.
    /// </remarks>
    public static InputSequence Read(string line)
    {
        var s = InputSequence.Cleared();
        var bytes = Encoding.UTF8.GetBytes(line);
        var json = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        var hasTime = false;
        try
        {
            if (!json.Read() || json.TokenType != JsonTokenType.StartObject)
            {
                if (json.TokenType is not JsonTokenType.None)
                    json.Skip();
                // A second value after the first is not JSON; one value that is not an object is not a line.
                while (json.Read())
                {
                }
                throw new FormatException("a line must be one JSON object");
            }
            while (json.Read() && json.TokenType == JsonTokenType.PropertyName)
            {
                var name = json.GetString()!;
                json.Read();
                switch (name)
                {
                    case "t":
                        s.t = Finite(ref json, bytes, "t");
                        hasTime = true;
                        break;
                    case "gK":
                        s.gK = IntList(ref json, bytes, name);
                        break;
                    case "gKD":
                        s.gKD = IntList(ref json, bytes, name);
                        break;
                    case "gKU":
                        s.gKU = IntList(ref json, bytes, name);
                        break;
                    case "mP":
                        s.mP = Vec(ref json, bytes, name, withZ: true);
                        break;
                    case "mWP":
                        s.mWP = Vec(ref json, bytes, name, withZ: true);
                        break;
                    case "mSD":
                        var sd = Vec(ref json, bytes, name, withZ: false);
                        s.mSD = new Vector2(sd.X, sd.Y);
                        break;
                    case "vB":
                        s.vB = StringList(ref json, bytes, name);
                        break;
                    case "vBD":
                        s.vBD = StringList(ref json, bytes, name);
                        break;
                    case "vBU":
                        s.vBU = StringList(ref json, bytes, name);
                        break;
                    case "vA":
                        s.vA = FloatList(ref json, bytes, name);
                        break;
                    default:
                        json.Skip();
                        break;
                }
            }
            // Whatever follows the object must be nothing but white space.
            if (json.Read())
                throw new FormatException("a line must be one JSON object");
        }
        catch (JsonException ex)
        {
            throw new FormatException($"not JSON ({ex.Message})", ex);
        }
        if (!hasTime)
            throw new FormatException("\"t\" is missing");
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

    private static List<int> IntList(ref Utf8JsonReader json, byte[] line, string name)
    {
        StartList(ref json, line, name);
        var list = new List<int>();
        while (json.Read() && json.TokenType != JsonTokenType.EndArray)
        {
            if (json.TokenType != JsonTokenType.Number || !json.TryGetInt32(out var v))
                throw new FormatException($"\"{name}\" holds {Raw(ref json, line)}, not a key code");
            list.Add(v);
        }
        return list;
    }

    private static List<string> StringList(ref Utf8JsonReader json, byte[] line, string name)
    {
        StartList(ref json, line, name);
        var list = new List<string>();
        while (json.Read() && json.TokenType != JsonTokenType.EndArray)
        {
            if (json.TokenType != JsonTokenType.String)
                throw new FormatException($"\"{name}\" holds {Raw(ref json, line)}, not a name");
            list.Add(json.GetString() ?? "");
        }
        return list;
    }

    private static List<float> FloatList(ref Utf8JsonReader json, byte[] line, string name)
    {
        StartList(ref json, line, name);
        var list = new List<float>();
        while (json.Read() && json.TokenType != JsonTokenType.EndArray)
            list.Add(Finite(ref json, line, name));
        return list;
    }

    private static void StartList(ref Utf8JsonReader json, byte[] line, string name)
    {
        if (json.TokenType != JsonTokenType.StartArray)
            throw new FormatException($"\"{name}\" is {Raw(ref json, line)}, not a list");
    }

    /// <summary>An {x, y[, z]} object; x and y must be there, z is 0 when left out.</summary>
    private static Vector3 Vec(ref Utf8JsonReader json, byte[] line, string name, bool withZ)
    {
        if (json.TokenType != JsonTokenType.StartObject)
            throw new FormatException($"\"{name}\" is {Raw(ref json, line)}, not an object");
        float? x = null, y = null;
        var z = 0f;
        while (json.Read() && json.TokenType == JsonTokenType.PropertyName)
        {
            var axis = json.GetString();
            json.Read();
            switch (axis)
            {
                case "x":
                    x = Finite(ref json, line, "x");
                    break;
                case "y":
                    y = Finite(ref json, line, "y");
                    break;
                case "z" when withZ:
                    z = Finite(ref json, line, "z");
                    break;
                default:
                    json.Skip();
                    break;
            }
        }
        return new Vector3(x ?? throw new FormatException("\"x\" is missing"), y ?? throw new FormatException("\"y\" is missing"), z);
    }

    /// <summary>A number that fits a float; past its range (1e39) it would play as infinity.</summary>
    private static float Finite(ref Utf8JsonReader json, byte[] line, string name)
    {
        if (json.TokenType != JsonTokenType.Number || !json.TryGetDouble(out var d) || !float.IsFinite((float)d))
        {
            var raw = Raw(ref json, line);
            throw new FormatException($"\"{name}\" is {(raw.Length > 40 ? raw[..40] + "…" : raw)}, not a finite number");
        }
        return (float)d;
    }

    /// <summary>The value at the reader as written (a whole list or object included); leaves the reader after it.</summary>
    private static string Raw(ref Utf8JsonReader json, byte[] line)
    {
        var start = (int)json.TokenStartIndex;
        json.Skip();
        return Encoding.UTF8.GetString(line, start, (int)json.BytesConsumed - start);
    }
}
