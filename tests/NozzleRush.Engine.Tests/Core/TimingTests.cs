/*
 * Checks the timing of coroutines, delayed calls and fixed steps in a GameHarness whose frames the
 * tests advance by hand. Clock and Timer are probe components that write what ran to a log, which
 * the tests compare with expected frames or counts; FixedCounter reports through a callback. Make
 * builds a scene with one Clock and steps once, so tests using it begin after the component's
 * first frame. StartCoroutine already runs code up to the first yield, so log entries can appear
 * before any further Step.
 */
using System.Collections;
using NozzleRush.Engine.Testing;

namespace NozzleRush.Engine.Tests.Core;

public sealed class TimingTests
{
    private sealed class Clock : Behaviour
    {
        public readonly List<string> log = [];

        public void Ping() => log.Add($"ping@{Time.time:0.00}");

        /// <summary>
        /// Reached by name through InvokeRepeating("Tick"), so renaming it means changing that
        /// string too.
        /// </summary>
        private void Tick() => log.Add("tick");

        public IEnumerator Every(float seconds)
        {
            while (true)
            {
                yield return new WaitForSeconds(seconds);
                log.Add($"wait@{Time.time:0.00}");
            }
        }

        public IEnumerator Realtime(float seconds)
        {
            yield return new WaitForSecondsRealtime(seconds);
            log.Add("realtime");
        }

        public IEnumerator Frames()
        {
            log.Add($"first@{Time.frameCount}");
            yield return null;
            log.Add($"second@{Time.frameCount}");
            // Yielding an enumerator runs it as a nested coroutine: its body starts in the same
            // frame, and this one goes on in the frame where the nested one ends.
            yield return Nested();
            log.Add($"after-nested@{Time.frameCount}");
            yield return new WaitForEndOfFrame();
            log.Add($"end-of-frame@{Time.frameCount}");
        }

        private IEnumerator Nested()
        {
            log.Add($"nested@{Time.frameCount}");
            yield return null;
        }

        public IEnumerator Counting(string name, int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                log.Add($"{name}@{Time.frameCount}");
                yield return null;
            }
        }

        public IEnumerator WaitFor(Coroutine other)
        {
            yield return other;
            log.Add($"waited@{Time.frameCount}");
        }
    }

    private static Clock Make(GameHarness game)
    {
        Clock clock = null!;
        game.LoadScene("s", () => clock = new GameObject("clock").AddComponent<Clock>());
        game.Step();
        return clock;
    }

    [Fact]
    public void Coroutine_runs_to_first_yield_at_once_and_resumes_once_per_frame()
    {
        using var game = new GameHarness();
        var clock = Make(game);
        clock.StartCoroutine(clock.Frames());
        Assert.Equal(["first@1"], clock.log);
        // Frames 2, 3 and 4 pass. Nested starts in frame 2 and ends in frame 3, where the outer
        // routine resumes and also gets through its end-of-frame wait, so frame 4 adds nothing.
        game.Step(3);
        Assert.Equal(["first@1", "second@2", "nested@2", "after-nested@3", "end-of-frame@3"], clock.log);
    }

    [Fact]
    public void A_handle_of_an_ended_coroutine_never_reaches_the_coroutine_that_reuses_its_state()
    {
        using var game = new GameHarness();
        var clock = Make(game);
        var stopped = clock.StartCoroutine(clock.Counting("a", 100));
        // With one frame to count, b logs at once, yields, and ends on the next Step, so one state
        // is freed by stopping and the other by finishing.
        var ended = clock.StartCoroutine(clock.Counting("b", 1));
        clock.StopCoroutine(stopped);
        game.Step(2);
        Assert.True(stopped.isDone);
        Assert.True(ended.isDone);

        // The two states went back to be reused: the next two coroutines run in them.
        var first = clock.StartCoroutine(clock.Counting("c", 100));
        var second = clock.StartCoroutine(clock.Counting("d", 100));
        // Compared as sets because the order in which the freed states are handed out does not
        // matter here.
        Assert.Equal(new HashSet<object?> { stopped.state, ended.state }, new HashSet<object?> { first.state, second.state });

        // These stale handles refer to states that now run c and d; stopping through them, or
        // through a default handle, must leave both running.
        clock.StopCoroutine(stopped);
        clock.StopCoroutine(ended);
        clock.StopCoroutine(default);
        // Drops the entries c and d wrote as they were started, so the list checked below begins
        // with the waiter.
        clock.log.Clear();
        var frame = Time.frameCount;
        // Waiting on a stale handle is waiting on an ended coroutine: it goes on at once.
        var waiter = clock.StartCoroutine(clock.WaitFor(stopped));
        game.Step(2);
        Assert.False(first.isDone);
        Assert.False(second.isDone);
        Assert.True(stopped.isDone && ended.isDone && default(Coroutine).isDone);
        Assert.Equal([$"waited@{frame}", $"c@{frame + 1}", $"d@{frame + 1}", $"c@{frame + 2}", $"d@{frame + 2}"], clock.log);
        Assert.True(waiter.isDone);

        clock.StopCoroutine(first);
        Assert.True(first.isDone);
        Assert.False(second.isDone);
    }

    [Fact]
    public void Starting_a_coroutine_again_and_again_allocates_nothing_once_warm()
    {
        using var game = new GameHarness();
        var clock = Make(game);
        var routine = new Repeat();
        // The warm-up runs keep one-time allocations out of the measured loop.
        for (var warm = 0; warm < 3; warm++)
        {
            clock.StartCoroutine(routine.Again());
            game.Step(2);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            var handle = clock.StartCoroutine(routine.Again());
            // Starting makes the first MoveNext call and the next frame makes the second, which
            // returns false, so the handle is done within these two steps.
            game.Step(2);
            Assert.True(handle.isDone);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each run counts one step before MoveNext returns false: 3 warm-up runs plus 50 measured
        // ones make 53.
        Assert.Equal(53, routine.steps);
    }

    /// <summary>One enumerator object started anew each time, as a hit flash does.</summary>
    private sealed class Repeat : IEnumerator
    {
        private bool yielded;
        public int steps;

        public IEnumerator Again()
        {
            // Rearms the same object instead of creating an enumerator, so the routine itself adds
            // no allocation. One run must end before the next starts, since both would share this
            // flag.
            yielded = false;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (yielded)
                return false;
            yielded = true;
            steps++;
            return true;
        }

        public void Reset()
        {
        }
    }

    [Fact]
    public void Deactivation_stops_coroutines_but_not_delayed_calls()
    {
        using var game = new GameHarness();
        var clock = Make(game);
        var routine = clock.StartCoroutine(clock.Every(0.1f));
        clock.Invoke(nameof(Clock.Ping), 0.5f);
        // The 0.1 s wait ends twice within 0.25 s, while the ping due at 0.5 s is still pending
        // when the object is deactivated.
        game.StepSeconds(0.25f);
        Assert.Equal(2, clock.log.Count(l => l.StartsWith("wait")));

        clock.gameObject.SetActive(false);
        Assert.True(routine.isDone);
        game.StepSeconds(1f);
        Assert.Equal(2, clock.log.Count(l => l.StartsWith("wait")));
        Assert.Single(clock.log, l => l.StartsWith("ping"));

        // Reactivating does not bring the stopped coroutine back.
        clock.gameObject.SetActive(true);
        game.StepSeconds(0.5f);
        Assert.Equal(2, clock.log.Count(l => l.StartsWith("wait")));
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_waits_and_delayed_calls_but_not_unscaled_time()
    {
        using var game = new GameHarness();
        var clock = Make(game);
        clock.Invoke(nameof(Clock.Ping), 0.2f);
        clock.StartCoroutine(clock.Every(0.2f));
        clock.StartCoroutine(clock.Realtime(0.5f));
        var gameTime = Time.time;
        var unscaled = Time.unscaledTime;

        Time.timeScale = 0f;
        // Just the realtime wait moves on: 1 s of unscaled time covers its 0.5 s, while the 0.2 s
        // ping and the 0.2 s wait stand still.
        game.StepSeconds(1f);
        Assert.Equal(gameTime, Time.time);
        Assert.Equal(0f, Time.deltaTime);
        Assert.True(Time.unscaledTime - unscaled > 0.99f);
        Assert.Equal(["realtime"], clock.log);

        Time.timeScale = 1f;
        game.StepSeconds(0.21f);
        Assert.Contains(clock.log, l => l.StartsWith("ping"));
        Assert.Contains(clock.log, l => l.StartsWith("wait"));
    }

    [Fact]
    public void Invoke_repeating_cancel_and_unknown_method()
    {
        using var game = new GameHarness();
        var clock = Make(game);
        clock.InvokeRepeating("Tick", 0.1f, 0.1f); // a private method, found by name
        Assert.True(clock.IsInvoking("Tick"));
        // Calls fall due at 0.1, 0.2 and 0.3 s, which makes three ticks within 0.35 s.
        game.StepSeconds(0.35f);
        Assert.Equal(3, clock.log.Count(l => l == "tick"));
        clock.CancelInvoke("Tick");
        Assert.False(clock.IsInvoking());
        game.StepSeconds(0.3f);
        Assert.Equal(3, clock.log.Count(l => l == "tick"));

        // The failed lookup is reported at the call itself, with type and method name, so no Step
        // is needed before the check.
        clock.Invoke("NoSuchMethod", 0f);
        Assert.Contains(game.Errors, e => e.Contains("Clock.NoSuchMethod"));
    }

    private class BaseTimer : Behaviour
    {
        public readonly List<string> log = [];

        /// <summary>
        /// Private, so the Hidden in Timer is a separate method and not an override; a lookup by
        /// name has to choose between the two.
        /// </summary>
        private void Hidden() => log.Add("base hidden");

        protected void Inherited() => log.Add("inherited");

        public virtual void Ring() => log.Add("base ring");

        public void Prepare(string method) => PrepareInvoke(method);
    }

    private sealed class Timer : BaseTimer
    {
        public override void Ring() => log.Add("override ring");

        public int Count() => log.Count;

        public Vector3Box Boxed() => new(log.Count);

        private void Hidden() => log.Add("own hidden");
    }

    private readonly record struct Vector3Box(float x);

    // Looked up ahead or at the call, the same method runs.
    [Theory]
    [InlineData("Ring", "override ring", false)] // virtual: the override runs
    [InlineData("Ring", "override ring", true)]
    [InlineData("Inherited", "inherited", false)] // found on the base class
    [InlineData("Inherited", "inherited", true)]
    [InlineData("Hidden", "own hidden", true)] // the most derived declaration wins
    [InlineData("Count", null, false)] // a result is dropped
    [InlineData("Boxed", null, true)] // a value-type result too
    public void Delayed_calls_find_methods_as_declared(string method, string? logged, bool prepared)
    {
        using var game = new GameHarness();
        Timer timer = null!;
        game.LoadScene("s", () => timer = new GameObject("timer").AddComponent<Timer>());
        if (prepared)
            timer.Prepare(method);
        game.Step();
        timer.Invoke(method, 0f);
        game.Step();
        // Checked before the unknown name below adds its own error to the list.
        Assert.Empty(game.Errors);
        Assert.Equal(logged is null ? [] : [logged], timer.log);

        timer.Prepare("NoSuchMethod");
        Assert.Contains(game.Errors, e => e.Contains("Timer.NoSuchMethod"));
    }

    [Fact]
    public void Delayed_calls_die_with_their_component()
    {
        using var game = new GameHarness();
        var clock = Make(game);
        clock.Invoke(nameof(Clock.Ping), 0.1f);
        // Destroys the component alone, before its ping is due at 0.1 s. The log stays readable
        // because the C# object outlives its destruction in the engine.
        EngineObject.Destroy(clock);
        game.StepSeconds(0.5f);
        Assert.Empty(clock.log);
    }

    [Fact]
    public void Fixed_steps_follow_game_time_at_fifty_hertz()
    {
        using var game = new GameHarness();
        var counter = 0;
        game.LoadScene("s", () => new GameObject("f").AddComponent<FixedCounter>().onStep = () => counter++);
        // 60 harness frames give 50 steps of 0.02 s, so they span one second of game time. At half
        // scale the next 60 span 0.5 s and add 25, making 75.
        game.Step(60);
        Assert.Equal(50, counter);
        Time.timeScale = 0.5f;
        game.Step(60);
        Assert.Equal(75, counter);
    }

    private sealed class FixedCounter : Behaviour
    {
        public Action? onStep;

        protected override void FixedUpdate()
        {
            // During a fixed step deltaTime reads as the fixed interval, not the length of the
            // frame.
            Assert.Equal(0.02f, Time.deltaTime);
            onStep?.Invoke();
        }
    }
}
