using NozzleRush.Engine;
using NozzleRush.Tests.Acceptance;

namespace NozzleRush.Tests.Content;

/// <summary>The shipped game with one document broken: the play scene still builds, and only what uses the document goes without it.</summary>
public sealed class BrokenContentPlayTests
{
    [Theory]
    [InlineData("levels/level3.yaml", "Level1 Level2 Level4", "Level4")]
    [InlineData("prefabs/enemies/enemy.yaml", "Level1 Level3 Level4", "Level4")]
    [InlineData("prefabs/objects/explosive-barrel.yaml", "Level1 Level2", "Level1")]
    public void A_broken_level_or_a_prefab_it_places_skips_only_those_levels(string file, string levels, string third)
    {
        using var game = OverlayContent.Shipped().Edit(file, t => ReplaceFirst(t, "components:\n", "components:\n  - NoSuchPart\n")).StartGame(level: 3);
        var gm = GameManager.Instance!;

        Assert.Equal(levels, string.Join(" ", gm.Levels.Select(l => l.name)));
        // The third level the group now holds is what level 3 plays.
        Assert.StartsWith(third, gm.level!.name);
        Assert.NotNull(Autopilot.Find("UI/MainUI/StartButton"));
        var error = Assert.Single(game.Errors);
        Assert.StartsWith($"Content: {file}:", error);
        Assert.Contains("unknown component type 'NoSuchPart'", error);
        Assert.Equal(file, AssetDatabase.Of(game.runtime)!.loadErrors.Single().file);
    }

    [Theory]
    [InlineData("prefabs/skins/default-vacuum.yaml", "components:\n", "components:\n  - NoSuchPart\n")]
    [InlineData("anims/enemy.yaml", "type: AnimatorController\n", "type: AnimatorController\nlayerz: []\n")]
    [InlineData("materials/floor-default.yaml", "type: Material\n", "type: Material\ncolour: red\n")]
    [InlineData("locale.json", "{", "[")]
    public void A_broken_document_used_by_levels_leaves_the_play_scene_standing(string file, string find, string replace)
    {
        using var game = OverlayContent.Shipped().Edit(file, t => ReplaceFirst(t, find, replace)).StartGame(level: 1);

        Assert.NotNull(GameManager.Instance);
        Assert.NotNull(Autopilot.Find("UI/MainUI/StartButton"));
        Assert.NotEmpty(GameManager.Instance!.Levels);
        var errors = AssetDatabase.Of(game.runtime)!.loadErrors;
        Assert.NotEmpty(errors);
        Assert.All(errors, e => Assert.Equal(file, e.file));
        game.Step(300);
        Assert.DoesNotContain(game.Logs, l => l.type == LogType.Exception);
    }

    private static string ReplaceFirst(string text, string find, string replace)
    {
        var at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, $"'{find}' is in the shipped file");
        return text[..at] + replace + text[(at + find.Length)..];
    }
}
