using NozzleRush.Engine;

namespace NozzleRush.Desktop;

/// <summary>The value of --lang: a locale name, or one of the text table's two-letter codes.</summary>
internal static class LanguageOption
{
    public static SystemLanguage? Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        // The table's own code for traditional Chinese is no locale name.
        if (string.Equals(text, "ZT", StringComparison.OrdinalIgnoreCase))
            return SystemLanguage.ChineseTraditional;
        if (string.Equals(text, "ZH", StringComparison.OrdinalIgnoreCase))
            return SystemLanguage.ChineseSimplified;
        var language = SystemLanguages.FromCultureName(text);
        return language == SystemLanguage.Unknown ? null : language;
    }
}
