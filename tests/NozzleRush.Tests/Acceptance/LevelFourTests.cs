/*
 * Plays level four in two ways. In the first, the autopilot holds until the level ends while
 * WatchBalls inspects the pipe's balls from inside the stop condition, filling two arrays that run
 * parallel to the ball list and outlive the single frame. In the second, the pointer is let go
 * before the door, so the lock stays on and the walk must end in a loss there.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Tests.Acceptance;

public sealed class LevelFourTests
{
    [Fact]
    public void Level_four_is_won_through_its_brick_wall_and_locked_door_and_the_pipe_drops_its_balls_in_view()
    {
        using var game = Autopilot.StartGame(level: 4);
        var gm = GameManager.Instance!;
        Assert.Equal("LEVEL 4", Autopilot.Find("UI/MainUI/Level")!.GetComponent<Text>()!.text);
        var wall = EngineObject.FindObjectOfType<BrickWall>()!;
        var lk = EngineObject.FindObjectOfType<Lock>()!;
        var pipe = EngineObject.FindObjectOfType<DropPipe>()!;
        var cannon = EngineObject.FindObjectOfType<ObjectSpawner>()!;
        // Fetched before play with inactive objects included, because the balls must be known
        // before the pipe shows them.
        var balls = pipe.dropContent!.GetComponentsInChildren<Suckable>(true);
        Assert.Equal(3, balls.Length);
        var seen = new bool[balls.Length];
        var taken = new bool[balls.Length];
        var pilot = new Autopilot(game);

        pilot.Press("UI/MainUI/StartButton");
        var frames = pilot.HoldAndAim(() =>
        {
            // Watching comes before the state test, so the frame that ends the level is inspected
            // too.
            WatchBalls(pipe, balls, seen, taken);
            return gm.currentState != GameManager.State.Playing;
        }, 90 * 60);
        var player = gm.player!;
        Assert.True(gm.currentState == GameManager.State.Win,
            $"state {gm.currentState} after {frames} frames, player at {player.transform.position}, wall collapsed {wall.isCollapsed}, lock locked {lk.isLocked}");
        Assert.True(wall.isCollapsed);
        Assert.False(lk.isLocked);
        Assert.True(pipe.shown && pipe.IsOpen);
        Assert.True(seen.All(s => s), $"balls seen falling out of the pipe in view: {string.Join(", ", seen)}");
        Assert.Equal(4, cannon.count);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Until the doors open every ball rests inside the tube; after that each must show up below the pipe inside the
    /// play camera's view, and none may sink through the floor before the nozzle takes it.
    /// </summary>
    private static void WatchBalls(DropPipe pipe, Suckable[] balls, bool[] seen, bool[] taken)
    {
        var cam = Camera.main!;
        for (var i = 0; i < balls.Length; i++)
        {
            var ball = balls[i];
            // A ball that is gone or switched off is skipped, but its flags keep what earlier
            // frames recorded.
            if (!EngineObject.IsAlive(ball) || !ball.gameObject.activeInHierarchy)
                continue;
            var p = ball.transform.position;
            if (!pipe.IsOpen)
            {
                // Measured from the pipe's mouth: with the mouth at height 5, a ball at 6.5 gives
                // 1.5 and counts as inside, while one at 4.8 gives -0.2 and fails.
                var local = p - pipe.transform.position;
                Assert.True(MathF.Abs(local.X) < 0.8f && MathF.Abs(local.Z) < 0.8f && local.Y > -0.1f && local.Y < 2.4f,
                    $"{ball.gameObject.name} left the closed pipe: {local} from its mouth");
                Assert.False(ball.suckEnabled, $"{ball.gameObject.name} can be sucked out of the closed pipe");
                continue;
            }
            var v = cam.WorldToViewportPoint(p);
            // Viewport x and y run from 0 to 1 across the picture, and a positive z means in front
            // of the camera. One such frame is enough.
            if (p.Y < pipe.transform.position.Y - 0.3f && v.Z > 0f && v.X is > 0f and < 1f && v.Y is > 0f and < 1f)
                seen[i] = true;
            // Stays true once set, so a ball that has been taken is exempt from the floor check
            // from then on.
            taken[i] |= ball.IsOnSuckedLayer;
            if (!taken[i])
                Assert.True(p.Y > 0f, $"{ball.gameObject.name} sank through the floor to {p}");
        }
    }

    [Fact]
    public void A_player_who_leaves_the_lock_on_walks_into_the_shut_door_and_fails()
    {
        using var game = Autopilot.StartGame(level: 4);
        var gm = GameManager.Instance!;
        var lk = EngineObject.FindObjectOfType<Lock>()!;
        var pilot = new Autopilot(game);
        pilot.Press("UI/MainUI/StartButton");
        var player = gm.player!;
        // Through the wall by holding, then hands off before the door.
        pilot.HoldAndAim(() => player.transform.position.Z > 30f || gm.currentState != GameManager.State.Playing, 40 * 60);
        // The hold also stops if the level ends early, so this proves the walk is still going when
        // the hands come off.
        Assert.Equal(GameManager.State.Playing, gm.currentState);
        pilot.Release();

        game.StepUntil(() => gm.currentState != GameManager.State.Playing, 30 * 60, "the end of the walk at the shut door");
        Assert.Equal(GameManager.State.Fail, gm.currentState);
        Assert.True(lk.isLocked);
        Assert.InRange(player.transform.position.Z, 40f, 48f);
        Assert.Empty(game.Errors);
    }
}
