/*
 * Starts the headless game on shipped content with chosen documents damaged in memory, then checks
 * what is reported and what still works. Tests build an OverlayContent, start a game from it, step
 * some frames so that scenes and UI settle, and then read the game's logs, its load errors and the
 * live scene objects. GameManager.Instance and Autopilot.Find are static and read the running
 * game, so they are used only after StartGame. The first class looks at level choice and the save;
 * the second installs ContentErrorPanel on the started runtime and follows its text and position.
 */
using NozzleRush.Engine;
using NozzleRush.Tests.Acceptance;

namespace NozzleRush.Tests.Content;

/// <summary>The shipped game with one document broken: the play scene still builds, and only what uses the document goes without it.</summary>
public sealed class BrokenContentPlayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each row gets its own folder
    /// and save file.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("nozzlerush-broken-level-").FullName;

    /// <summary>
    /// Runs after the test method, whose using has by then disposed the game that kept its data
    /// here.
    /// </summary>
    public void Dispose() => Directory.Delete(data, true);

    /// <summary>
    /// The saved level broken, or a prefab it places: the level is reported and passed over for the next one that
    /// builds, which is the level shown and played; the save keeps the broken level's number until the win saves the
    /// next. Levels load when played, so only the played one is built.
    /// </summary>
    [Theory]
    [InlineData("levels/level3.yaml", 2, 3, 3)]
    [InlineData("prefabs/objects/explosive-barrel.yaml", 2, 5, 5)] // levels 3, 4 and 5 place barrels
    [InlineData("prefabs/enemies/enemy.yaml", 1, 2, 2)]
    [InlineData("levels/level16.yaml", 15, 16, 0)] // past the last level the list starts again
    public void A_broken_level_is_reported_and_passed_over_when_reached_and_the_save_is_kept(string file, int saved, int played, int content)
    {
        var prefs = Path.Combine(data, "prefs.json");
        // The save is written to disk before the game starts, because the game takes its level
        // number from the data folder it is given.
        var store = new PrefsStore(prefs, new Logger { consoleEnabled = false });
        store.SetInt("levelIndex", saved);
        store.Save();
        // Taken after the save, so the later comparison shows whether passing over a level wrote
        // anything different to the file.
        var before = File.ReadAllBytes(prefs);

        // The inserted entry keeps the YAML well formed, so the document fails on its unknown
        // component type and not on its syntax. Passing a data folder also makes the harness keep
        // it, which the read at the end depends on.
        using var game = OverlayContent.Shipped().EditFirst(file, "components:\n", "components:\n  - NoSuchPart\n").StartGame(dataFolder: data);
        var gm = GameManager.Instance!;
        game.Step(30);

        // A broken level keeps its place in the list, so the numbers of the levels after it do not
        // shift.
        Assert.Equal(16, gm.Levels.Length);
        // The index counts on past the list while the content wraps. In the last row index 15
        // fails, index 16 is played, and 16 % 16 = 0 gives the first level under the caption LEVEL
        // 17.
        Assert.Equal(played, gm.levelIndex);
        // The \D* up to the end stops Level1 from also matching Level16.
        Assert.Matches($"^Level{content + 1}\\D*$", gm.level!.name);
        Assert.Equal($"LEVEL {played + 1}", Autopilot.Find("UI/MainUI/Level")!.GetComponent<Text>()!.text);
        Assert.Equal([gm.Levels[content].path], gm.Levels.Where(l => l.isLoaded).Select(l => l.path));
        // One error even when several levels fail for the same reason: with the barrel prefab
        // broken, levels 3, 4 and 5 are all passed over, yet the prefab is reported once.
        var error = Assert.Single(game.Errors);
        Assert.StartsWith($"Content: {file}:", error);
        Assert.Contains("unknown component type 'NoSuchPart'", error);
        Assert.Contains(game.Logs, l => l.type == LogType.Warning && l.message.StartsWith($"level {saved + 1} (levels/level{saved + 1}) does not load and is passed over: level {played + 1} is played", StringComparison.Ordinal));
        // Compared before the win below, which is the step that moves the saved number on.
        Assert.Equal(before, File.ReadAllBytes(prefs));

        new Autopilot(game).Press("UI/MainUI/StartButton");
        gm.player!.Nozzle!.isBlowing = true;
        game.Step();
        Assert.Equal(GameManager.State.Win, gm.currentState);
        // A fresh store reads the file from disk, so this proves the number was written and not
        // just held in the game's memory. The first row plays index 3 and must save 4.
        Assert.Equal(played + 1, new PrefsStore(prefs, new Logger { consoleEnabled = false }).GetInt("levelIndex"));
    }

    [Fact]
    public void With_every_level_broken_the_menu_stands_without_a_level()
    {
        var content = OverlayContent.Shipped();
        // Each EditFirst adds to the same overlay, so after the loop all 16 levels are broken
        // together.
        for (var n = 1; n <= 16; n++)
            content = content.EditFirst($"levels/level{n}.yaml", "components:\n", "components:\n  - NoSuchPart\n");

        using var game = content.StartGame(level: 4);
        game.Step(30);

        Assert.Null(GameManager.Instance!.level);
        Assert.NotNull(Autopilot.Find("UI/MainUI/StartButton"));
        // Counts files rather than errors, so a level reported twice does not matter. Reaching 16
        // from a start at level 4 means the search went round the whole list.
        Assert.Equal(16, AssetDatabase.Of(game.runtime)!.loadErrors.Select(e => e.file).Distinct().Count());
        Assert.Contains(game.Logs, l => l.type == LogType.Error && l.message == "none of the 16 levels of the level group loads");
        Assert.DoesNotContain(game.Logs, l => l.type == LogType.Exception);
    }

    /// <summary>
    /// The rows make different mistakes: an unknown component type, an unknown field in a known
    /// document type, and JSON whose opening bracket no longer matches its closing one.
    /// </summary>
    [Theory]
    [InlineData("prefabs/skins/default-vacuum.yaml", "components:\n", "components:\n  - NoSuchPart\n", 1)]
    [InlineData("anims/enemy.yaml", "type: AnimatorController\n", "type: AnimatorController\nlayerz: []\n", 2)] // level 1 has no enemies
    [InlineData("materials/floor-default.yaml", "type: Material\n", "type: Material\ncolour: red\n", 1)]
    [InlineData("locale.json", "{", "[", 1)]
    [InlineData("publisher.yaml", "type: PublisherSettings\n", "type: PublisherSettings\nchanel: x\n", 1)]
    public void A_broken_document_used_by_levels_leaves_the_play_scene_standing(string file, string find, string replace, int level)
    {
        using var game = OverlayContent.Shipped().EditFirst(file, find, replace).StartGame(level: level);

        Assert.NotNull(GameManager.Instance);
        Assert.NotNull(Autopilot.Find("UI/MainUI/StartButton"));
        Assert.NotEmpty(GameManager.Instance!.Levels);
        var errors = AssetDatabase.Of(game.runtime)!.loadErrors;
        // Needed beside the next check, because Assert.All passes on an empty list.
        Assert.NotEmpty(errors);
        // The error must name the damaged document itself, not a level or prefab that refers to
        // it.
        Assert.All(errors, e => Assert.Equal(file, e.file));
        game.Step(300);
        Assert.DoesNotContain(game.Logs, l => l.type == LogType.Exception);
    }

}

/// <summary>The window's error panel, driven headless: what it says, that it outlives a reload and lets touches through.</summary>
public sealed class ContentErrorPanelTests
{
    [Fact]
    public void The_panel_names_file_and_line_survives_a_reload_and_takes_no_touch()
    {
        // The second edit appends a field at the end of the material, which gives an error of
        // another kind in another folder.
        var content = OverlayContent.Shipped()
            .EditFirst("levels/level2.yaml", "components:\n", "components:\n  - NoSuchPart\n")
            .Edit("materials/crate.yaml", t => t + "\nshine: 2\n");
        // Level 2 is reached (and passed over), so both errors are found at start.
        using var game = content.StartGame(level: 2);
        // Installed after the start, when the errors have already been found, so the panel has to
        // pick up existing errors and not just new ones.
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
        // Exactly one canvas: the reload must neither destroy the panel nor leave a second copy.
        Assert.Single(EngineObject.FindObjectsOfType<Canvas>(), c => c.gameObject.name == ContentErrorPanel.ObjectName);
    }

    [Fact]
    public void The_panel_moves_into_the_room_each_screen_leaves_for_it()
    {
        var content = OverlayContent.Shipped().EditFirst("levels/level2.yaml", "components:\n", "components:\n  - NoSuchPart\n");
        using var game = content.StartGame(level: 2);
        var panel = ContentErrorPanel.Install(game.runtime);
        var pilot = new Autopilot(game);
        game.Step();
        var scale = Autopilot.Find("UI")!.GetComponent<Canvas>()!.scaleFactor;
        // Screen rectangles are in pixels with y growing upwards, while panel.top is a distance
        // from the top in canvas units. With a height of 960, a yMax of 790 and a scale of 1, the
        // result is 960 - 790 = 170.
        float RoomTop(string path) => (Screen.height - Autopilot.Find(path)!.GetComponent<RectTransform>()!.screenRect.yMax) / scale;

        // Each screen's room lies clear of its top row, captions and buttons; the panel follows the screen on top.
        Assert.Equal(RoomTop("UI/MainUI/ErrorRoom"), panel.top, 0.5f);
        Assert.True(panel.top >= 170f, "below the menu's balance and gem counter");
        pilot.Press("UI/MainUI/ShopButton");
        game.Step(2);
        Assert.Equal(RoomTop("UI/ShopPanel/ErrorRoom"), panel.top, 0.5f);
        pilot.Press("UI/ShopPanel/Back");
        game.Step(2);
        Assert.Equal(RoomTop("UI/MainUI/ErrorRoom"), panel.top, 0.5f);
        pilot.Press("UI/MainUI/StartButton");
        game.Step(2);
        Assert.Equal(RoomTop("UI/InGame/ErrorRoom"), panel.top, 0.5f);
        // The hit does not show the fail screen at once, so the test waits up to 120 frames for
        // it, then two more for the panel to move.
        GameManager.Instance!.player!.HitPlayer(0f);
        game.StepUntil(() => Autopilot.Find("UI/FailPanel")!.activeSelf, 120, "the fail screen");
        game.Step(2);
        Assert.Equal(RoomTop("UI/FailPanel/ErrorRoom"), panel.top, 0.5f);
    }

    [Fact]
    public void A_long_list_in_the_shops_low_room_rises_to_end_on_screen()
    {
        // Six broken materials are more than the panel lists, so it reaches its full height, which
        // is the hard case for a room near the bottom.
        var content = OverlayContent.Shipped();
        foreach (var material in new[] { "shop-backdrop", "multiplier-dial", "multiplier-dial-x2", "multiplier-dial-x3", "multiplier-dial-x4", "multiplier-stop-button" })
            content = content.Edit($"materials/{material}.yaml", t => t + "\nshine: 2\n");
        using var game = content.StartGame();
        var panel = ContentErrorPanel.Install(game.runtime);
        game.Step();
        Assert.Contains("more in the log", panel.text, StringComparison.Ordinal); // more than it lists: its longest
        new Autopilot(game).Press("UI/MainUI/ShopButton");
        game.Step(2);
        // The rectangle's y is its lower edge, so a negative value is the number of pixels cut off
        // below the window.
        var rect = GameObject.Find(ContentErrorPanel.ObjectName)!.transform.Find("Panel")!.GetComponent<RectTransform>()!.screenRect;
        Assert.True(rect.y >= 0f, $"the panel ends {-rect.y} pixels below the window");
        Assert.True(rect.y < Screen.height / 4f, "and still lies low, over the shop's free bottom");
    }

    [Fact]
    public void Clean_content_shows_no_panel()
    {
        using var game = OverlayContent.Shipped().StartGame();
        // Installing is allowed with nothing to report; the panel's object must then be absent
        // from the scene, not merely empty.
        var panel = ContentErrorPanel.Install(game.runtime);
        game.Step();
        Assert.Equal("", panel.text);
        Assert.Null(GameObject.Find(ContentErrorPanel.ObjectName));
    }

    [Fact]
    public void The_panel_lists_a_few_errors_and_counts_the_rest()
    {
        // Describe works on a plain list, so no game is needed. The 200-character messages force
        // the shortening checked below.
        var errors = Enumerable.Range(1, 7).Select(i => new ContentError($"levels/l{i}.yaml", i, "", new string('x', 200))).ToList();
        var lines = ContentErrorPanel.Describe(errors).Split('\n');
        Assert.Equal("CONTENT ERRORS (7)", lines[0]);
        // The two extra lines are the heading and the closing count. Of 7 errors 3 are only
        // counted, so 4 are listed and the text has 6 lines.
        Assert.Equal(ContentErrorPanel.MaxListed + 2, lines.Length);
        Assert.StartsWith("levels/l1.yaml:1: xxx", lines[1]);
        Assert.EndsWith("…", lines[1]);
        Assert.Equal("… and 3 more in the log", lines[^1]);
    }
}
