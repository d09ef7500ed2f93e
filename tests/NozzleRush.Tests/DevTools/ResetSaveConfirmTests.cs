using NozzleRush.Engine;
using NozzleRush.Tests.Acceptance;

namespace NozzleRush.Tests.DevTools;

/// <summary>The shipped debug menu: RESET SAVE wipes nothing until its confirmation's YES.</summary>
public sealed class ResetSaveConfirmTests
{
    private static void TapAt(Engine.Testing.GameHarness game, GameObject target)
    {
        var camera = GameObject.FindWithTag("UICamera")!.GetComponent<Camera>()!;
        var screen = camera.WorldToScreenPoint(target.transform.position);
        game.Tap(new System.Numerics.Vector2(screen.X, screen.Y));
        game.Step(2);
    }

    [Fact]
    public void Reset_save_asks_first_and_a_second_tap_on_the_same_spot_confirms_nothing()
    {
        // Progress of its own (a --level run leaves the stored level alone, so it would prove nothing).
        using var game = Autopilot.StartGame();
        GameManager.Instance!.levelIndex = 2;
        GameManager.Instance.Save();
        GameManager.Instance.DebugMenu();
        game.Step(3);
        Assert.Equal("DebugMenu", SceneManager.GetActiveScene().name);
        var menu = EngineObject.FindObjectOfType<DebugMenu>()!;
        var button = menu.resetButton!;
        var confirm = menu.resetConfirm!;
        var yes = confirm.transform.Find("Yes")!.gameObject;
        var no = confirm.transform.Find("No")!.gameObject;

        TapAt(game, button);
        Assert.True(confirm.activeSelf, "the question shows");
        Assert.False(button.activeSelf);
        TapAt(game, confirm); // where RESET SAVE was: between YES and NO
        Assert.True(Prefs.HasKey("levelIndex"), "a double tap wiped the save");

        TapAt(game, no);
        Assert.False(confirm.activeSelf);
        Assert.True(button.activeSelf);
        Assert.Equal(2, Prefs.GetInt("levelIndex"));

        TapAt(game, button);
        TapAt(game, yes); // a double tap on the button's right half lands on YES: too soon to count
        Assert.Equal(2, Prefs.GetInt("levelIndex"));
        game.StepSeconds(0.5f);
        TapAt(game, yes);
        Assert.False(Prefs.HasKey("levelIndex"));
        Assert.Equal(0, GameManager.Instance.levelIndex);
        Assert.False(EngineObject.FindObjectOfType<DebugMenu>()!.resetConfirm!.activeSelf, "the reloaded menu asks nothing");
        Assert.Empty(game.Errors);
    }
}
