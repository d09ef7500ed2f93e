/*
 * Checks the shortcuts that end or skip a level, and the captions that show the level number. The
 * first theory builds a small scene through PlayRig and feeds it raw key presses; the other tests
 * start the game through Autopilot, press buttons by path and step frames until the effect shows.
 * GameManager and PublisherBridge are reached through static instances, so they are read only
 * after a game has started. Levels passed in are 1-based while levelIndex is 0-based, so level 2
 * is index 1.
 */
using NozzleRush.Engine;
using NozzleRush.Tests.Acceptance;
using NozzleRush.Tests.Game;
using Zu;

namespace NozzleRush.Tests.Menus;

public sealed class PrototypeAndLabelTests
{
    /// <summary>
    /// Columns are the starting state, the keys pressed within one frame, whether developer keys
    /// are on, and the final state. A row whose first and last values match expects the keys to be
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData(GameManager.State.Playing, "W", true, GameManager.State.Win)]
    [InlineData(GameManager.State.Playing, "F", true, GameManager.State.Fail)]
    [InlineData(GameManager.State.Playing, "WF", true, GameManager.State.Fail)] // both in one frame end failed
    [InlineData(GameManager.State.Playing, "W", false, GameManager.State.Playing)] // a player's W and F do nothing
    [InlineData(GameManager.State.Playing, "F", false, GameManager.State.Playing)]
    [InlineData(GameManager.State.Start, "W", true, GameManager.State.Start)]
    [InlineData(GameManager.State.Start, "F", true, GameManager.State.Start)]
    [InlineData(GameManager.State.Win, "F", true, GameManager.State.Win)]
    [InlineData(GameManager.State.Fail, "W", true, GameManager.State.Fail)]
    public void The_prototype_switcher_ends_only_a_level_being_played_and_shows_its_screen(GameManager.State from, string keys, bool developer, GameManager.State expected)
    {
        using var rig = new PlayRig();
        GameObject winTagged = null!, failTagged = null!, winScreen = null!, failScreen = null!;
        rig.Load(_ =>
        {
            winTagged = new GameObject("Confetti") { tag = "Win" };
            failTagged = new GameObject("Cracks") { tag = "Fail" };
            winScreen = new GameObject("WinScreen");
            failScreen = new GameObject("FailScreen");
            var ui = new GameObject("PrototypeUI").AddComponent<PrototypeUI>();
            ui.winScreen = winScreen;
            ui.failScreen = failScreen;
        }, state: GameManager.State.Start);
        Assert.False(winTagged.activeSelf);
        Assert.False(failTagged.activeSelf);
        rig.gm.developerKeys = developer;
        rig.gm.SetState(from);
        // Read after SetState, because entering a state may itself change the screens. Rows
        // without a switch are compared with these values.
        var beforeWin = winScreen.activeSelf;
        var beforeFail = failScreen.activeSelf;

        // No frame runs between the presses, so "WF" reaches the game as two keys in the same
        // frame.
        foreach (var key in keys)
            rig.game.KeyDown(key == 'W' ? KeyCode.W : KeyCode.F);
        rig.game.Step();

        Assert.Equal(expected, rig.gm.currentState);
        var switched = expected != from;
        // The log line tells "WF" from "F": both end in Fail, but only "WF" went through the win
        // first.
        Assert.Equal(switched && keys.Contains('W'), rig.game.Logs.Any(l => l.message == "LALA"));
        Assert.Equal(switched ? expected == GameManager.State.Win : beforeWin, winScreen.activeSelf);
        Assert.Equal(switched ? expected == GameManager.State.Fail : beforeFail, failScreen.activeSelf);
        // The win objects stay up even when a fail follows: for "WF" switched is true and W was
        // pressed, so they are expected active beside the fail objects, although the win screen is
        // off.
        Assert.Equal(from == GameManager.State.Win || (switched && keys.Contains('W')), winTagged.activeSelf);
        Assert.Equal(from == GameManager.State.Fail || expected == GameManager.State.Fail, failTagged.activeSelf);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_play_scene_shows_the_level_and_with_developer_keys_its_next_button_skips_a_level(int level, bool interstitial)
    {
        using var game = Autopilot.StartGame(level: level, developer: true);
        var inGame = Autopilot.Find("UI/InGame")!;
        Assert.False(inGame.activeInHierarchy); // the menu shows the level itself
        new Autopilot(game).Press("UI/MainUI/StartButton");
        game.Step();
        Assert.True(inGame.activeInHierarchy);
        Assert.Equal("LEVEL " + level, Autopilot.Find("UI/InGame/Level/Caption")!.GetComponent<Text>()!.text);
        Assert.True(Autopilot.Find("UI/InGame/DevCorner")!.activeInHierarchy);

        // Kept so the wait below can tell the rebuilt level from the one being left.
        var level0 = GameManager.Instance!.level;
        new Autopilot(game).Press("UI/InGame/DevCorner/NextLevel");
        // The banner is opened through the same bridge method, so it is filtered out to leave just
        // the ads that the skip caused.
        var opened = PublisherBridge.Instance.Calls.Where(c => c.method == "openAd" && c.args[0] != "banner").Select(c => c.ToString()).ToArray();
        Assert.Equal(interstitial ? ["openAd(game_fail)"] : [], opened);
        game.StepUntil(() => GameManager.Instance!.level is { IsDestroyed: false } l && l != level0, 10, "the scene reloaded");
        Assert.Equal(level, GameManager.Instance!.levelIndex); // the index is 0-based: one on
        Assert.False(Autopilot.Find("UI/InGame")!.activeInHierarchy); // back at the menu of the next level
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_players_game_shows_the_level_without_the_developer_corner_and_skips_nothing()
    {
        using var game = Autopilot.StartGame(level: 2);
        new Autopilot(game).Press("UI/MainUI/StartButton");
        game.Step();
        Assert.Equal("LEVEL 2", Autopilot.Find("UI/InGame/Level/Caption")!.GetComponent<Text>()!.text);
        Assert.False(Autopilot.Find("UI/InGame/DevCorner")!.activeInHierarchy);
        // A scene event bound to the button must not skip the level either.
        Autopilot.Find("UI/InGame")!.GetComponent<UIInGame>()!.OnClickNextLevel();
        game.Step(5);
        // Index 1 is still level 2. The five frames before this give a wrongly started reload time
        // to show.
        Assert.Equal(1, GameManager.Instance!.levelIndex);
        Assert.Equal(GameManager.State.Playing, GameManager.Instance.currentState);
    }

    [Fact]
    public void The_3d_caption_pair_gets_the_level_caption_once()
    {
        using var game = Autopilot.StartGame(level: 4);
        var mesh = new GameObject("Sign").AddComponent<MainUI>();
        mesh.levelText = new GameObject("A").AddComponent<TextMesh>();
        mesh.levelTextGame = new GameObject("B").AddComponent<TextMesh>();
        game.Step();
        Assert.Equal("LEVEL 4", mesh.levelText.text);
        Assert.Equal("LEVEL 4", mesh.levelTextGame.text);
    }
}
