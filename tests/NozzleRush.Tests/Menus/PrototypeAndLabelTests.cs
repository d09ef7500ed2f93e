using NozzleRush.Engine;
using NozzleRush.Tests.Acceptance;
using NozzleRush.Tests.Game;
using Zu;

namespace NozzleRush.Tests.Menus;

public sealed class PrototypeAndLabelTests
{
    [Theory]
    [InlineData(GameManager.State.Playing, "W", GameManager.State.Win)]
    [InlineData(GameManager.State.Playing, "F", GameManager.State.Fail)]
    [InlineData(GameManager.State.Playing, "WF", GameManager.State.Fail)] // both in one frame end failed
    [InlineData(GameManager.State.Start, "W", GameManager.State.Start)]
    [InlineData(GameManager.State.Start, "F", GameManager.State.Start)]
    [InlineData(GameManager.State.Win, "F", GameManager.State.Win)]
    [InlineData(GameManager.State.Fail, "W", GameManager.State.Fail)]
    public void The_prototype_switcher_ends_only_a_level_being_played_and_shows_its_screen(GameManager.State from, string keys, GameManager.State expected)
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
        rig.gm.SetState(from);
        var beforeWin = winScreen.activeSelf;
        var beforeFail = failScreen.activeSelf;

        foreach (var key in keys)
            rig.game.KeyDown(key == 'W' ? KeyCode.W : KeyCode.F);
        rig.game.Step();

        Assert.Equal(expected, rig.gm.currentState);
        var switched = expected != from;
        Assert.Equal(switched && keys.Contains('W'), rig.game.Logs.Any(l => l.message == "LALA"));
        Assert.Equal(switched ? expected == GameManager.State.Win : beforeWin, winScreen.activeSelf);
        Assert.Equal(switched ? expected == GameManager.State.Fail : beforeFail, failScreen.activeSelf);
        Assert.Equal(from == GameManager.State.Win || (switched && keys.Contains('W')), winTagged.activeSelf);
        Assert.Equal(from == GameManager.State.Fail || expected == GameManager.State.Fail, failTagged.activeSelf);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_in_game_next_button_shows_the_game_fail_interstitial_where_allowed_and_reloads(int level, bool interstitial)
    {
        using var game = Autopilot.StartGame(level: level);
        var labels = new GameObject("InGame", Autopilot.Find("UI")!.transform);
        var ui = labels.AddComponent<UIInGame>();
        ui.levelText = labels.AddComponent<Text>();
        var mesh = new GameObject("Sign").AddComponent<MainUI>();
        mesh.levelText = new GameObject("A").AddComponent<TextMesh>();
        mesh.levelTextGame = new GameObject("B").AddComponent<TextMesh>();
        game.Step();
        Assert.Equal("LEVEL " + level, ui.levelText.text);
        Assert.Equal("LEVEL " + level, mesh.levelText.text);
        Assert.Equal("LEVEL " + level, mesh.levelTextGame.text);

        var level0 = GameManager.Instance!.level;
        ui.OnClickNextLevel();
        var opened = PublisherBridge.Instance.Calls.Where(c => c.method == "openAd" && c.args[0] != "banner").Select(c => c.ToString()).ToArray();
        Assert.Equal(interstitial ? ["openAd(game_fail)"] : [], opened);
        game.StepUntil(() => GameManager.Instance!.level is { IsDestroyed: false } l && l != level0, 10, "the scene reloaded");
        Assert.Empty(game.Errors);
    }
}
