/*
 * Checks easing curves and tweens under a harness that steps 1/60 s a frame, so half a second is
 * 30 frames and expected values can be counted by hand. A tween is made by a static or extension
 * method, shaped by chained calls, and then advanced by the harness's steps. The tests cover
 * delay, callback order, killing, time scale, loops and reuse with a new end. Where a halfway
 * value should be the plain midpoint, the ease is set to Linear, because an unset ease follows
 * OutQuad.
 */
using System.Numerics;
using NozzleRush.Engine.Testing;

namespace NozzleRush.Engine.Tests.Tweening;

public sealed class TweenTests
{
    /// <summary>
    /// Values follow from the usual formulas: OutCirc at 0.2 is √(1 − 0.8²) = 0.6, and InOutCubic
    /// at 0.25 is 4 × 0.25³ = 0.0625. Unset gives the same as OutQuad, and InBack dips below zero,
    /// so callers cannot count on results between 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.OutCirc, 0.2f, 0.6f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.Unset, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutElastic, 1f, 1f)]
    [InlineData(Ease.InOutBounce, 0f, 0f)]
    public void Easing_at_known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void A_value_tween_follows_its_ease_after_its_delay_and_ends_exactly()
    {
        using var game = new GameHarness();
        game.LoadScene("s", () => { });
        var seen = new List<float>();
        var tween = Tween.Value(0.75f, 1f, 1f, seen.Add).SetEase(Ease.OutCirc).SetDelay(0.5f);
        // The delay takes 30 frames, so after 29 the setter has not been called yet.
        game.Step(29);
        Assert.Empty(seen);
        game.Step(31); // 0.5 s into the tween
        Assert.Equal(0.75f + 0.25f * 0.8660254f, seen[^1], 4);
        game.Step(29);
        Assert.True(tween.isPlaying);
        game.Step();
        Assert.True(tween.isComplete);
        Assert.Equal(1f, seen[^1]);
        // The setter runs on frames 30 to 90, both ends included: once at the starting value as
        // the delay ends, then 60 times more.
        Assert.Equal(61, seen.Count);
        game.Step(5);
        Assert.Equal(61, seen.Count);
    }

    [Fact]
    public void The_last_update_comes_before_completion_and_tweens_complete_in_the_order_made()
    {
        using var game = new GameHarness();
        game.LoadScene("s", () => { });
        var log = new List<string>();
        Tween? late = null;
        Tween.Value(0f, 1f, 0.5f, v => log.Add($"a={v}")).OnComplete(() =>
        {
            log.Add("a done");
            // Made during a frame's update, this tween waits for the next step, even with no
            // duration.
            late = Tween.Value(0f, 1f, 0f, v => log.Add($"c={v}")).OnComplete(() => log.Add("c done"));
        });
        Tween.Value(0f, 2f, 0.5f).OnUpdate(() => log.Add("b")).OnComplete(() => log.Add("b done"));
        game.Step(29);
        // Drops the earlier updates so that the log shows only the order within the final frame.
        log.Clear();
        game.Step();
        Assert.Equal(["a=1", "a done", "b", "b done"], log);
        Assert.True(late!.isActive);
        game.Step();
        Assert.Equal(["a=1", "a done", "b", "b done", "c=1", "c done"], log);
    }

    [Fact]
    public void A_tween_on_a_destroyed_target_ends_without_a_callback_and_kill_can_complete()
    {
        using var game = new GameHarness();
        Transform? box = null;
        game.LoadScene("s", () => box = new GameObject("Box").transform);
        var calls = 0;
        var move = box!.TweenLocalMove(new Vector3(0, 0, 10), 1f).OnUpdate(() => calls++).OnComplete(() => calls += 100);
        // SetTarget ties a tween without an object of its own to the box, so it has to end with
        // the box just as the move does.
        var linked = Tween.Value(0f, 1f, 1f).SetTarget(box!.gameObject).OnComplete(() => calls += 100);
        game.Step(10);
        Assert.Equal(10, calls);
        EngineObject.Destroy(box!.gameObject);
        // Long enough for both tweens to have finished. A completion callback would have added
        // 100, and a further update would have added 1.
        game.Step(70);
        Assert.Equal(10, calls);
        Assert.True(move.isKilled && linked.isKilled);
        Assert.False(move.isComplete);

        // The two callbacks add 1 and 10, so the final 10 proves that the plain Kill stayed silent
        // and the completing one ran exactly once.
        var done = 0;
        var killed = Tween.Value(0f, 5f, 1f).OnComplete(() => done++);
        game.Step(3);
        killed.Kill();
        var completed = Tween.Value(0f, 5f, 1f).OnComplete(() => done += 10);
        game.Step(3);
        completed.Kill(complete: true);
        // Killing with complete jumps to the end value at once, with no further step.
        Assert.Equal(5f, completed.floatValue);
        game.Step(60);
        Assert.Equal(10, done);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Scaled_tweens_stop_with_time_and_unscaled_ones_run_on()
    {
        using var game = new GameHarness();
        game.LoadScene("s", () => { });
        var scaled = Tween.Value(0f, 1f, 1f).SetEase(Ease.Linear);
        var free = Tween.Value(0f, 1f, 1f).SetEase(Ease.Linear).SetUnscaled();
        // Six frames bring both tweens to 0.1 s. The 24 that follow count only for the unscaled
        // one, which reaches 0.5 s.
        game.Step(6);
        Time.timeScale = 0f;
        game.Step(24);
        Assert.Equal(0.1f, scaled.floatValue, 4);
        Assert.Equal(0.5f, free.floatValue, 4);
    }

    [Fact]
    public void Transform_helpers_move_one_axis_scale_and_turn_from_where_they_start()
    {
        using var game = new GameHarness();
        Transform? t = null;
        game.LoadScene("s", () => t = new GameObject("Tip").transform);
        t!.localPosition = new Vector3(1, 300, 2);
        // Three tweens run on one transform together and must not disturb each other; the move on
        // y also has to leave x at 1 and z at 2.
        t.TweenLocalMoveY(600f, 1f).SetEase(Ease.Linear);
        t.TweenScale(3f, 1f).SetEase(Ease.Linear);
        t.TweenLocalRotate(new Vector3(0, 90, 0), 1f).SetEase(Ease.Linear);
        game.Step(30);
        Near(new Vector3(1, 450, 2), t.localPosition);
        Assert.Equal(2f, t.localScale.X, 4);
        Assert.Equal(45f, t.localEulerAngles.Y, 2);
        game.Step(30);
        Assert.Equal(600f, t.localPosition.Y);
        Assert.Equal(90f, t.localEulerAngles.Y, 2);
    }

    [Fact]
    public void A_field_of_view_tween_starts_from_the_current_value()
    {
        using var game = new GameHarness();
        Camera? cam = null;
        game.LoadScene("s", () => cam = new GameObject("Main Camera").AddComponent<Camera>());
        cam!.fieldOfView = 74.67486f;
        var tween = cam.TweenFieldOfView(67.91625f, 0.5f);
        cam.fieldOfView = 70f; // read when the tween starts, not when it is made
        game.Step(15);
        // Halfway in time, the default OutQuad has covered 0.75 of the way, measured from 70 and
        // not from the value held when the tween was made.
        Assert.Equal(70f + (67.91625f - 70f) * 0.75f, cam.fieldOfView, 3);
        game.Step(15);
        Assert.Equal(67.91625f, cam.fieldOfView);
        Assert.True(tween.isComplete);
    }

    // Paused as made, halfway through its first run, finished: each aimed anew plays what a new tween made then plays.
    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(45)]
    public void A_tween_given_a_new_end_plays_as_a_new_tween_would(int framesBefore)
    {
        using var game = new GameHarness();
        Camera? cam = null;
        game.LoadScene("s", () => cam = new GameObject("Main Camera").AddComponent<Camera>());
        cam!.fieldOfView = 60f;
        float reused = 0f;
        var tween = Tween.To(() => reused, v => reused = v, 80f, 0.5f).SetDelay(0.1f);
        // Paused before its first frame, so ChangeEndValue must also set a paused tween going.
        if (framesBefore == 0)
            tween.Pause();
        game.Step(framesBefore);
        // Both values start from the same number, and the reused tween must read it anew instead
        // of keeping its old start of 0.
        reused = cam.fieldOfView = 50f + framesBefore;

        // The same tween restarts with the new end and duration but keeps its delay of 0.1 s,
        // which is why the fresh one is given that delay too.
        Assert.Same(tween, tween.ChangeEndValue(40f, 0.3f));
        var fresh = Tween.To(() => cam.fieldOfView, v => cam.fieldOfView = v, 40f, 0.3f).SetDelay(0.1f);
        // Delay and run take 24 frames together, so 30 cover the finish as well. The values must
        // match exactly on each frame.
        for (var i = 0; i < 30; i++)
        {
            game.Step();
            Assert.Equal(cam.fieldOfView, reused);
        }
        Assert.Equal(40f, reused);
        Assert.True(tween.isComplete);
        Assert.True(fresh.isComplete);

        tween.ChangeEndValue(70f, 0.3f);
        // Six frames of delay and nine of the eighteen that the run takes, so the value is caught
        // between both ends.
        game.Step(15);
        var stopped = reused;
        Assert.InRange(stopped, 40.1f, 69.9f);
        tween.Kill();
        // Killing is final: a new end neither revives the tween nor moves the value.
        tween.ChangeEndValue(20f, 0.3f);
        game.Step(30);
        Assert.Equal(stopped, reused);
        Assert.True(tween.isKilled);
        // A scale tween drives a vector, so it refuses a single number as its new end.
        Assert.Throws<InvalidOperationException>(() => cam.transform.TweenScale(2f, 1f).ChangeEndValue(1f, 1f));
    }

    /// <summary>
    /// Yoyo runs every second loop backwards, so two loops finish at the start value and three at
    /// the end value. Restart finishes at the end value whatever the count.
    /// </summary>
    [Theory]
    [InlineData(2, LoopType.Yoyo, 0f)]
    [InlineData(3, LoopType.Yoyo, 10f)]
    [InlineData(2, LoopType.Restart, 10f)]
    public void Loops_end_where_their_last_loop_ends(int loops, LoopType type, float end)
    {
        using var game = new GameHarness();
        game.LoadScene("s", () => { });
        var tween = Tween.Value(0f, 10f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type);
        game.Step(45); // 1.5 loops
        // Both kinds stand at 5 here: Yoyo is on its way back from 10, while Restart is climbing
        // from 0 again.
        Assert.Equal(type == LoopType.Yoyo ? 5f : 5f, tween.floatValue, 3);
        game.StepSeconds(loops * 0.5f);
        Assert.True(tween.isComplete);
        Assert.Equal(end, tween.floatValue);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
