/*
 * Plays level one with the autopilot and uses its stop condition as a per-frame probe. Each frame
 * compares the gem and sucked-object counts with the previous frame to spot an event, then looks
 * for live particles of the matching effect. After the win, events and shown effects must agree in
 * number, and the recorded bar values must never fall.
 */
using NozzleRush.Engine;

namespace NozzleRush.Tests.Acceptance;

/// <summary>Level one as shipped: what the player sees answer each thing they do, frame by frame.</summary>
public sealed class PlayFeedbackTests
{
    [Fact]
    public void Each_swallow_gem_and_shot_shows_its_effect_and_the_progress_bar_fills_on_the_walk()
    {
        using var game = Autopilot.StartGame();
        var gm = GameManager.Instance!;
        var pilot = new Autopilot(game);
        var bar = EngineObject.FindObjectOfType<LevelProgressBar>()!;
        var barFrame = Autopilot.Find("UI/LevelProgress/Bar")!;
        Assert.False(barFrame.activeSelf);
        pilot.Press("UI/MainUI/StartButton");

        var nozzle = gm.player!.Nozzle!;
        var gemsFX = nozzle.gemsFX!.GetComponent<ParticleEffect>()!;
        int gems = 0, gemFrames = 0, gemWait = 0, sucked = 0, swallows = 0, shots = 0, gemShows = 0, swallowShows = 0, shotShows = 0;
        var progress = new List<float>();
        // Below zero means no blowing frame has been met yet, so only the first one is recorded.
        var zoneProgress = -1f;
        pilot.HoldAndAim(() =>
        {
            if (gm.currentState != GameManager.State.Playing)
                return true;
            if (gm.level!.gems > gems)
            {
                gems = gm.level.gems;
                gemFrames++;
                // A gem counted in frame 10 may show its particles in frame 10 or 11; after that
                // the wait has run down to 0 and the show is missed.
                gemWait = 2;
            }
            // An effect switched on for the first time starts on the next frame, so a gem has two to show.
            if (gemWait > 0 && nozzle.gemsFX!.activeSelf && gemsFX.particleCount > 0)
            {
                gemShows++;
                gemWait = 0;
            }
            else if (gemWait > 0)
            {
                gemWait--;
            }
            var now = nozzle.suckedObjects.Count;
            if (now > sucked)
            {
                swallows++;
                // Swallow and shot effects get no such grace: their particles must be alive in the
                // very frame the count changes.
                swallowShows += nozzle.swallowFX!.particleCount > 0 ? 1 : 0;
            }
            else if (now < sucked && nozzle.isBlowing)
            {
                shots++;
                shotShows += nozzle.shotFX!.particleCount > 0 ? 1 : 0;
            }
            sucked = now;
            if (barFrame.activeSelf)
                progress.Add(bar.progress);
            if (nozzle.isBlowing && zoneProgress < 0f)
                zoneProgress = bar.progress;
            return false;
        }, 60 * 60);

        Assert.Equal(GameManager.State.Win, gm.currentState);
        Assert.True(gems > 0 && swallows > 2 && shots > 2, $"{gems} gems, {swallows} swallows, {shots} shots");
        Assert.Equal((gemFrames, swallows, shots), (gemShows, swallowShows, shotShows));
        Assert.InRange(progress[0], 0f, 0.02f);
        for (var i = 1; i < progress.Count; i++)
            Assert.True(progress[i] >= progress[i - 1], $"progress went back at frame {i}");
        // The bar must already be completely full in the first frame in which the nozzle blows.
        Assert.Equal(1f, zoneProgress);
        game.Step();
        Assert.False(barFrame.activeSelf);
        Assert.Empty(game.Errors);
    }
}
