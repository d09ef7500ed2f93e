/*
 * Checks that the developer keys and the on-screen developer corner follow one switch, set by the
 * start option or by the debug menu. KeysAct plays through the keys once and reports whether they
 * acted, and the first two tests compare its answer with the switch. The others follow W and F to
 * the end screens, analytics and publisher calls, and check the frame rate readout. Keys are sent
 * through the harness, and frames must be stepped before their effect is read.
 */
using System.Numerics;
using NozzleRush.Engine;
using NozzleRush.Engine.Testing;

namespace NozzleRush.Tests.Acceptance;

/// <summary>Space (shooting switch), left Shift / left Ctrl (slow motion), W and F (win, fail) answer only with the developer keys on.</summary>
public sealed class DeveloperKeysTests
{
    /// <summary>Presses the keys during play; true when they acted (slow motion, then a win with the empty nozzle).</summary>
    private static bool KeysAct(GameHarness game)
    {
        var gm = GameManager.Instance!;
        new Autopilot(game).Press("UI/MainUI/StartButton");
        Assert.Equal(GameManager.State.Playing, gm.currentState);
        // The developer corner (NEXT LEVEL, the frame rate) follows the same switch.
        var corner = Autopilot.Find("UI/InGame/DevCorner")!.activeInHierarchy;
        // Each key is held over one step, because the time scale is read while the key is still
        // down.
        game.KeyDown(KeyCode.LeftShift);
        game.Step();
        var slowed = Time.timeScale == 0.3f;
        game.KeyUp(KeyCode.LeftShift);
        game.KeyDown(KeyCode.LeftControl);
        game.Step();
        // Both slow speeds must have applied for slowed to stay true.
        slowed &= Time.timeScale == 0.1f;
        game.KeyUp(KeyCode.LeftControl);
        game.Step();
        // Holds with the switch on or off: letting go brings back full speed, and keys that are
        // off never changed it.
        Assert.Equal(1f, Time.timeScale);
        game.PressKey(KeyCode.Space);
        game.StepSeconds(1f);
        var won = gm.currentState == GameManager.State.Win;
        // All or nothing: if slow motion worked but the win did not, or the corner disagreed, the
        // helper fails here instead of returning a misleading answer.
        Assert.Equal(slowed, won);
        Assert.Equal(won, corner);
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

    /// <summary>
    /// Runs from both starting states, so the menu is shown to turn the keys off as well as on,
    /// overriding the start option.
    /// </summary>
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
        // The label was fetched before the tap, and the same TextMesh must show the new state.
        Assert.Equal(startedWithDeveloperOption ? "[ ] DEV KEYS" : "[X] DEV KEYS", label.text);
        Autopilot.TapWorld(game, "Play");
        game.Step(2);
        Assert.Equal("Main", SceneManager.GetActiveScene().name);
        Assert.Equal(!startedWithDeveloperOption, KeysAct(game));
    }

    [Theory]
    [InlineData(false, KeyCode.W, GameManager.State.Playing, "")]
    [InlineData(true, KeyCode.W, GameManager.State.Win, "UI/WinPanel")]
    [InlineData(true, KeyCode.F, GameManager.State.Fail, "UI/FailPanel")]
    public void W_wins_and_F_fails_the_level_being_played_only_with_the_developer_keys(bool developer, KeyCode key, GameManager.State expected, string screen)
    {
        using var game = Autopilot.StartGame(level: 2, developer: developer);
        // Pressed before play starts, so a key that ended the level from the menu would be caught
        // by the next check.
        game.PressKey(key); // at the menu nothing ends
        Assert.Equal(GameManager.State.Start, GameManager.Instance!.currentState);
        new Autopilot(game).Press("UI/MainUI/StartButton");
        game.PressKey(key);
        game.Step();
        Assert.Equal(expected, GameManager.Instance.currentState);
        if (screen.Length > 0)
            Assert.True(Autopilot.Find(screen)!.activeInHierarchy, screen + " is up");
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData(KeyCode.W, "level_2:Complete")]
    [InlineData(KeyCode.F, "level_2:Fail")]
    public void A_developer_win_or_loss_goes_the_way_a_played_one_does(KeyCode key, string analytics)
    {
        using var game = Autopilot.StartGame(level: 2, developer: true);
        var gm = GameManager.Instance!;
        new Autopilot(game).Press("UI/MainUI/StartButton");
        game.PressKey(key);
        game.Step();
        // Compares the whole list in order, so a second Start or a doubled ending would fail too.
        Assert.Equal(["level_2:Start", analytics], NozzleRush.Services.Analytics.Instance.Events.Select(e => e.name + ":" + e.status));
        // The rest concerns the win screen, so the loss case ends here.
        if (key != KeyCode.W)
            return;
        // Allows 720 frames, twelve seconds at 60 frames a second, for the second part of the win
        // panel to appear.
        game.StepUntil(() => Autopilot.Find("UI/WinPanel/Part2") is { activeInHierarchy: true }, 60 * 12, "the win screen");
        // The level moved on and the skin filled a third, as after a win played out: no finished skin is offered.
        Assert.Equal(2, gm.levelIndex);
        Assert.Equal(0.334f, gm.unlockLevel);
        Assert.False(Autopilot.Find("UI/WinPanel/Part2")!.GetComponentInChildren<ProgressionSkinUI>()!.isClaiming);
        // The call names the level just played, although levelIndex has moved on by now: index 2
        // is the third level.
        Assert.Contains(Zu.PublisherBridge.Instance.Calls, c => c.method == "finishLevel" && c.args[0] == "L_2");
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The 180 frames drawn during the pause take no game time. A rate measured on the game's clock
    /// would count them against too few seconds and leave the range.
    /// </summary>
    [Fact]
    public void The_overlays_frame_rate_counts_the_frames_drawn_while_the_exit_panel_stops_play()
    {
        using var game = Autopilot.StartGame(level: 1);
        var pilot = new Autopilot(game);
        pilot.Press("UI/MainUI/StartButton");
        game.PressKey(KeyCode.Escape);
        game.Step(3 * 60); // three seconds drawn with the game's clock at a stand
        Assert.Equal(0f, Time.timeScale);
        pilot.Press("UI/ExitPanel/bg/cancel");
        // 150 frames, or 2.5 seconds, let the rate be measured again after play resumes.
        game.Step(5 * 60 / 2);
        Assert.InRange(GameManager.Instance!.fps, 59f, 61f); // the harness draws 60 frames a second throughout
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_frame_rate_shows_in_play_only_with_the_developer_keys(bool developer)
    {
        using var game = Autopilot.StartGame(level: 1, developer: developer);
        var fps = Autopilot.Find("UI/InGame/DevCorner/Fps")!;
        new Autopilot(game).Press("UI/MainUI/StartButton");
        // Leaves time for the readout to be filled before its text is matched.
        game.StepSeconds(1.5f);
        Assert.Equal(developer, fps.activeInHierarchy);
        if (developer)
            Assert.Matches(@"^FPS: (59|60)$", fps.GetComponent<Text>()!.text); // the harness runs at 1/60 s a frame
    }
}
