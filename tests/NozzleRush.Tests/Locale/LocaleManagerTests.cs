/*
 * Checks how text ids become captions: LocaleManager picks a text for an id, fixText fills in a
 * placeholder within a longer text, and Localize writes the result to a label when it starts. The
 * language comes from the options the game harness is created with, so a game has to be open
 * before a manager is made. Lookups that fail give an empty text instead of throwing, which is why
 * the tests also check the logged warnings and errors.
 */
using NozzleRush.Engine;
using NozzleRush.Engine.Testing;

namespace NozzleRush.Tests.Locale;

public sealed class LocaleManagerTests
{
    /// <summary>
    /// The tests depend on the gaps in these entries. An EN or ZH text in "bare", for example,
    /// would give the fallback something to find, and its warning would no longer be reached.
    /// </summary>
    private const string Table = """
        {
          "level": { "EN": "Level", "ZH": "关卡" },
          "play": { "EN": "play", "ZH": "开始" },
          "onlyEn": { "EN": "" },
          "fr": { "FR": "Bonjour", "ZH": "你好" },
          "zt": { "ZT": "沒有", "ZH": "没有" },
          "bare": { "DE": "Hallo" },
          "notAnEntry": 5,
          "notAString": { "EN": 12, "ZH": "十二" }
        }
        """;

    /// <summary>
    /// The harness argument is not read; asking for it makes the caller start a game, and so settle
    /// the system language, before the manager is built.
    /// </summary>
    private static LocaleManager Load(GameHarness _, string? json = Table)
    {
        var m = new LocaleManager();
        m.init(json);
        return m;
    }

    private static GameHarness Game(SystemLanguage language) => new(new RuntimeOptions { language = language });

    [Theory]
    [InlineData(SystemLanguage.French, "level", "关卡")]        // French missing: Chinese first, not English
    [InlineData(SystemLanguage.French, "fr", "Bonjour")]
    [InlineData(SystemLanguage.English, "level", "Level")]
    [InlineData(SystemLanguage.ChineseTraditional, "zt", "沒有")] // ZT looked up first
    [InlineData(SystemLanguage.ChineseSimplified, "zt", "没有")]
    [InlineData(SystemLanguage.Unknown, "play", "play")]        // undetermined language reads English
    [InlineData(SystemLanguage.English, "onlyEn", "")]
    [InlineData(SystemLanguage.English, "missing", "")]
    [InlineData(SystemLanguage.English, "notAnEntry", "")]
    [InlineData(SystemLanguage.English, "notAString", "十二")]  // a non-text value falls back
    public void Lookup_falls_back_from_the_language_to_chinese_then_english(SystemLanguage language, string id, string expected)
    {
        using var game = Game(language);
        Assert.Equal(expected, Load(game).getText(id, false));
        // No row here warns, not even for an id that is absent or whose entry is not an object;
        // the warning belongs to an entry that has no usable text, as in the next test.
        Assert.Empty(game.Warnings);
    }

    [Fact]
    public void Known_id_without_any_fallback_warns_and_reads_empty()
    {
        using var game = Game(SystemLanguage.English);
        // "bare" holds a DE text alone, so English, and then Chinese, find nothing.
        Assert.Equal("", Load(game).getText("bare", false));
        Assert.Equal(["[Localization] id not found: bare"], game.Warnings);
    }

    [Fact]
    public void Upper_case_override_and_second_init()
    {
        using var game = Game(SystemLanguage.English);
        var m = Load(game);
        Assert.Equal("LEVEL", m.getText("level", true));
        // A second init does not replace a loaded table: the text stays "Level", not "Other".
        m.init("""{ "level": { "EN": "Other" } }""");
        Assert.Equal("Level", m.getText("level", false));
        Assert.Equal("EN", m.LanguageCode);

        // The override takes effect on a manager that is already loaded, with no new init, and
        // leaves one warning behind.
        m.OVERRIDE_LOCALE = "ZH";
        Assert.Equal("关卡", m.getText("level", false));
        Assert.Equal(["[LOCALIZATION] USING OVERRIDE LOCALE:ZH"], game.Warnings);
    }

    [Theory]
    [InlineData("Tap {play} now", "Tap play now")]
    [InlineData("{level} {play}", "")] // one span from the first { to the last } is looked up as one id
    [InlineData("(see {play})", "(see play)")]
    [InlineData("no placeholder {}", "no placeholder ")]
    [InlineData("plain text", "plain text")]
    [InlineData("{missing}", "")]
    public void Placeholders_are_replaced_by_their_text(string input, string expected)
    {
        using var game = Game(SystemLanguage.English);
        // For "Tap {play} now" the id is play, and the text around the braces is kept. For
        // "{level} {play}" the id is "level} {play", which no entry has, so the whole span
        // disappears.
        Assert.Equal(expected, Load(game).fixText(input, false));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("[1, 2]")]
    [InlineData("{ broken")]
    public void Without_a_table_every_lookup_is_empty(string? json)
    {
        using var game = Game(SystemLanguage.English);
        var m = Load(game, json);
        // A null, a list and broken JSON all end the same way: init does not throw, and the
        // manager stays unloaded.
        Assert.False(m.IsLoaded);
        Assert.Equal("", m.getText("level", true));
        // Only the placeholder is lost; the text before it, with its space, remains.
        Assert.Equal("Go ", m.fixText("Go {play}", false));
    }

    /// <summary>
    /// These codes are the keys looked up in the text table, so a table must use the same ones:
    /// Hebrew is IW and Indonesian IN, not the newer HE and ID. A number cast to the enum, such as
    /// 99, ends at EN just as Unknown does.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Afrikaans, "AF")]
    [InlineData(SystemLanguage.Belarusian, "BY")]
    [InlineData(SystemLanguage.Hebrew, "IW")]
    [InlineData(SystemLanguage.Indonesian, "IN")]
    [InlineData(SystemLanguage.SerboCroatian, "SH")]
    [InlineData(SystemLanguage.Chinese, "ZH")]
    [InlineData(SystemLanguage.ChineseSimplified, "ZH")]
    [InlineData(SystemLanguage.ChineseTraditional, "ZT")]
    [InlineData(SystemLanguage.Vietnamese, "VI")]
    [InlineData(SystemLanguage.Unknown, "EN")]
    [InlineData((SystemLanguage)99, "EN")]
    public void System_language_codes(SystemLanguage language, string code) =>
        Assert.Equal(code, LanguageHelper.CodeFor(language));

    // configured text, upper-case, with a game manager, label kind → label text afterwards
    [Theory]
    [InlineData("Tap {play} now", true, true, "3d", "TAP PLAY NOW")]
    [InlineData("{level}", false, true, "ui", "Level")]
    [InlineData("", true, true, "3d", "authored")]
    [InlineData("{level}", true, false, "3d", "authored")]
    public void A_localised_label_is_filled_once_when_it_starts(string text, bool upper, bool withManager, string label, string expected)
    {
        using var game = Game(SystemLanguage.English);
        TextMesh? mesh = null;
        Text? ui = null;
        game.LoadScene("Main", () =>
        {
            if (withManager)
                new GameObject("GameManager").AddComponent<GameManager>();
            var go = new GameObject("Caption");
            if (label == "3d")
                (mesh = go.AddComponent<TextMesh>()).text = "authored";
            else
                (ui = go.AddComponent<Text>()).text = "authored";
            var localize = go.AddComponent<Localize>();
            localize.text = text;
            localize.upperCase = upper;
        });
        // The table has to be loaded before the first step, because the label reads its text once,
        // when it starts, and would miss a later one.
        if (withManager)
            GameManager.Instance!.localeManager.init(Table);
        game.Step();
        // Just one of the two labels was created, depending on the label kind, so the other
        // variable is null.
        Assert.Equal(expected, mesh?.text ?? ui!.text);
        // The authored caption survives in two ways: with an empty configured text, which is no
        // error, and with no game manager, which logs one.
        Assert.Equal(withManager ? [] : ["[Localize] NO LOCALEMANAGER FOUND"], game.Errors);
    }

    // A template shown outside the game (a demo scene): its game manager has no text table.
    [Theory]
    [InlineData(true, "authored")]
    [InlineData(false, "")]
    public void An_optional_label_keeps_its_caption_when_no_text_table_is_loaded(bool optional, string expected)
    {
        using var game = Game(SystemLanguage.English);
        TextMesh? mesh = null;
        game.LoadScene("Main", () =>
        {
            new GameObject("GameManager").AddComponent<GameManager>();
            var go = new GameObject("Caption");
            (mesh = go.AddComponent<TextMesh>()).text = "authored";
            var localize = go.AddComponent<Localize>();
            // No init is called in this test, so the placeholder has no text to find: a label that
            // is not optional is overwritten with an empty text, an optional one is left alone.
            localize.text = "{stop}";
            localize.optional = optional;
        });
        game.Step();
        Assert.False(GameManager.Instance!.localeManager.IsLoaded);
        Assert.Equal(expected, mesh!.text);
        Assert.Empty(game.Errors);
    }
}
