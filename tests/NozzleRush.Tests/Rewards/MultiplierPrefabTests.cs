using System.Globalization;
using System.Numerics;
using NozzleRush.Engine;
using NozzleRush.Tests.Acceptance;

namespace NozzleRush.Tests.Rewards;

/// <summary>The shipped multiplier prefab, set into the running game and played through its buttons' presses.</summary>
public sealed class MultiplierPrefabTests
{
    [Fact]
    public void The_shipped_multiplier_swings_stops_on_the_first_press_and_pays_on_the_second()
    {
        using var game = Autopilot.StartGame();
        // The multiplier is only ever up after PLAY: while the menu shows, its balance label holds the game's count
        // at the level's.
        new Autopilot(game).Press("UI/MainUI/StartButton");
        var template = AssetDatabase.Of(game.runtime)!.Load<GameObject>("prefabs/ui/multiplier")!;
        var reward = EngineObject.Instantiate(template, new Vector3(0, 0, 0), Quaternion.Identity);
        var gm = GameManager.Instance!;
        gm.gems = 25;
        var dial = reward.transform.Find("Dial")!.GetComponent<MultiplierMiniGame>()!;
        var needle = reward.transform.Find("Dial/Needle")!;
        var stop = reward.transform.Find("StopButton")!.GetComponent<SimpleButton>()!;
        var stopButton = stop.GetComponent<MultiplierGameStopButton>()!;
        var proceed = reward.transform.Find("ContinueButton")!.gameObject;

        game.Step();
        Assert.False(reward.transform.Find("StopButton/Score/GemIcon")!.GetComponent<BoxCollider2D>()!.enabled);
        var first = needle.rotation;
        game.StepSeconds(0.3f);
        Assert.NotEqual(first, needle.rotation);

        stop.OnTouch();
        Assert.False(dial.IsSpinning);
        Assert.Contains(dial.Multiplier, new[] { 2, 3, 4 });
        var shown = dial.Multiplier * 25;
        Assert.Equal(shown.ToString(CultureInfo.InvariantCulture), stopButton.scoreText!.text);
        Assert.True(reward.transform.Find("StopButton/Score")!.gameObject.activeSelf);
        Assert.False(reward.transform.Find("StopButton/StopText")!.gameObject.activeSelf);
        var confetti = reward.transform.Find("Dial/Confetti")!.gameObject;
        Assert.True(confetti.activeInHierarchy);
        Assert.False(proceed.activeSelf);

        stop.OnTouch();
        Assert.Equal(shown, gm.gems);
        Assert.True(proceed.activeSelf);
        Assert.False(stop.gameObject.activeSelf);
        Assert.False(dial.gameObject.activeSelf);
        Assert.False(confetti.activeInHierarchy, "the dial's confetti goes with it, not left hanging over CONTINUE");
        Assert.Empty(game.Errors);
    }
}
