/*
 * Checks that culture names are turned into SystemLanguage values, and that selected values keep
 * fixed numbers.
 */
namespace NozzleRush.Engine.Tests.Core;

public sealed class SystemLanguageTests
{
    /// <summary>
    /// The rows mix "-" and "_" separators and encoding suffixes. For Chinese, the region (CN, TW)
    /// or the script (Hans, Hant) picks the variant, and a bare "zh" stays Chinese; an unlisted
    /// language or an empty name gives Unknown.
    /// </summary>
    [Theory]
    [InlineData("en_US.UTF-8", SystemLanguage.English)]
    [InlineData("fr-FR", SystemLanguage.French)]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("nb_NO", SystemLanguage.Norwegian)]
    [InlineData("he_IL", SystemLanguage.Hebrew)]
    [InlineData("sr_RS@latin", SystemLanguage.SerboCroatian)]
    [InlineData("pt_BR", SystemLanguage.Portuguese)]
    [InlineData("sw_KE", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    public void Culture_names_map_onto_the_language_list(string culture, SystemLanguage expected)
    {
        Assert.Equal(expected, SystemLanguages.FromCultureName(culture));
    }

    /// <summary>
    /// The casts pin the numbers themselves, so renumbering these members fails here even though
    /// the names still compile.
    /// </summary>
    [Fact]
    public void Language_values_match_the_platform_numbers()
    {
        Assert.Equal(6, (int)SystemLanguage.Chinese);
        Assert.Equal(10, (int)SystemLanguage.English);
        Assert.Equal(40, (int)SystemLanguage.ChineseSimplified);
        Assert.Equal(41, (int)SystemLanguage.ChineseTraditional);
        Assert.Equal(42, (int)SystemLanguage.Unknown);
    }
}
