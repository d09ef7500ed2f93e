using System.Numerics;
using NozzleRush.Engine;
using NozzleRush.Engine.Testing;

namespace NozzleRush.Tests.Acceptance;

/// <summary>Space (shooting switch) and left Shift / left Ctrl (slow motion) answer only with the developer keys on.</summary>
public sealed class DeveloperKeysTests
{
    /// <summary>Presses the keys during play; true when they acted (slow motion, then a win with the empty nozzle).</summary>
    private static bool KeysAct(GameHarness game)
    {
        var gm = GameManager.Instance!;
        new Autopilot(game).Press("UI/MainUI/StartButton");
        Assert.Equal(GameManager.State.Playing, gm.currentState);
        game.KeyDown(KeyCode.LeftShift);
        game.Step();
        var slowed = Time.timeScale == 0.3f;
        game.KeyUp(KeyCode.LeftShift);
        game.KeyDown(KeyCode.LeftControl);
        game.Step();
        slowed &= Time.timeScale == 0.1f;
        game.KeyUp(KeyCode.LeftControl);
        game.Step();
        Assert.Equal(1f, Time.timeScale);
        game.PressKey(KeyCode.Space);
        game.StepSeconds(1f);
        var won = gm.currentState == GameManager.State.Win;
        Assert.Equal(slowed, won);
        return won;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_developer_keys_act_only_with_the_developer_option(bool developer)
    {
        using var game = Autopilot.StartGame(level: 1, developer: developer);
        Assert.Equal(developer, GameManager.Instance!.developerKeys);
        Assert.Equal(developer, KeysAct(game));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_debug_menu_switches_the_developer_keys_for_the_play_it_starts(bool startedWithDeveloperOption)
    {
        using var game = Autopilot.StartGame(level: 1, developer: startedWithDeveloperOption);
        game.LoadScene("DebugMenu");
        game.Step();
        var label = GameObject.Find("SettingDeveloperKeys")!.GetComponent<TextMesh>()!;
        Assert.Equal(startedWithDeveloperOption ? "[X] DEV KEYS" : "[ ] DEV KEYS", label.text);
        Autopilot.TapWorld(game, "SettingDeveloperKeys");
        Assert.Equal(startedWithDeveloperOption ? "[ ] DEV KEYS" : "[X] DEV KEYS", label.text);
        Autopilot.TapWorld(game, "Play");
        game.Step(2);
        Assert.Equal("Main", SceneManager.GetActiveScene().name);
        Assert.Equal(!startedWithDeveloperOption, KeysAct(game));
    }
}
