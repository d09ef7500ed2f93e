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

    // Stopped at different moments of the swing (both sides, the middle and the edges): the tile that swells is the
    // one under the needle, captioned with the multiplier won, and it is the only one.
    [Theory]
    [InlineData(1)]
    [InlineData(30)] // x3 on the left
    [InlineData(38)]
    [InlineData(46)] // x3 on the right
    [InlineData(75)]
    [InlineData(110)]
    [InlineData(140)]
    public void The_tile_the_needle_stops_on_swells(int frames)
    {
        using var game = Autopilot.StartGame();
        new Autopilot(game).Press("UI/MainUI/StartButton");
        var template = AssetDatabase.Of(game.runtime)!.Load<GameObject>("prefabs/ui/multiplier")!;
        var reward = EngineObject.Instantiate(template, new Vector3(0, 0, 0), Quaternion.Identity);
        var dial = reward.transform.Find("Dial")!.GetComponent<MultiplierMiniGame>()!;
        Assert.Equal(5, dial.zoneTiles.Length);
        var before = dial.zoneTiles.Select(t => t.localScale).ToArray();
        game.Step(frames);
        reward.transform.Find("StopButton")!.GetComponent<SimpleButton>()!.OnTouch();

        var swollen = Enumerable.Range(0, 5).Where(i => dial.zoneTiles[i].localScale != before[i]).ToList();
        var tile = Assert.Single(swollen);
        Assert.Equal(before[tile] * MultiplierMiniGame.WonTileScale, dial.zoneTiles[tile].localScale);
        Assert.Equal("x" + dial.Multiplier, dial.zoneTiles[tile].Find("Caption")!.GetComponent<TextMesh>()!.text);
        // The needle leans the way the tile lies from the dial's middle (a positive angle turns it to the left).
        var x = dial.zoneTiles[tile].localPosition.X;
        var angle = dial.NeedlePosition * dial.needleMaxAmplitude;
        Assert.True(dial.Multiplier == 4 ? x == 0f : Math.Sign(x) == -Math.Sign(angle), $"tile at x {x}, needle at {angle}°");
        Assert.Empty(game.Errors);
    }
}
