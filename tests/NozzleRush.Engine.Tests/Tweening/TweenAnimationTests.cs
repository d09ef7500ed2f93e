/*
 * Drives the tween component through a scripted scene, one frame of 1/60 s at a time, and checks
 * where its object stands. Settings come directly or through a preset, and must be in place before
 * the component wakes, because its tween is made then. Positions midway are compared with a small
 * tolerance and end positions exactly, since a finished tween must land on its end value.
 */
using System.Numerics;
using NozzleRush.Engine.Testing;

namespace NozzleRush.Engine.Tests.Tweening;

public sealed class TweenAnimationTests
{
    /// <summary>
    /// Relies on LoadScene running the builder before it returns, which is why the result can be
    /// taken as not null. The start at (1,0,0) is the centre the shake test measures from.
    /// </summary>
    private static TweenAnimation Make(GameHarness game, TweenSettings settings)
    {
        TweenAnimation? anim = null;
        game.LoadScene("s", () =>
        {
            var go = new GameObject("Door");
            go.transform.localPosition = new Vector3(1, 0, 0);
            anim = go.AddComponent<TweenAnimation>();
            anim.settings = settings;
            // Content sets fields after the component exists; the tween is made when it wakes.
        });
        return anim!;
    }

    [Fact]
    public void Play_pause_and_restart_of_a_preset_move()
    {
        using var game = new GameHarness();
        // Being relative, the value is added to the start, so the move runs from (1,0,0) to
        // (1,2,0) over 60 frames.
        var preset = new TweenPreset { settings = new TweenSettings { type = TweenAnimationType.Move, value = new Vector3(0, 2, 0), relative = true, duration = 1f, ease = Ease.Linear, autoPlay = false } };
        TweenAnimation? anim = null;
        var template = GameObject.CreateTemplate("Door");
        template.transform.localPosition = new Vector3(1, 0, 0);
        // The preset is set on the template, so the copy made in the scene already has it when it
        // wakes.
        template.AddComponent<TweenAnimation>().preset = preset;
        game.LoadScene("s", () => anim = EngineObject.Instantiate(template).GetComponent<TweenAnimation>());
        var t = anim!.transform;
        game.Step(20);
        Assert.False(anim.IsPlaying());
        Assert.Equal(new Vector3(1, 0, 0), t.localPosition);

        anim.Play();
        game.Step(30);
        Assert.True(anim.IsPlaying());
        // 30 of 60 frames on a linear ease cover half of the two units.
        Near(new Vector3(1, 1, 0), t.localPosition);
        anim.Pause();
        game.Step(20);
        Near(new Vector3(1, 1, 0), t.localPosition);
        anim.Play();
        anim.Play(); // playing a playing animation changes nothing
        game.Step(30);
        Assert.Equal(new Vector3(1, 2, 0), t.localPosition);
        Assert.False(anim.IsPlaying());
        // Play on a finished animation does not run it again; only Restart does.
        anim.Play();
        game.Step(5);
        Assert.Equal(new Vector3(1, 2, 0), t.localPosition);

        anim.Restart();
        game.Step(15);
        // After 15 of 60 frames y is 0.5. Restart goes back to the first starting point; counting
        // from the finished position would have given 2.5.
        Near(new Vector3(1, 0.5f, 0), t.localPosition);
    }

    [Fact]
    public void An_autoplaying_shake_loops_until_paused_and_a_disabled_one_ignores_play()
    {
        using var game = new GameHarness();
        var anim = Make(game, new TweenSettings { type = TweenAnimationType.ShakePosition, value = new Vector3(0.2f, 0.2f, 0), duration = 0.5f, loops = -1 });
        var t = anim.transform;
        var moved = 0;
        // 40 frames run past the 30 of a single loop, so the check also covers the start of the
        // second.
        for (var i = 0; i < 40; i++)
        {
            game.Step();
            if (Vector3.Distance(t.localPosition, new Vector3(1, 0, 0)) > 0.01f)
                moved++;
            Assert.True(MathF.Abs(t.localPosition.X - 1f) <= 0.2f + 1e-4f && t.localPosition.Z == 0f);
        }
        // Not every frame is counted, because a shake may pass close to its centre.
        Assert.True(moved > 20);
        Assert.True(anim.IsPlaying());
        anim.Pause();
        var where = t.localPosition;
        // Already paused, so the unchanged position afterwards shows that Play had no effect while
        // the component was disabled.
        anim.enabled = false;
        anim.Play();
        game.Step(10);
        Assert.Equal(where, t.localPosition);
        Assert.False(anim.IsPlaying());
    }

    [Fact]
    public void A_punch_swings_out_and_comes_back_to_where_it_began()
    {
        using var game = new GameHarness();
        var anim = Make(game, new TweenSettings { type = TweenAnimationType.PunchScale, value = new Vector3(0.5f), duration = 0.5f, vibrato = 3 });
        var t = anim.transform;
        var largest = 0f;
        // Stops one frame short of the 30 that half a second takes, so the swing is measured
        // before the final frame puts the scale back to exactly one.
        for (var i = 0; i < 29; i++)
        {
            game.Step();
            largest = MathF.Max(largest, t.localScale.X);
        }
        Assert.True(largest > 1.2f);
        game.Step();
        Assert.Equal(Vector3.One, t.localScale);
        Assert.True(anim.IsComplete());
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
