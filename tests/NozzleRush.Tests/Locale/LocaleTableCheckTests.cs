/*
 * Checks that a wrongly shaped locale.json is reported with its line, field and reason while the
 * game still starts, just without texts. OverlayContent lays the given json over the shipped
 * content, StartGame runs on the result, and CheckAll on the game's AssetDatabase lists the
 * errors. The second test holds the shipped file to the same check.
 */
using NozzleRush.Engine;
using NozzleRush.Tests.Content;

namespace NozzleRush.Tests.Locale;

public sealed class LocaleTableCheckTests
{
    [Theory]
    [InlineData("[]", 1, "", "the text table is an object of ids")]
    [InlineData("\"play\"", 1, "", "the text table is an object of ids")]
    [InlineData("{\n  \"play\": \"Play\"\n}", 2, "play", "expected an object of language codes to texts, got a text")]
    [InlineData("{\n  \"play\": [\"Play\"]\n}", 2, "play", "got a list")]
    [InlineData("{\n  \"play\": { \"EN\": \"Play\" },\n  \"win\": { \"EN\": 3 }\n}", 3, "win.EN", "expected a text, got a number")]
    [InlineData("{\n  \"play\": { \"EN\": { \"text\": \"Play\" } }\n}", 2, "play.EN", "expected a text, got an object")]
    [InlineData("{ \"play\": { \"\": \"Play\" } }", 1, "play", "a language code is empty")]
    public void A_wrongly_shaped_text_table_is_refused_with_its_line(string json, int line, string field, string message)
    {
        using var game = OverlayContent.Shipped().Replace("locale.json", json).StartGame();
        var content = AssetDatabase.Of(game.runtime)!;

        // Single also fails on a second error for the file, so sound entries beside the faulty one
        // must not be reported.
        var error = content.CheckAll().Single(e => e.file == "locale.json");

        Assert.Equal((line, field), (error.line, error.field));
        Assert.Contains(message, error.message);
        // The game runs on without the table (captions fall back to their ids' empty texts) rather than failing the scene.
        Assert.NotNull(GameManager.Instance);
        Assert.False(GameManager.Instance!.localeManager.IsLoaded);
    }

    [Fact]
    public void The_shipped_table_has_the_right_shape()
    {
        using var game = OverlayContent.Shipped().StartGame();
        Assert.DoesNotContain(AssetDatabase.Of(game.runtime)!.CheckAll(), e => e.file == "locale.json");
        Assert.True(GameManager.Instance!.localeManager.IsLoaded);
    }
}
