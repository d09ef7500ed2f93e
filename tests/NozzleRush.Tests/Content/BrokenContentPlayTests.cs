using NozzleRush.Engine;
using NozzleRush.Tests.Acceptance;

namespace NozzleRush.Tests.Content;

/// <summary>The shipped game with one document broken: the play scene still builds, and only what uses the document goes without it.</summary>
public sealed class BrokenContentPlayTests
{
    [Theory]
    [InlineData("levels/level3.yaml")]
    [InlineData("prefabs/enemies/enemy.yaml")]
    [InlineData("prefabs/objects/explosive-barrel.yaml")]
    public void A_broken_level_or_a_prefab_it_places_skips_only_those_levels(string file)
    {
        // The levels that should survive: every shipped level that neither is the broken file nor places it.
        var placed = "prefab: " + file[..^".yaml".Length];
        var survivors = LevelFiles()
            .Where(f => f != file && !File.ReadAllText(Path.Combine(Autopilot.ShippedContent(), f)).Contains(placed, StringComparison.Ordinal))
            .Select(f => "Level" + Path.GetFileNameWithoutExtension(f)["level".Length..])
            .ToList();

        using var game = OverlayContent.Shipped().EditFirst(file, "components:\n", "components:\n  - NoSuchPart\n").StartGame(level: 3);
        var gm = GameManager.Instance!;

        Assert.Equal(survivors, gm.Levels.Select(l => l.name));
        // Level 3 plays the third level the group now holds, counting round when fewer are left.
        Assert.StartsWith(survivors[2 % survivors.Count], gm.level!.name);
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
    [InlineData("publisher.yaml", "type: PublisherSettings\n", "type: PublisherSettings\nchanel: x\n")]
    public void A_broken_document_used_by_levels_leaves_the_play_scene_standing(string file, string find, string replace)
    {
        using var game = OverlayContent.Shipped().EditFirst(file, find, replace).StartGame(level: 1);

        Assert.NotNull(GameManager.Instance);
        Assert.NotNull(Autopilot.Find("UI/MainUI/StartButton"));
        Assert.NotEmpty(GameManager.Instance!.Levels);
        var errors = AssetDatabase.Of(game.runtime)!.loadErrors;
        Assert.NotEmpty(errors);
        Assert.All(errors, e => Assert.Equal(file, e.file));
        game.Step(300);
        Assert.DoesNotContain(game.Logs, l => l.type == LogType.Exception);
    }

    /// <summary>The level documents of the shipped group, in its order.</summary>
    private static List<string> LevelFiles()
    {
        var group = File.ReadAllText(Path.Combine(Autopilot.ShippedContent(), "levels", "group.yaml"));
        return System.Text.RegularExpressions.Regex.Matches(group, @"levels/level\d+").Select(m => m.Value + ".yaml").ToList();
    }
}

/// <summary>The window's error panel, driven headless: what it says, that it outlives a reload and lets touches through.</summary>
public sealed class ContentErrorPanelTests
{
    [Fact]
    public void The_panel_names_file_and_line_survives_a_reload_and_takes_no_touch()
    {
        var content = OverlayContent.Shipped()
            .EditFirst("levels/level2.yaml", "components:\n", "components:\n  - NoSuchPart\n")
            .Edit("materials/crate.yaml", t => t + "\nshine: 2\n");
        using var game = content.StartGame(level: 1);
        var panel = ContentErrorPanel.Install(game.runtime);
        game.Step();

        var lines = panel.text.Split('\n');
        Assert.Equal("CONTENT ERRORS (2)", lines[0]);
        Assert.Contains(lines, l => l.StartsWith("levels/level2.yaml:", StringComparison.Ordinal) && l.Contains("unknown component type 'NoSuchPart'", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("materials/crate.yaml:", StringComparison.Ordinal) && l.Contains("unknown field 'shine'", StringComparison.Ordinal));

        // The start button lies under the panel's canvas; the tap still reaches it.
        new Autopilot(game).Press("UI/MainUI/StartButton");
        Assert.Equal(GameManager.State.Playing, GameManager.Instance!.currentState);

        SceneManager.LoadScene(GameSetup.StartScene);
        game.Step(2);
        Assert.StartsWith("CONTENT ERRORS (2)", panel.text);
        Assert.Single(EngineObject.FindObjectsOfType<Canvas>(), c => c.gameObject.name == ContentErrorPanel.ObjectName);
    }

    [Fact]
    public void Clean_content_shows_no_panel()
    {
        using var game = OverlayContent.Shipped().StartGame();
        var panel = ContentErrorPanel.Install(game.runtime);
        game.Step();
        Assert.Equal("", panel.text);
        Assert.Null(GameObject.Find(ContentErrorPanel.ObjectName));
    }

    [Fact]
    public void The_panel_lists_a_few_errors_and_counts_the_rest()
    {
        var errors = Enumerable.Range(1, 7).Select(i => new ContentError($"levels/l{i}.yaml", i, "", new string('x', 200))).ToList();
        var lines = ContentErrorPanel.Describe(errors).Split('\n');
        Assert.Equal("CONTENT ERRORS (7)", lines[0]);
        Assert.Equal(ContentErrorPanel.MaxListed + 2, lines.Length);
        Assert.StartsWith("levels/l1.yaml:1: xxx", lines[1]);
        Assert.EndsWith("…", lines[1]);
        Assert.Equal("… and 3 more in the log", lines[^1]);
    }
}
