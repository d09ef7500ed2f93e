using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Tests.Acceptance;

/// <summary>What the camera sees behind the end screens of the shipped level 1: nothing hanging over the captions.</summary>
public sealed class EndScreenViewTests
{
    [Fact]
    public void At_the_win_screen_nothing_is_left_in_flight_and_every_gem_that_lands_is_counted()
    {
        using var game = Autopilot.StartGame();
        var gm = GameManager.Instance!;
        var pilot = new Autopilot(game);
        pilot.Press("UI/MainUI/StartButton");
        var nozzle = gm.player!.Nozzle!;
        pilot.HoldAndAim(() => nozzle.ActiveTargets.Count > 0, 60 * 20);
        Assert.NotEmpty(nozzle.ActiveTargets);
        // Won on the spot, with the pointer still held and things on their way in.
        nozzle.suckedObjects.Clear();
        nozzle.isBlowing = true;
        game.Step();
        Assert.Equal(GameManager.State.Win, gm.currentState);

        game.StepUntil(() => Autopilot.Find("UI/WinPanel/Part2") is { activeInHierarchy: true }, 60 * 12, "the win screen");
        var scene = EngineObject.FindObjectOfType<MainScene>()!;
        Assert.True(scene.GemsToCollect > 2, "gems ahead were sent flying");
        Assert.Empty(nozzle.ActiveTargets);
        Assert.False(nozzle.canSuck);
        game.StepSeconds(1f); // the last two gems of the pick-up land after it
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Gem>(), g => g.IsFlying);
        Assert.True(gm.level!.gems >= scene.GemsToCollect, $"{gm.level.gems} counted of {scene.GemsToCollect} sent");
        Assert.Equal(gm.level.gems.ToString(System.Globalization.CultureInfo.InvariantCulture), Autopilot.Find("UI/WinPanel/Part2/Gems/Count")!.GetComponent<Text>()!.text);
        Assert.Empty(game.Errors);
    }

    // Levels 2 and 8 are lost standing still: on 2 the nozzle drops onto a barrel beside the path, on 8 onto the
    // open floor between the dancing enemies.
    [Theory]
    [InlineData(2)]
    [InlineData(8)]
    public void The_dropped_nozzle_comes_to_rest_low_clear_of_the_fail_caption(int level)
    {
        using var game = Autopilot.StartGame(level: level);
        var gm = GameManager.Instance!;
        new Autopilot(game).Press("UI/MainUI/StartButton");
        game.StepUntil(() => gm.currentState == GameManager.State.Fail, 60 * 30, "the loss");
        game.StepSeconds(2f); // the tumble settles
        var nozzle = gm.player!.Nozzle!;
        var box = nozzle.GetComponent<BoxCollider>()!;
        var drawn = nozzle.GetComponentsInChildren<MeshRenderer>().Select(r => r.bounds).ToArray();
        var model = Vector3.Max(drawn.Aggregate(Vector3.Zero, (m, b) => Vector3.Max(m, b.max - nozzle.transform.position)),
            drawn.Aggregate(Vector3.Zero, (m, b) => Vector3.Max(m, nozzle.transform.position - b.min))) * 2f;
        // Within the box that holds the model however it lies (its drop turns nothing: rotation is frozen).
        Assert.InRange(box.size.Length(), model.Length() * 0.3f, model.Length() * 1.01f);
        var union = Bounds.FromMinMax(drawn.Aggregate(drawn[0].min, (m, b) => Vector3.Min(m, b.min)), drawn.Aggregate(drawn[0].max, (m, b) => Vector3.Max(m, b.max)));
        Assert.True(union.Contains(nozzle.transform.TransformPoint(box.center)), $"the box's centre lies off the model {union}");

        var eye = Camera.main!;
        var onScreen = eye.WorldToScreenPoint(nozzle.transform.position);
        var caption = Autopilot.Find("UI/FailPanel/Caption")!.GetComponent<RectTransform>()!.screenRect;
        Assert.True(onScreen.Y < caption.y, $"the nozzle hangs at {onScreen.Y:0} px, the caption's foot is at {caption.y:0} px");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void After_the_death_the_view_holds_no_hose_no_effects_and_no_looming_gem()
    {
        using var game = Autopilot.StartGame();
        var gm = GameManager.Instance!;
        var pilot = new Autopilot(game);
        pilot.Press("UI/MainUI/StartButton");
        var player = gm.player!;
        var nozzle = player.Nozzle!;
        // Up close to the gem that floats in the walking line, sucking what is ahead.
        game.StepUntil(() => player.transform.position.Z > 12f, 60 * 10, "the walk to the gem");
        pilot.HoldAndAim(() => nozzle.ActiveTargets.Count > 0, 60 * 5);
        var held = nozzle.ActiveTargets.ToArray();
        Assert.NotEmpty(held);
        player.ShootOn(); // FIRE! up when the hit comes
        game.Step();
        Assert.True(Autopilot.Find("UI/BannerSpace/ShootHint")!.activeInHierarchy);

        player.HitPlayer(0f);
        game.Step(2);
        Assert.Equal(GameManager.State.Fail, gm.currentState);
        game.StepSeconds(2f); // the tumble
        Assert.False(nozzle.Hose!.enabled, "the hose would run across the view");
        Assert.Empty(nozzle.ActiveTargets);
        Assert.False(Autopilot.Find("UI/BannerSpace/ShootHint")!.activeInHierarchy);
        // What it held is let go: a body again, with its own look, falling unless it floats (gems do).
        foreach (var t in held)
        {
            Assert.False(t.IsSucked);
            Assert.False(t.hasSuckMaterial);
            if (t.rb is { } rb)
            {
                Assert.False(rb.isKinematic);
                Assert.True(rb.detectCollisions);
                Assert.Equal(t is not Gem && t.shouldUseGravity, rb.useGravity);
            }
        }
        Assert.False(nozzle.SuckCollider!.enabled);
        Assert.False(nozzle.suckEffect!.activeSelf);
        Assert.False(nozzle.shootEffect!.activeSelf);
        var eye = Camera.main!.transform.position;
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Gem>(), g => Vector3.Distance(g.transform.position, eye) < MainScene.NearGemDistance);
        Assert.Empty(game.Errors);
    }
}
