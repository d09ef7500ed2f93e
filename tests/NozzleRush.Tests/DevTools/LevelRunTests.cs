/*
 * Checks the helpers that play levels unattended against the running game: the walking-time
 * estimate, the Autoplayer that presses buttons, and the StallWatch that notices a stuck body. The
 * walking tests build a small level from Zone and colliders in a PlayRig and step it. The autoplay
 * tests start the game through Autopilot, install the pilot as the input's overrideSource, and
 * step until a game state or pilot flag is reached. Frames last 1/60 s, so a limit written as 60 *
 * 40 means forty seconds.
 */
using System.Numerics;
using NozzleRush.Engine;
using NozzleRush.Tests.Acceptance;
using NozzleRush.Tests.Game;

namespace NozzleRush.Tests.DevTools;

public sealed class LevelRunTests
{
    /// <summary>
    /// z is where the zone begins, not its middle: the collider is centred on its object, so the
    /// object is shifted by half the length. Zone(level, 10, 8, 1f) covers z from 10 to 18. A speed
    /// of 0 makes the body stand, for good or until maxTime runs out.
    /// </summary>
    private static void Zone(Transform level, float z, float length, float speed, bool shoot = false, float maxTime = -1f)
    {
        var go = new GameObject("Zone", level);
        go.transform.position = new Vector3(0, 1, z + (length / 2));
        go.AddComponent<BoxCollider>().size = new Vector3(6, 4, length);
        var zone = go.AddComponent<WalkZone>();
        zone.WalkSpeed = speed;
        zone.Shoot = shoot;
        zone.maxTimeSeconds = maxTime;
    }

    /// <summary>
    /// Walking at 4 a second to a final stand at z = 40: 10 s plainly; a slow stretch of 8 at 1 a second adds
    /// 8 − 2 = 6 s; a timed stand adds its time. The estimate must match the walk the body really takes.
    /// </summary>
    [Theory]
    [InlineData(false, false, 10f)]
    [InlineData(true, false, 16f)]
    [InlineData(true, true, 18.5f)]
    public void The_walking_time_is_what_an_idle_walk_to_the_final_stand_takes(bool slowZone, bool timedStand, float expected)
    {
        Level level = null!;
        using var rig = new PlayRig().Load(r =>
        {
            level = new GameObject("Level").AddComponent<Level>();
            var floor = new GameObject("Floor", level.transform);
            // The floor's top lies at -0.6 + 0.1 = -0.5 and it covers z from 0 to 100, well past
            // the final stand.
            floor.transform.position = new Vector3(0, -0.6f, 50);
            floor.AddComponent<BoxCollider>().size = new Vector3(8, 0.2f, 100);
            if (slowZone)
                Zone(level.transform, 10, 8, 1f);
            if (timedStand)
                Zone(level.transform, 24, 2, 0f, maxTime: 2.5f);
            Zone(level.transform, 40, 20, 0f, shoot: true);
        }, walkSpeed: 4f);
        rig.game.Step();
        var estimate = LevelRun.WalkingSeconds(level, rig.player);
        Assert.Equal(expected, estimate, 0.05f);

        // The wait ends a little short of the stand, at z = 39.1. At 4 a second that is about 9.8
        // s instead of 10, which the 0.6 s tolerance on the next line allows for.
        var frames = rig.game.StepUntil(() => rig.player.transform.position.Z > 39.5f - 0.4f, 60 * 40, "the final stand");
        Assert.Equal(expected, frames / 60f, 0.6f);
    }

    [Fact]
    public void The_autoplayer_does_not_press_a_button_something_is_drawn_over()
    {
        using var game = Autopilot.StartGame(level: 1);
        // The cover fills the UI and is half transparent, so the start button stays visible
        // beneath it. Being drawn over is enough to hold the pilot back.
        var cover = new GameObject("Cover", Autopilot.Find("UI")!.transform).AddComponent<RectTransform>();
        cover.SetFill();
        cover.gameObject.AddComponent<Image>().color = new Color(0, 0, 0, 0.5f);
        var pilot = new Autoplayer();
        game.runtime.Input.overrideSource = pilot;
        game.Step(30);
        Assert.Equal(GameManager.State.Start, GameManager.Instance!.currentState);
        Assert.Equal(0, pilot.buttonsPressed);

        // Three frames after the cover goes the level is running, which shows that the cover was
        // what held the press back during the thirty frames before.
        EngineObject.Destroy(cover.gameObject);
        game.Step(3);
        Assert.Equal(GameManager.State.Playing, GameManager.Instance.currentState);
        Assert.Equal(1, pilot.buttonsPressed);
    }

    [Fact]
    public void Idle_autoplay_starts_the_level_and_then_never_touches_it_and_a_stopping_one_waits_on_the_end_screen()
    {
        using var game = Autopilot.StartGame(level: 1);
        // With hold off the pilot leaves the pointer alone during play, and with
        // pressOnFromEndScreens off it stays on the end screen, so its single press is the one
        // that starts the level.
        var idle = new Autoplayer(hold: false) { pressOnFromEndScreens = false };
        game.runtime.Input.overrideSource = idle;
        var gm = GameManager.Instance!;
        game.StepUntil(() => gm.currentState == GameManager.State.Playing, 10, "play");
        // The wait ends on either the end of play or a press of the pointer. The next line tells
        // the two apart and reports the frame of an unwanted press.
        var frames = game.StepUntil(() => gm.currentState != GameManager.State.Playing || Input.GetMouseButton(0), 60 * 40, "the end of play");
        Assert.False(Input.GetMouseButton(0), $"pressed at frame {frames}");
        Assert.Equal(GameManager.State.Win, gm.currentState);
        // The Win state comes before the end screen is ready, hence a second wait on the pilot's
        // own flag.
        game.StepUntil(() => idle.atEndScreen, 60 * 15, "the end screen");
        game.StepSeconds(2f);
        // It never presses on: still the won level's end screen.
        Assert.Equal(GameManager.State.Win, gm.currentState);
        Assert.Equal(1, idle.buttonsPressed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pressing_on_from_a_win_it_takes_the_plain_reward_or_the_multiplied_one_and_that_is_what_is_paid(bool takeMultiplier)
    {
        // The second level: its win offers the multiplier beside the plain reward (the first one's is a free triple).
        using var game = Autopilot.StartGame(level: 2);
        var pilot = new Autoplayer { takeMultiplier = takeMultiplier };
        game.runtime.Input.overrideSource = pilot;
        var gm = GameManager.Instance!;
        game.StepUntil(() => gm.currentState == GameManager.State.Win, 60 * 60, "the win");
        // Read at the win, before the reward is paid, so that the later balance can be compared
        // with it.
        var balance = gm.GetGenNum();
        // The dial may still be hidden at this moment, so inactive objects are searched too.
        var dial = EngineObject.FindObjectOfType<MultiplierMiniGame>(includeInactive: true)!;
        game.StepUntil(() => pilot.atEndScreen, 60 * 20, "the end screen");
        // This has to be read before the wait below, which runs on into the next level's menu.
        var won = gm.level!.gems;
        game.StepUntil(() => GameManager.Instance!.currentState == GameManager.State.Start, 60 * 5, "the next level's menu");

        if (takeMultiplier)
        {
            // PLAY, stop the needle, take the score, continue.
            Assert.Equal(4, pilot.buttonsPressed);
            Assert.InRange(pilot.takenMultiplier, 2, 4);
            Assert.Equal(dial.Score, won);
            Assert.Equal(balance + dial.Score, gm.GetGenNum());
        }
        else
        {
            // PLAY and the button that leads on with the plain reward.
            Assert.Equal(2, pilot.buttonsPressed);
            Assert.Equal(0, pilot.takenMultiplier);
            Assert.Equal(0, dial.Score);
            Assert.Equal(balance + won, gm.GetGenNum());
        }
        // With a reward of zero the balance checks above would pass even if nothing were paid.
        Assert.True(won > 0);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void An_end_screen_with_nothing_known_to_press_counts_as_reached_once_the_pick_up_is_surely_over()
    {
        using var game = Autopilot.StartGame(level: 1);
        // A win screen whose ways on the autoplayer does not know.
        foreach (var button in Autopilot.Find("UI/WinPanel")!.GetComponentsInChildren<Button>(includeInactive: true))
            button.interactable = false;
        var pilot = new Autoplayer { pressOnFromEndScreens = false };
        game.runtime.Input.overrideSource = pilot;
        var gm = GameManager.Instance!;
        game.StepUntil(() => gm.currentState == GameManager.State.Win, 60 * 40, "the win");
        // The two waits bracket the limit: one second short of NoButtonSeconds the screen must not
        // count as reached, and 1.1 s later, 0.1 s past the limit, it must.
        game.StepSeconds(Autoplayer.NoButtonSeconds - 1f);
        Assert.False(pilot.atEndScreen);
        game.StepSeconds(1.1f);
        Assert.True(pilot.atEndScreen);
        Assert.Contains(game.Warnings, w => w.StartsWith("autoplay: no button on this Win screen leads on", StringComparison.Ordinal));
        Assert.Equal(GameManager.State.Win, gm.currentState);
    }

    /// <summary>Walking at 4 a second into a slab at z = 6, or into a zone that makes the body stand there.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_stopped_by_a_wall_is_a_stall_after_a_second_and_one_a_zone_stands_is_not(bool standingZone)
    {
        using var rig = new PlayRig().Load(r =>
        {
            var level = new GameObject("Level").transform;
            if (standingZone)
            {
                Zone(level, 6, 20, 0f);
            }
            else
            {
                var slab = new GameObject("Slab", level);
                slab.transform.position = new Vector3(0, 2, 6.25f);
                slab.AddComponent<BoxCollider>().size = new Vector3(8, 4, 0.5f);
            }
        }, walkSpeed: 4f);
        var watch = new StallWatch(rig.player);
        var stoodFor = 0f;
        var lastZ = rig.player.transform.position.Z;
        // Four seconds of frames: the body needs about 1.5 s to reach z = 6, which leaves over two
        // seconds for a stall to show.
        for (var frame = 0; frame < 60 * 4 && watch.stall is null; frame++)
        {
            rig.game.Step();
            var z = rig.player.transform.position.Z;
            // Keeps a separate count of how long the body has stood. At 4 a second it covers about
            // 0.067 a frame, so less than 0.001 means it is still; any real step sets the count
            // back to zero.
            stoodFor = z - lastZ < 0.001f ? stoodFor + Time.deltaTime : 0f;
            lastZ = z;
            // Observe returns false to report a stall, which is accepted only when the body has
            // stood for nearly the whole allowance. The 0.1 s of slack covers small differences
            // between the two counts.
            Assert.True(watch.Observe(Time.deltaTime, frame / 60f) || stoodFor > StallWatch.MaxStandSeconds - 0.1f, $"a stall after {stoodFor} s still");
        }
        // One range serves both cases: the slab's front face is at 6.25 - 0.25 = 6, and the zone
        // begins at 6 as well.
        Assert.True(lastZ is > 4.5f and < 6.5f, $"stopped at z = {lastZ}");
        if (standingZone)
        {
            Assert.Null(watch.stall);
        }
        else
        {
            Assert.StartsWith("stood still at (0.00, ", watch.stall);
            Assert.Contains("outside a standing zone", watch.stall);
            Assert.Contains("Slab at", watch.stall);
            // The loop ends on the frame that reports the stall, so the longest stand may exceed
            // the limit by no more than about three frames.
            Assert.InRange(watch.longestStand, StallWatch.MaxStandSeconds, StallWatch.MaxStandSeconds + 0.05f);
        }
    }
}
