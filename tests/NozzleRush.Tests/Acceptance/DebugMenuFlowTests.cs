/*
 * Drives the shipped debug menu by tapping its 3D buttons, then checks what reached the play
 * scene. Each test starts the game at its main menu, enters "DebugMenu" by the secret button or by
 * loading it directly, and leaves by Play or Escape. Objects are looked up again after a scene
 * change, because the earlier scene's objects do not carry over to the checks.
 */
using System.Numerics;
using NozzleRush.Engine;
using NozzleRush.Engine.Testing;

namespace NozzleRush.Tests.Acceptance;

/// <summary>The shipped scenes: the secret corner of "Main" opens "DebugMenu", whose buttons reach the game.</summary>
public sealed class DebugMenuFlowTests
{
    [Fact]
    public void Four_taps_open_the_menu_and_its_play_button_brings_back_the_play_scene_with_the_overlay()
    {
        using var game = Autopilot.StartGame();
        // TapWorld finds the button and its screen position afresh for each of the four taps.
        for (var i = 0; i < 4; i++)
            Autopilot.TapWorld(game, "SecretDebugButton");
        game.Step();
        Assert.Equal("DebugMenu", SceneManager.GetActiveScene().name);
        Assert.Empty(game.Errors);
        Assert.Equal("BUILT " + BuildDate.Date().ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture), GameObject.Find("BuildDate")!.GetComponent<TextMesh>()!.text);

        var menu = GameObject.Find("DebugMenu")!.GetComponent<DebugMenu>()!;
        Assert.Equal(["Meadow", "Meadow Autumn", "Dusk", "Dusk Night", "Frost", "Polar Night", "Canyon", "Canyon Ember"], menu.Themes.Select(t => t.Name));
        // Kept as the base for both later checks. The index counts from zero and the label from
        // one, so at index 0 one LevelUp shows "2" and Play starts index 1.
        var level = GameManager.Instance!.levelIndex;
        Autopilot.TapWorld(game, "LevelUp");
        Assert.Equal((level + 2).ToString(), GameObject.Find("LevelText")!.GetComponent<TextMesh>()!.text);
        Autopilot.TapWorld(game, "SettingDebugInfo");
        Assert.Equal("[X] DEBUG INFO", GameObject.Find("SettingDebugInfo")!.GetComponent<TextMesh>()!.text);

        Autopilot.TapWorld(game, "Play");
        game.Step();
        Assert.Equal("Main", SceneManager.GetActiveScene().name);
        Assert.Equal(level + 1, GameManager.Instance!.levelIndex);
        // Gives the overlay time to fill in its text before it is read.
        game.StepSeconds(0.6f);
        var overlay = GameObject.Find("DebugUI")!;
        Assert.True(overlay.activeSelf);
        Assert.StartsWith("STATE:Start\nLEVEL NAME:", overlay.GetComponent<TextMesh>()!.text, StringComparison.Ordinal);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The switch must read as on before Escape, or finding debugInfo off afterwards would prove
    /// nothing.
    /// </summary>
    [Fact]
    public void Escape_leaves_the_debug_menu_for_the_play_scene_without_applying_its_switches()
    {
        using var game = Autopilot.StartGame();
        game.LoadScene("DebugMenu");
        game.Step();
        Autopilot.TapWorld(game, "SettingDebugInfo");
        Assert.Equal("[X] DEBUG INFO", GameObject.Find("SettingDebugInfo")!.GetComponent<TextMesh>()!.text);

        game.PressKey(KeyCode.Escape);
        game.Step(2);
        Assert.Equal("Main", SceneManager.GetActiveScene().name);
        Assert.False(GameManager.Instance!.debugInfo);
        // The Escape that leaves the menu must not also open the exit panel of the scene it
        // returns to.
        Assert.False(Autopilot.Find("UI/ExitPanel")!.activeSelf);
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_UI_switch_shows_or_hides_the_play_scenes_canvas_with_its_camera(bool ui)
    {
        using var game = Autopilot.StartGame();
        for (var i = 0; i < 4; i++)
            Autopilot.TapWorld(game, "SecretDebugButton");
        game.Step();
        // The switch starts on, so one tap turns it off and the true case leaves it alone.
        if (!ui)
            Autopilot.TapWorld(game, "SettingUi");
        Autopilot.TapWorld(game, "Play");
        game.Step(2);

        var canvas = GameObject.Find("UI")!.GetComponent<Canvas>()!;
        // Proves that the canvas draws through the scene's "UICamera", so the enabled check below
        // speaks for that camera.
        Assert.Same(GameObject.Find("UICamera")!.GetComponent<Camera>(), canvas.worldCamera);
        Assert.Equal(ui, canvas.worldCamera!.enabled);
        Assert.Equal(ui, canvas.isDrawn);
        // The publisher's overlay is nobody's camera's: it stays.
        Assert.True(GameObject.Find(nameof(AdOverlay))!.GetComponent<Canvas>()!.isDrawn);
        // Hidden is not dead: the start button still answers where it is, for clean recordings.
        new Autopilot(game).Press("UI/MainUI/StartButton");
        // Reaching Playing shows that the tap was taken even with the canvas not drawn.
        Assert.Equal(GameManager.State.Playing, GameManager.Instance!.currentState);
        Assert.Empty(game.Errors);
    }
}
