/*
 * Tests a state machine that plays animation clips on a tree of transforms: triggers, typed
 * conditions, exit times, any-state transitions, layers, cross-fades and validation. The small
 * factory methods build clips, states, transitions and a controller, and Figure puts the
 * controller on a three-object figure in a GameHarness scene. A typical test then sets parameters,
 * steps the game and reads back the state name or the arm's height. One step is 1/60 s, so frame
 * counts stand for clip positions: 30 steps are half of a 1 s clip.
 */
using System.Numerics;
using NozzleRush.Engine.Testing;

namespace NozzleRush.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    // A figure with one bone, "Body/Arm"; every clip holds the arm at a fixed height so the pose names the state.
    private static AnimationClip Hold(string name, float y, float length = 1f) =>
        new AnimationClip { name = name, length = length }
            .AddPosition("Body/Arm", 0f, new Vector3(0, y, 0))
            .AddPosition("Body/Arm", length, new Vector3(0, y, 0));

    /// <summary>
    /// The clip keeps the default length of 1 s, so at normal speed a state's normalized time
    /// equals the seconds spent in it.
    /// </summary>
    private static AnimatorState State(string name, float y, params AnimatorStateTransition[] transitions) =>
        new() { name = name, clip = Hold(name, y), transitions = [.. transitions] };

    /// <summary>
    /// Zero duration makes the switch complete within one step, with no blend to allow for. Pass at
    /// least one condition: a transition with neither conditions nor an exit time is a fault that
    /// Validate reports.
    /// </summary>
    private static AnimatorStateTransition To(string destination, params AnimatorCondition[] conditions) =>
        new() { destination = destination, duration = 0f, conditions = [.. conditions] };

    /// <summary>
    /// The defaults suit triggers and bools, which are tested with If; the comparing modes for
    /// floats and ints need a threshold.
    /// </summary>
    private static AnimatorCondition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If, float threshold = 0f) =>
        new() { parameter = parameter, mode = mode, threshold = threshold };

    private static AnimatorController Controller(params AnimatorState[] states)
    {
        // These five names cover the parameter types under test. A name outside them is unknown to
        // the controller, which the checks with 'Missing' and 'Nope' depend on.
        var c = new AnimatorController { name = "test" }
            .AddParameter("Go", AnimatorControllerParameterType.Trigger)
            .AddParameter("Hit", AnimatorControllerParameterType.Trigger)
            .AddParameter("Flag", AnimatorControllerParameterType.Bool)
            .AddParameter("Amount", AnimatorControllerParameterType.Float)
            .AddParameter("Count", AnimatorControllerParameterType.Int);
        // The layer gets neither a name nor a default state. It then reports itself as 'Base
        // Layer' and starts in the first state listed, which is why the tests put Idle first.
        c.layers.Add(new AnimatorControllerLayer { states = [.. states] });
        return c;
    }

    private static (Animator animator, Transform arm) Figure(GameHarness game, AnimatorController controller)
    {
        Animator? animator = null;
        Transform? arm = null;
        // The callback must have run by the time LoadScene returns, because both locals are filled
        // inside it and handed back as non-null.
        game.LoadScene("figure", () =>
        {
            // Clips address bones by their path below the animator's object, so the names and
            // parents built here must match "Body/Arm" in Hold.
            var root = new GameObject("Figure");
            var body = new GameObject("Body", root.transform);
            arm = new GameObject("Arm", body.transform).transform;
            animator = root.AddComponent<Animator>();
            animator.controller = controller;
        });
        return (animator!, arm!);
    }

    /// <summary>
    /// Looks at layer 0 only. During a fade the incoming state is read through
    /// GetNextAnimatorStateInfo instead.
    /// </summary>
    private static string StateOf(Animator a) => a.GetCurrentAnimatorStateInfo(0).name;

    [Fact]
    public void A_trigger_is_consumed_by_one_transition_and_otherwise_stays_set()
    {
        using var game = new GameHarness();
        // Wave has an exit time and no condition, so it returns to Idle by itself when its 1 s
        // clip is over, after about 60 steps.
        var wave = State("Wave", 1f, new AnimatorStateTransition { destination = "Idle", hasExitTime = true, exitTime = 1f, duration = 0f });
        var (animator, arm) = Figure(game, Controller(State("Idle", 0f, To("Wave", When("Go"))), wave));
        game.Step();
        Assert.Equal("Idle", StateOf(animator));

        animator.SetTrigger("Go");
        game.Step();
        Assert.Equal("Wave", StateOf(animator));
        Assert.False(animator.IsTriggerSet("Go"));
        Assert.Equal(1f, arm.localPosition.Y, 4);

        // Wave does not test Go, so a trigger set now waits until Idle takes it, exactly once.
        animator.SetTrigger("Go");
        var seen = new List<string>();
        // 62 steps cover the rest of Wave, the return to Idle and the second entry into Wave. A
        // name is recorded only when it changes, so the list shows the order of states and not
        // their frame counts.
        for (var i = 0; i < 62; i++)
        {
            game.Step();
            if (seen.Count == 0 || seen[^1] != StateOf(animator))
                seen.Add(StateOf(animator));
        }
        Assert.Equal(["Wave", "Idle", "Wave"], seen.Take(3));
        Assert.False(animator.IsTriggerSet("Go"));

        // The reset takes the trigger back before a step can see it. Wave runs out within the 1.1
        // s, and the five extra steps would show Idle leaving again if the trigger had survived.
        animator.SetTrigger("Go");
        animator.ResetTrigger("Go");
        game.StepSeconds(1.1f);
        game.Step(5);
        Assert.Equal("Idle", StateOf(animator));
    }

    /// <summary>
    /// The row with 0.5 against 0.5 pins Greater as a strict comparison: an equal value does not
    /// move.
    /// </summary>
    [Theory]
    [InlineData("Flag", AnimatorConditionMode.If, 0f, 1f, true)]
    [InlineData("Flag", AnimatorConditionMode.If, 0f, 0f, false)]
    [InlineData("Flag", AnimatorConditionMode.IfNot, 0f, 0f, true)]
    [InlineData("Flag", AnimatorConditionMode.IfNot, 0f, 1f, false)]
    [InlineData("Amount", AnimatorConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData("Amount", AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData("Amount", AnimatorConditionMode.Less, 0.5f, 0.4f, true)]
    [InlineData("Amount", AnimatorConditionMode.Less, 0.5f, 0.7f, false)]
    [InlineData("Count", AnimatorConditionMode.Greater, 2f, 3f, true)]
    [InlineData("Count", AnimatorConditionMode.Equals, 3f, 3f, true)]
    [InlineData("Count", AnimatorConditionMode.Equals, 3f, 4f, false)]
    [InlineData("Count", AnimatorConditionMode.NotEqual, 3f, 4f, true)]
    public void Bool_float_and_int_conditions(string parameter, AnimatorConditionMode mode, float threshold, float value, bool moves)
    {
        using var game = new GameHarness();
        var (animator, _) = Figure(game, Controller(State("Idle", 0f, To("Other", When(parameter, mode, threshold))), State("Other", 1f)));
        // The setter has to match the declared type, so the one float from the row becomes a bool
        // (nonzero is true), stays a float or is cut to an int.
        switch (parameter)
        {
            case "Flag":
                animator.SetBool(parameter, value != 0f);
                break;
            case "Amount":
                animator.SetFloat(parameter, value);
                break;
            default:
                animator.SetInteger(parameter, (int)value);
                break;
        }
        game.Step(2);
        Assert.Equal(moves ? "Other" : "Idle", StateOf(animator));
    }

    [Fact]
    public void An_exit_time_below_one_opens_once_per_loop()
    {
        using var game = new GameHarness();
        var exit = new AnimatorStateTransition { destination = "Other", hasExitTime = true, exitTime = 0.5f, duration = 0f, conditions = [When("Flag")] };
        var (animator, _) = Figure(game, Controller(State("Idle", 0f, exit), State("Other", 1f)));
        animator.SetBool("Flag", true);
        game.Step(29); // 0.483 s into a 1 s loop
        Assert.Equal("Idle", StateOf(animator));
        // The 30th step reaches 30/60 = 0.5, the exit time, with the condition already true.
        game.Step();
        Assert.Equal("Other", StateOf(animator));

        // Condition true only after the window has passed: it waits for the next loop's half.
        animator.Play("Idle", 0, 0f);
        // Cleared before the next step, so the first window goes by with the condition false. 35
        // steps stand at 0.583; 50 more make 85 steps or 1.417, still short of 1.5; the last 10
        // reach 1.583 and pass it.
        animator.SetBool("Flag", false);
        game.Step(35);
        animator.SetBool("Flag", true);
        game.Step(50);
        Assert.Equal("Idle", StateOf(animator));
        game.Step(10);
        Assert.Equal("Other", StateOf(animator));
    }

    [Fact]
    public void Any_state_transitions_leave_any_state_but_not_into_themselves()
    {
        using var game = new GameHarness();
        var controller = Controller(State("Idle", 0f, To("Wave", When("Go"))), State("Wave", 1f), State("Hurt", 2f));
        // This transition belongs to the layer and not to a state, so Hurt can be reached from
        // Wave although Wave lists no transitions.
        controller.layers[0].anyStateTransitions.Add(To("Hurt", When("Hit")));
        var (animator, arm) = Figure(game, controller);
        animator.SetTrigger("Go");
        game.Step();
        Assert.Equal("Wave", StateOf(animator));

        animator.SetTrigger("Hit");
        game.Step();
        Assert.Equal("Hurt", StateOf(animator));
        Assert.Equal(2f, arm.localPosition.Y, 4);

        game.Step(10);
        animator.SetTrigger("Hit");
        game.Step(10);
        // About 20 steps in Hurt give 20/60 = 0.33. A restart on the second Hit would leave about
        // 10/60 = 0.17 and would have used up the trigger.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).normalizedTime > 0.3f, "Hurt restarted itself");
        Assert.True(animator.IsTriggerSet("Hit"));
    }

    [Fact]
    public void Play_from_the_beginning_on_whichever_layer_has_the_state()
    {
        using var game = new GameHarness();
        var controller = Controller(State("Idle", 0f));
        // Body travels 4 units in 1 s, so its z is four times the normalized time: 45 steps give
        // 0.75 and z = 3.
        var rise = new AnimationClip { name = "rise", length = 1f }
            .AddPosition("Body", 0f, Vector3.Zero)
            .AddPosition("Body", 1f, new Vector3(0, 0, 4));
        controller.layers.Add(new AnimatorControllerLayer
        {
            name = "Upper",
            states = [new AnimatorState { name = "Empty" }, new AnimatorState { name = "Attacking", clip = rise }],
        });
        var (animator, arm) = Figure(game, controller);
        var body = arm.parent!;
        Assert.True(animator.HasState(-1, "Attacking"));
        Assert.False(animator.HasState(0, "Attacking"));

        // Layer -1 leaves it to the animator to find the layer that holds the state, here layer 1.
        // The explicit time 0 is what forces a restart when the same call is repeated below.
        animator.Play("Attacking", -1, 0f);
        game.Step(45);
        Assert.Equal("Attacking", animator.GetCurrentAnimatorStateInfo(1).name);
        Assert.Equal(3f, body.localPosition.Z, 1);

        animator.Play("Attacking", -1, 0f);
        game.Step();
        Assert.Equal(1f / 60f, animator.GetCurrentAnimatorStateInfo(1).normalizedTime, 4);
        Assert.Equal(4f / 60f, body.localPosition.Z, 3);

        // The default time keeps a state that is already playing.
        game.Step(9);
        // Ten steps have passed since the restart, so one more gives 11/60; starting over here
        // would give 1/60.
        animator.Play("Attacking");
        game.Step();
        Assert.Equal(11f / 60f, animator.GetCurrentAnimatorStateInfo(1).normalizedTime, 4);
    }

    [Fact]
    public void A_disabled_animator_leaves_the_bones_and_its_state_alone()
    {
        using var game = new GameHarness();
        var (animator, arm) = Figure(game, Controller(State("Idle", 0f, To("Wave", When("Go"))), State("Wave", 1f)));
        game.Step(10);
        var time = animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
        animator.enabled = false;
        // No clip puts the arm at this position, so any write by the disabled animator would show.
        arm.localPosition = new Vector3(5, 5, 5);
        animator.SetTrigger("Go");
        game.Step(30);
        Assert.Equal(new Vector3(5, 5, 5), arm.localPosition);
        Assert.Equal("Idle", StateOf(animator));
        Assert.Equal(time, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);

        // The trigger set while the animator was disabled has been kept, so the first step after
        // enabling takes it.
        animator.enabled = true;
        game.Step();
        Assert.Equal("Wave", StateOf(animator));
        Assert.Equal(1f, arm.localPosition.Y, 4);
    }

    [Fact]
    public void A_transition_cross_fades_and_speed_follows_a_float_parameter()
    {
        using var game = new GameHarness();
        var fade = new AnimatorStateTransition { destination = "Wave", duration = 0.5f, conditions = [When("Go")] };
        var run = new AnimatorState { name = "Wave", clip = Hold("Wave", 1f), speedParameter = "Amount" };
        var (animator, arm) = Figure(game, Controller(State("Idle", 0f, fade), run));
        animator.SetFloat("Amount", 2f);
        animator.SetTrigger("Go");
        game.Step();
        Assert.True(animator.IsInTransition(0));
        // The step that takes the transition adds nothing to the fade. 15 more steps are 15/30 of
        // the half second, which puts the arm halfway between 0 and 1.
        game.Step(15);
        Assert.Equal(0.5f, arm.localPosition.Y, 2);
        Assert.Equal("Wave", animator.GetNextAnimatorStateInfo(0).name);
        game.Step(15);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(1f, arm.localPosition.Y, 4);
        // 30 frames in Wave (fading in counts) at speed 2 on a 1 s clip.
        Assert.Equal(1f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 2);
    }

    [Fact]
    public void Keyframes_interpolate_and_loop()
    {
        // No length is given, so the duration comes from the last key, at 2 s. TimeAt takes its
        // argument in clip lengths, not seconds: 1.5 means 3 s, which wraps to 1 s in a loop and
        // is held at 2 s without one.
        var clip = new AnimationClip { name = "swing", loop = true }
            .AddPosition("a", 0f, Vector3.Zero)
            .AddPosition("a", 2f, new Vector3(4, 0, 0))
            .AddRotation("a", 0f, Vector3.Zero)
            .AddRotation("a", 2f, new Vector3(0, 90, 0));
        // Position and rotation keys for the same path share one curve, so the first curve can be
        // sampled for both.
        var curve = clip.curves[0];
        Assert.Equal(2f, clip.duration);
        Assert.Equal(1f, clip.TimeAt(1.5f), 4);
        // 0.25 of the clip is 0.5 s, a quarter of the way to x = 4.
        Assert.Equal(new Vector3(1, 0, 0), curve.SamplePosition(clip.TimeAt(0.25f)));
        Assert.Equal(45f, Rotation.Angle(Quaternion.Identity, curve.SampleRotation(1f)), 2);
        clip.loop = false;
        Assert.Equal(2f, clip.TimeAt(1.5f));
    }

    [Fact]
    public void A_broken_controller_names_its_faults_and_the_sound_parts_still_run()
    {
        using var game = new GameHarness();
        // Setting Go satisfies both the first and the last transition of Idle. The first has no
        // state to go to and must neither block the way nor use up the trigger, so that the last
        // can still reach Wave.
        var controller = Controller(
            State("Idle", 0f, To("Nowhere", When("Go")), To("Wave", When("Missing")), To("Wave", When("Amount", AnimatorConditionMode.If)), To("Wave", When("Go"))),
            State("Wave", 1f, new AnimatorStateTransition { destination = "Idle" }));
        controller.name = "enemy";
        var errors = controller.Validate();
        // Assert.Collection fixes the count and the order too, so an extra error or a different
        // order fails the test.
        Assert.Collection(errors,
            e => Assert.Contains("state 'Idle': transition to unknown state 'Nowhere'", e),
            e => Assert.Contains("unknown parameter 'Missing'", e),
            e => Assert.Contains("Float parameter 'Amount' with If", e),
            e => Assert.Contains("state 'Wave': transition to 'Idle' has neither conditions nor an exit time", e));
        Assert.All(errors, e => Assert.StartsWith("animation controller 'enemy', layer 'Base Layer'", e));

        var (animator, _) = Figure(game, controller);
        animator.SetTrigger("Go");
        animator.SetFloat("Nope", 1f);
        // The second call is there to show that an unknown name is warned about once and not on
        // each call.
        animator.SetFloat("Nope", 2f);
        game.Step();
        Assert.Equal("Wave", StateOf(animator));
        Assert.Single(game.Warnings, w => w.Contains("parameter 'Nope' does not exist"));
    }
}
