/*
 * Works out a SystemLanguage from a culture, a culture name or the process environment. The entry
 * points funnel into FromCultureName, which cuts the name into parts and looks the first one up in
 * a table. Chinese is the exception: its later parts, script or region, choose between the
 * variants. Whatever is not recognized becomes Unknown rather than an error.
 */
using System.Globalization;

namespace NozzleRush.Engine;

/// <summary>Maps an operating-system culture onto <see cref="SystemLanguage"/>.</summary>
public static class SystemLanguages
{
    /// <summary>
    /// Keyed by the language part alone, ignoring case. Several codes may share a value, such as
    /// "he" and "iw", or "sr", "hr" and "bs". Chinese is absent because FromCultureName handles it
    /// before the lookup.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> byIsoCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans,
        ["ar"] = SystemLanguage.Arabic,
        ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian,
        ["bg"] = SystemLanguage.Bulgarian,
        ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech,
        ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English,
        ["et"] = SystemLanguage.Estonian,
        ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish,
        ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek,
        ["he"] = SystemLanguage.Hebrew,
        ["iw"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic,
        ["id"] = SystemLanguage.Indonesian,
        ["in"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian,
        ["no"] = SystemLanguage.Norwegian,
        ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian,
        ["sh"] = SystemLanguage.SerboCroatian,
        ["sr"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian,
        ["bs"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian,
        ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
    };

    /// <summary>The language of a culture name such as "fr-FR", "zh-TW" or "zh-Hans"; Unknown when it is not one of the list.</summary>
    public static SystemLanguage FromCultureName(string? cultureName)
    {
        if (string.IsNullOrWhiteSpace(cultureName))
            return SystemLanguage.Unknown;
        // POSIX locale names look like "zh_CN.UTF-8@variant".
        var name = cultureName.Split('.', '@')[0].Replace('_', '-');
        // "zh_CN.UTF-8" has become "zh-CN" by now and splits into "zh" and "CN". A name with
        // nothing before the dot, such as ".UTF-8", leaves no parts at all, hence the check below.
        var parts = name.Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
            return SystemLanguage.Unknown;
        var language = parts[0];
        if (language.Equals("zh", StringComparison.OrdinalIgnoreCase))
            return ChineseVariant(parts);
        // Region and script are ignored here, so "pt-BR" and "pt-PT" both give Portuguese.
        return byIsoCode.TryGetValue(language, out var found) ? found : SystemLanguage.Unknown;
    }

    public static SystemLanguage FromCulture(CultureInfo culture) =>
        culture.Equals(CultureInfo.InvariantCulture) ? SystemLanguage.Unknown : FromCultureName(culture.Name);

    /// <summary>The operating system's language: LC_ALL, LC_MESSAGES or LANG when set (as the desktop does), else the UI culture.</summary>
    public static SystemLanguage FromEnvironment()
    {
        // The order is the precedence POSIX gives these variables. The first one that is not empty
        // decides, even when its language is Unknown; later ones and the UI culture are then not
        // consulted.
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(variable);
            // The C and POSIX locales name no language. With LC_ALL set to "C.UTF-8" and LANG to
            // "de_DE.UTF-8", the result is Unknown, not German.
            if (!string.IsNullOrEmpty(value))
                return value is "C" or "POSIX" || value.StartsWith("C.", StringComparison.Ordinal) ? SystemLanguage.Unknown : FromCultureName(value);
        }
        return FromCulture(CultureInfo.CurrentUICulture);
    }

    private static SystemLanguage ChineseVariant(string[] parts)
    {
        // Starts after the "zh" part, and the first part recognized wins. In "zh-Hans-HK" the
        // script comes before the region, so the result is simplified although HK alone means
        // traditional.
        for (var i = 1; i < parts.Length; i++)
        {
            switch (parts[i].ToUpperInvariant())
            {
                case "HANT":
                case "TW":
                case "HK":
                case "MO":
                    return SystemLanguage.ChineseTraditional;
                case "HANS":
                case "CN":
                case "SG":
                    return SystemLanguage.ChineseSimplified;
            }
        }
        // A bare "zh", or one with only unlisted parts, stays the general Chinese value.
        return SystemLanguage.Chinese;
    }
}
