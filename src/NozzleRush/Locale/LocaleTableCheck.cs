/*
 * Walks the table's UTF-8 bytes once with a forward-only JSON reader and reports shape mismatches
 * to the load context, with the id or id.code concerned and its line. A mismatch below the root
 * does not stop the walk, so one load can list several. The outer loop steps over ids and the
 * inner one over an id's language codes; both need the reader on a value's last token before the
 * next read.
 */
using System.Text;
using System.Text.Json;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// The text table's shape: one JSON object of ids, each an object of language codes ("EN", "ZH", "ZT") to texts.
/// A table of another shape would load and then show empty captions everywhere, so the load refuses it.
/// </summary>
public static class LocaleTableCheck
{
    public static void Check(AssetLoadContext context, Asset asset)
    {
        if (asset is not TextAsset table)
        {
            context.Error("the text table is a JSON file (locale.json)");
            return;
        }
        var bytes = Encoding.UTF8.GetBytes(table.text);
        var reader = new Utf8JsonReader(bytes);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                context.Error("the text table is an object of ids, each an object of language codes to texts", "", LineAt(bytes, reader));
                return;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var id = reader.GetString() ?? "";
                reader.Read();
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    context.Error($"expected an object of language codes to texts, got {Describe(reader.TokenType)}", id, LineAt(bytes, reader));
                    // Jumps to the matching end of a list and stays put on a plain value, so the
                    // next read gives the following id either way.
                    reader.Skip();
                    continue;
                }
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var code = reader.GetString() ?? "";
                    reader.Read();
                    if (code.Length == 0)
                        context.Error("a language code is empty", id, LineAt(bytes, reader));
                    if (reader.TokenType != JsonTokenType.String)
                    {
                        // For {"close": {"EN": 5}} this reports "expected a text, got a number" at
                        // close.EN.
                        context.Error($"expected a text, got {Describe(reader.TokenType)}", $"{id}.{code}", LineAt(bytes, reader));
                        reader.Skip();
                    }
                }
            }
        }
        catch (JsonException)
        {
            // Syntax errors are the text loader's to report.
        }
    }

    private static int LineAt(byte[] bytes, Utf8JsonReader reader)
    {
        var end = (int)Math.Min(reader.TokenStartIndex, bytes.Length);
        var line = 1;
        for (var i = 0; i < end; i++)
        {
            if (bytes[i] == (byte)'\n')
                line++;
        }
        return line;
    }

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "a list",
        JsonTokenType.String => "a text",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "true or false",
        JsonTokenType.Null => "null",
        _ => "something else",
    };
}
