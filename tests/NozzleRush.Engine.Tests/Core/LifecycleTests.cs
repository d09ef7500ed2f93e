/*
 * Checks the order and the frame in which behaviours get Awake, OnEnable, Start, Update, OnDisable
 * and OnDestroy. Recorder components write entries such as "a.Start@1" (label, callback, frame) to
 * one static journal, which the tests compare with the expected list. LoadScene runs the builder
 * and then wakes its objects in frame 0; each Step is one more frame. Changes made between steps
 * are stamped with the last frame that ran, so the place of a call among the steps decides the
 * expected number.
 */
using NozzleRush.Engine.Testing;

namespace NozzleRush.Engine.Tests.Core;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, so the static list has
/// one writer at a time.
/// </summary>
[Collection("journal")] // the recorder journal is shared
public sealed class LifecycleTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this empties the journal before every one.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    [Fact]
    public void Scene_objects_wake_then_start_before_their_first_update()
    {
        using var game = new GameHarness();
        game.LoadScene("s", () =>
        {
            new GameObject("a").AddComponent<Recorder>().label = "a";
        });
        game.Step(2);
        // Awake and OnEnable come after the whole scene is built, so label is set by then.
        Assert.Equal(["a.Awake@0", "a.OnEnable@0", "a.Start@1", "a.Update@1", "a.Update@2"], Recorder.Journal);
    }

    [Fact]
    public void Object_made_during_update_wakes_at_once_and_starts_next_frame()
    {
        using var game = new GameHarness();
        var spawned = false;
        game.LoadScene("s", () =>
        {
            var r = new GameObject("spawner").AddComponent<Recorder>();
            r.label = "spawner";
            r.onUpdate = self =>
            {
                // The callback runs in both frames; without the flag a second child would blur the
                // positions compared below.
                if (spawned)
                    return;
                spawned = true;
                Recorder.Journal.Add("spawn");
                // The child gets no label, so its entries start with the dot and cannot be mixed
                // up with the spawner's.
                new GameObject("child").AddComponent<Recorder>();
                Recorder.Journal.Add("spawned");
            };
        });
        game.Step(2);
        var j = Recorder.Journal;
        // Awake and OnEnable ran inside AddComponent (label still empty at that moment).
        Assert.Equal(j.IndexOf("spawn") + 1, j.IndexOf(".Awake@1"));
        // The two positions follow each other directly, so nothing else was recorded between Awake
        // and OnEnable.
        Assert.Equal(j.IndexOf(".Awake@1") + 1, j.IndexOf(".OnEnable@1"));
        Assert.DoesNotContain(".Update@1", j);
        Assert.True(j.IndexOf(".Start@2") < j.IndexOf(".Update@2"));
    }

    [Fact]
    public void Inactive_object_wakes_only_when_first_activated()
    {
        using var game = new GameHarness();
        GameObject late = null!;
        game.LoadScene("s", () =>
        {
            late = new GameObject("late");
            // Switched off before the component is added, so the wake after the build passes it
            // over.
            late.SetActive(false);
            late.AddComponent<Recorder>().label = "late";
        });
        game.Step(3);
        Assert.Empty(Recorder.Journal);

        late.SetActive(true);
        // Both callbacks run inside SetActive, still in frame 3; Start waits for frame 4.
        Assert.Equal(["late.Awake@3", "late.OnEnable@3"], Recorder.Journal);
        game.Step();
        Assert.Equal(["late.Awake@3", "late.OnEnable@3", "late.Start@4", "late.Update@4"], Recorder.Journal);

        // Switching off and on again: OnDisable/OnEnable only, no second Awake or Start.
        late.SetActive(false);
        late.SetActive(true);
        game.Step();
        // Skips the four entries already checked. The new OnDisable and OnEnable carry frame 4
        // because both switches came before the step.
        Assert.Equal(["late.OnDisable@4", "late.OnEnable@4", "late.Update@5"], Recorder.Journal.Skip(4));
    }

    [Fact]
    public void Parent_deactivation_reaches_children_and_disabled_behaviour_gets_no_update()
    {
        using var game = new GameHarness();
        Recorder child = null!;
        GameObject parent = null!;
        game.LoadScene("s", () =>
        {
            parent = new GameObject("p");
            child = new GameObject("c", parent.transform).AddComponent<Recorder>();
            child.label = "c";
        });
        game.Step();
        parent.SetActive(false);
        Assert.False(child.gameObject.activeInHierarchy);
        // activeSelf is the child's own flag, which the parent does not change; activeInHierarchy
        // also takes the parents into account.
        Assert.True(child.gameObject.activeSelf);
        game.Step();
        parent.SetActive(true);
        // The parent is on again by now, so it is the component's own switch that gives
        // OnDisable@2 and keeps frame 3 without an Update.
        child.enabled = false;
        game.Step();
        Assert.Equal(["c.Awake@0", "c.OnEnable@0", "c.Start@1", "c.Update@1", "c.OnDisable@1", "c.OnEnable@2", "c.OnDisable@2"], Recorder.Journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_end_of_frame_and_after_a_delay()
    {
        using var game = new GameHarness();
        Recorder now = null!, later = null!;
        game.LoadScene("s", () =>
        {
            now = new GameObject("now").AddComponent<Recorder>();
            now.label = "now";
            later = new GameObject("later").AddComponent<Recorder>();
            later.label = "later";
        });
        game.Step();
        EngineObject.Destroy(now.gameObject);
        EngineObject.Destroy(later.gameObject, 0.5f);
        Assert.True(EngineObject.IsAlive(now.gameObject)); // still here until the frame ends
        Assert.NotNull(GameObject.Find("now"));
        game.Step();
        Assert.False(EngineObject.IsAlive(now.gameObject));
        // The C# reference outlives the engine object, so its state can still be asked.
        Assert.True(now.IsDestroyed);
        Assert.Null(GameObject.Find("now"));
        Assert.Contains("now.Update@2", Recorder.Journal); // it still updated in the frame it was destroyed
        Assert.DoesNotContain("now.Update@3", Recorder.Journal);

        // One frame has passed since the call, so this reaches about 0.42 s of the 0.5 s delay;
        // the next 0.15 s takes it past.
        game.StepSeconds(0.4f);
        Assert.True(EngineObject.IsAlive(later.gameObject));
        game.StepSeconds(0.15f);
        Assert.False(EngineObject.IsAlive(later.gameObject));
        // One entry each shows that the teardown callbacks are not repeated in the frames that
        // follow the removal.
        Assert.Equal(1, Recorder.Journal.Count(e => e.StartsWith("later.OnDisable")));
        Assert.Equal(1, Recorder.Journal.Count(e => e.StartsWith("later.OnDestroy")));
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        using var game = new GameHarness();
        Recorder r = null!;
        game.LoadScene("s", () =>
        {
            r = new GameObject("o").AddComponent<Recorder>();
            r.label = "r";
        });
        game.Step();
        // Takes the component and not its GameObject, so the object must live on without it.
        EngineObject.Destroy(r);
        game.Step();
        Assert.True(r.IsDestroyed);
        Assert.True(EngineObject.IsAlive(r.gameObject));
        Assert.Null(r.gameObject.GetComponent<Recorder>());
    }

    [Fact]
    public void Exception_in_a_callback_is_logged_and_the_frame_goes_on()
    {
        using var game = new GameHarness();
        Recorder other = null!;
        game.LoadScene("s", () =>
        {
            // Throws in both frames; the other object's entry for frame 2 shows that the throw in
            // frame 1 did not stop the loop.
            new GameObject("bad").AddComponent<Recorder>().onUpdate = _ => throw new InvalidOperationException("boom");
            other = new GameObject("good").AddComponent<Recorder>();
            other.label = "good";
        });
        game.Step(2);
        Assert.Contains(game.Errors, e => e.Contains("boom"));
        Assert.Contains("good.Update@2", Recorder.Journal);
    }
}
