using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>Reduces the system language to the two-letter upper-case codes the text table uses.</summary>
public static class LanguageHelper
{
    // Indexed by SystemLanguage value. "BY", "IW", "IN", "SH" and "ZT" are the table's own codes, kept as the
    // table was written even where ISO 639-1 differs.
    private static readonly string[] codes =
    [
        "AF", "AR", "EU", "BY", "BG", "CA", "ZH", "CS", "DA", "NL",
        "EN", "ET", "FO", "FI", "FR", "DE", "EL", "IW", "HU", "IS",
        "IN", "IT", "JA", "KO", "LV", "LT", "NO", "PL", "PT", "RO",
        "RU", "SH", "SK", "SL", "ES", "SV", "TH", "TR", "UK", "VI",
        "ZH", "ZT",
    ];

    public static string Get2LetterISOCodeFromSystemLanguage() => CodeFor(Application.systemLanguage);

    public static string CodeFor(SystemLanguage language)
    {
        var index = (int)language;
        return index >= 0 && index < codes.Length ? codes[index] : "EN";
    }
}
