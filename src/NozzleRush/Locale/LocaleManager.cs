using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// The text table: id → language code → text. Lookups use the system language, then Chinese, then English.
/// Loaded once; later loads are ignored.
/// </summary>
public sealed partial class LocaleManager
{
    private bool inited;
    private string langCode = "ZH";
    private readonly string defaultLang = "ZH";
    private Dictionary<string, object?>? library;

    /// <summary>When not empty, used instead of the system language (and every lookup warns about it).</summary>
    public string OVERRIDE_LOCALE = "";

    public string LanguageCode => langCode;

    public bool IsLoaded => library is not null;

    public void init(string? jsonString)
    {
        if (inited)
            return;
        OVERRIDE_LOCALE = "";
        langCode = LanguageHelper.Get2LetterISOCodeFromSystemLanguage();
        if (jsonString is not null)
            library = Parse(jsonString);
        inited = true;
    }

    public void setLanguage(string code) => langCode = code;

    public string getText(string id, bool toUpper)
    {
        var lang = langCode;
        if (!string.IsNullOrEmpty(OVERRIDE_LOCALE))
        {
            lang = OVERRIDE_LOCALE;
            Log.Warning("[LOCALIZATION] USING OVERRIDE LOCALE:" + lang);
        }
        var result = "";
        // An id outside the table, or an entry that is not an object of languages, reads as empty text.
        if (library is not null && library.TryGetValue(id, out var value) && value is Dictionary<string, object?> entry)
        {
            if (entry.TryGetValue(lang, out var text) && text is string s)
                result = s;
            if (result.Length == 0)
            {
                if (entry.TryGetValue(defaultLang, out var fallback))
                    result = fallback as string ?? "";
                else if (entry.TryGetValue("EN", out var english))
                    result = english as string ?? "";
                else
                    Log.Warning("[Localization] id not found: " + id);
            }
        }
        return toUpper ? result.ToUpper(CultureInfo.CurrentCulture) : result;
    }

    /// <summary>Replaces the placeholder {id} of <paramref name="input"/> by the id's text.</summary>
    public string fixText(string input, bool toUpper)
    {
        var match = Placeholder().Match(input);
        var result = input;
        // Group 0 (with braces) then group 1 (inside); a failed match has one empty group.
        var groups = match.Success ? 2 : 1;
        for (var g = 0; g < groups; g++)
        {
            var v = match.Groups[g].Value;
            result = result.Replace("{" + v + "}", getText(v, false), StringComparison.Ordinal);
        }
        return toUpper ? result.ToUpper(CultureInfo.CurrentCulture) : result;
    }

    [GeneratedRegex(@"\{([^)]*)\}")]
    private static partial Regex Placeholder();

    private static Dictionary<string, object?>? Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? (Dictionary<string, object?>)ToValue(doc.RootElement)! : null;
        }
        catch (JsonException ex)
        {
            Log.Error($"[Localization] the text table is not valid JSON: {ex.Message}");
            return null;
        }
    }

    private static Dictionary<string, object?> ToObject(JsonElement e)
    {
        var d = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
            d[p.Name] = ToValue(p.Value); // a repeated key: the last one wins, as JSON readers usually do
        return d;
    }

    private static object? ToValue(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => ToObject(e),
        JsonValueKind.Array => e.EnumerateArray().Select(ToValue).ToList(),
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => e.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };
}
