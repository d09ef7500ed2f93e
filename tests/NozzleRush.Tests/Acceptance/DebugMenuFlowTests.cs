using System.Numerics;
using NozzleRush.Engine;
using NozzleRush.Engine.Testing;

namespace NozzleRush.Tests.Acceptance;

/// <summary>The shipped scenes: the secret corner of "Main" opens "DebugMenu", whose buttons reach the game.</summary>
public sealed class DebugMenuFlowTests
{
    private static void TapWorld(GameHarness game, string objectName)
    {
        var cam = GameObject.Find("UICamera")!.GetComponent<Camera>()!;
        var target = Autopilot.Find(objectName) ?? throw new InvalidOperationException("no " + objectName);
        var p = cam.WorldToScreenPoint(target.transform.position);
        game.Tap(new Vector2(p.X, p.Y));
    }

    [Fact]
    public void Four_taps_open_the_menu_and_its_play_button_brings_back_the_play_scene_with_the_overlay()
    {
        using var game = Autopilot.StartGame();
        for (var i = 0; i < 4; i++)
            TapWorld(game, "SecretDebugButton");
        game.Step();
        Assert.Equal("DebugMenu", SceneManager.GetActiveScene().name);
        Assert.Empty(game.Errors);

        var menu = GameObject.Find("DebugMenu")!.GetComponent<DebugMenu>()!;
        Assert.Equal(["Meadow", "Dusk"], menu.Themes.Select(t => t.Name));
        var level = GameManager.Instance!.levelIndex;
        TapWorld(game, "LevelUp");
        Assert.Equal((level + 2).ToString(), GameObject.Find("LevelText")!.GetComponent<TextMesh>()!.text);
        TapWorld(game, "SettingDebugInfo");
        Assert.Equal("[X] DEBUG INFO", GameObject.Find("SettingDebugInfo")!.GetComponent<TextMesh>()!.text);

        TapWorld(game, "Play");
        game.Step();
        Assert.Equal("Main", SceneManager.GetActiveScene().name);
        Assert.Equal(level + 1, GameManager.Instance!.levelIndex);
        game.StepSeconds(0.6f);
        var overlay = GameObject.Find("DebugUI")!;
        Assert.True(overlay.activeSelf);
        Assert.StartsWith("STATE:Start\nLEVEL NAME:", overlay.GetComponent<TextMesh>()!.text, StringComparison.Ordinal);
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_UI_switch_shows_or_hides_the_play_scenes_canvas_with_its_camera(bool ui)
    {
        using var game = Autopilot.StartGame();
        for (var i = 0; i < 4; i++)
            TapWorld(game, "SecretDebugButton");
        game.Step();
        if (!ui)
            TapWorld(game, "SettingUi");
        TapWorld(game, "Play");
        game.Step(2);

        var canvas = GameObject.Find("UI")!.GetComponent<Canvas>()!;
        Assert.Same(GameObject.Find("UICamera")!.GetComponent<Camera>(), canvas.worldCamera);
        Assert.Equal(ui, canvas.worldCamera!.enabled);
        Assert.Equal(ui, canvas.isDrawn);
        // The publisher's overlay is nobody's camera's: it stays.
        Assert.True(GameObject.Find(nameof(AdOverlay))!.GetComponent<Canvas>()!.isDrawn);
        // Hidden is not dead: the start button still answers where it is, for clean recordings.
        new Autopilot(game).Press("UI/MainUI/StartButton");
        Assert.Equal(GameManager.State.Playing, GameManager.Instance!.currentState);
        Assert.Empty(game.Errors);
    }
}
