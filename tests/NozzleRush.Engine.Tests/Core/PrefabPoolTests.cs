/*
 * Checks the pool behind EngineObject.Spawn, Release and Prewarm: a released copy must come back
 * as the same object, but in the state of a new one. The usual path is to build a template, spawn
 * a copy, change it, release it, let frames run, spawn again and compare. A release takes effect
 * at the end of the frame, and the copy is held back until two physics steps have run since;
 * ReleaseAndSettle does that waiting, and a Spawn made too early gets a new copy. The small
 * behaviours here are probes whose fields and counters show what was reset and which callbacks
 * ran. Later tests put bodies, tweens and particles through the same cycle.
 */
using System.Numerics;
using NozzleRush.Engine.Testing;

namespace NozzleRush.Engine.Tests.Core;

public sealed class PrefabPoolTests
{
    /// <summary>
    /// Nested data with a reference in it: a reset must restore the count and also point target at
    /// the copy's own child.
    /// </summary>
    [Serializable]
    public sealed class Aim
    {
        public Transform? target;
        public int count;
    }

    /// <summary>
    /// Mixes fields that come from the template with private ones that do not. Its counters are
    /// public fields and so are reset as well: after a reuse they count the new life alone.
    /// </summary>
    private sealed class Shot : Behaviour, IPoolable
    {
        public Transform? tip;
        public GameObject? outside;
        public float speed = 3f;
        public bool struck;
        public List<int> marks = [];
        public int[] numbers = [];
        public Aim aim = new();
        public int awakes;
        public int starts;
        public int enables;
        public int invoked;
        public int releases;
        public bool activeWhenReleased;
        [SerializeField]
        private int secret;
        /// <summary>
        /// This and the three private fields below, without SerializeField, take no value from the
        /// template. A reused copy must show their initial values again: false, 5, an empty list
        /// and zero.
        /// </summary>
        private bool armed;
        private float clock = 5f;
        private readonly List<int> seen = [];
        private Vector3 lastPosition;

        public int Secret
        {
            get => secret;
            set => secret = value;
        }

        /// <summary>
        /// Lets a test compare the private state in one assertion; the list is given by its count.
        /// </summary>
        public (bool armed, float clock, int seen, Vector3 last) Hidden => (armed, clock, seen.Count, lastPosition);

        /// <summary>
        /// Moves each hidden field off its initial value, so that one missed by the reset shows up.
        /// </summary>
        public void Dirty()
        {
            armed = true;
            clock = 1f;
            seen.Add(1);
            lastPosition = Vector3.One;
        }

        /// <summary>
        /// Called by name through Invoke; a count of 0 later shows that the pending call did not
        /// reach the next life.
        /// </summary>
        public void Tick() => invoked++;

        public void OnReleased()
        {
            releases++;
            // Read inside the callback, to show that it comes before the copy is switched off.
            activeWhenReleased = gameObject.activeInHierarchy;
        }

        protected override void Awake() => awakes++;

        protected override void OnEnable() => enables++;

        protected override void Start() => starts++;
    }

    /// <summary>Releases the copy and runs the frames until the pool may give it out again.</summary>
    private static void ReleaseAndSettle(GameHarness game, GameObject copy)
    {
        EngineObject.Release(copy);
        // Ends the frame, which is when the release takes effect; the waiting time is counted from
        // there.
        game.Step();
        var releasedAt = game.runtime.time.fixedTime;
        // The margin lies between one and two physics steps, so the wait ends with the second one,
        // when the pool may give the copy out again.
        game.StepUntil(() => game.runtime.time.fixedTime > releasedAt + 0.03, 10);
    }

    /// <summary>
    /// Is on no template, so its field initialisers are the one source for its reset state.
    /// </summary>
    private sealed class Sticker : Behaviour
    {
        public int count = 2;
        public List<int> seen = [];
        public string label = "new";
    }

    /// <summary>
    /// Builds a template whose values mostly differ from Shot's initialisers (marks [1, 2] against
    /// empty, Secret 7 against 0), so a reset to the constructor's values is told apart from a
    /// reset to the template's. One reference points inside the template and one outside it.
    /// </summary>
    private static (GameObject template, Shot shot, GameObject child) Template(GameObject outside)
    {
        var template = GameObject.CreateTemplate("shot");
        template.tag = "Shot";
        var child = new GameObject("tip", template.transform);
        child.transform.localPosition = new Vector3(0, 0, 1);
        child.AddComponent<MeshRenderer>().sharedMaterial = new Material { name = "paint" };
        var shot = template.AddComponent<Shot>();
        shot.tip = child.transform;
        shot.outside = outside;
        shot.marks = [1, 2];
        shot.numbers = [4, 5];
        shot.aim = new Aim { target = child.transform, count = 2 };
        shot.Secret = 7;
        return (template, shot, child);
    }

    // Its own type, so that no other test has compiled its copy first.
    private sealed class CompiledAhead : Behaviour
    {
        /// <summary>
        /// A plain value and a list: the list must get its contents back, not just be handed over
        /// as the last life left it.
        /// </summary>
        public int hits = 1;
        public List<string> names = ["a"];
    }

    [Fact]
    public void A_new_kind_has_its_field_copies_compiled_on_a_worker_and_its_copies_still_reset_exactly()
    {
        using var game = new GameHarness();
        game.LoadScene("s", () => { });
        var template = GameObject.CreateTemplate("ahead");
        new GameObject("child", template.transform).AddComponent<CompiledAhead>();
        // Must hold before Prewarm, or the wait below would prove nothing about who started the
        // compiling.
        Assert.False(ComponentReset.HasCopier(typeof(CompiledAhead)));

        EngineObject.Prewarm(template, 1);
        // The work runs on another thread, so the test waits for it; after ten seconds SpinUntil
        // returns false and the test fails instead of hanging.
        Assert.True(SpinWait.SpinUntil(() => ComponentReset.HasCopier(typeof(CompiledAhead)), TimeSpan.FromSeconds(10)));

        var copy = EngineObject.Spawn(template, Vector3.Zero, Quaternion.Identity);
        // Kept across both lives: the same component object is changed in the first and checked in
        // the second.
        var probe = copy.GetComponentInChildren<CompiledAhead>()!;
        probe.hits = 9;
        probe.names.Add("b");
        ReleaseAndSettle(game, copy);
        Assert.Same(copy, EngineObject.Spawn(template, Vector3.Zero, Quaternion.Identity));
        Assert.Equal(1, probe.hits);
        Assert.Equal(["a"], probe.names);
    }

    [Fact]
    public void A_released_copy_comes_back_as_the_same_object_in_the_state_of_a_new_copy()
    {
        using var game = new GameHarness();
        GameObject outside = null!;
        game.LoadScene("s", () => outside = new GameObject("outside"));
        var (template, _, _) = Template(outside);
        var pool = game.runtime.pool;

        var first = EngineObject.Spawn(template, new Vector3(1, 0, 0), Quaternion.Identity);
        // One frame, so that Start has run and the first life's counters read 1, 1, 1.
        game.Step();
        var shot = first.GetComponent<Shot>()!;
        var tip = first.transform.Find("tip")!;
        var renderer = tip.GetComponent<MeshRenderer>()!;
        // Taken before material is touched, to be compared with what the renderer holds after the
        // reuse.
        var paint = renderer.sharedMaterial;
        Assert.Equal((1, 1, 1), (shot.awakes, shot.starts, shot.enables));

        // Everything a life can change.
        shot.speed = 9f;
        shot.struck = true;
        shot.marks.Add(3);
        shot.numbers[0] = 40;
        shot.aim.count = 9;
        shot.aim.target = null;
        shot.tip = null;
        shot.Secret = 70;
        shot.Dirty();
        shot.enabled = false;
        // The rename must stay with this copy: later the renderer has to hold the shared paint
        // again, with its name unchanged.
        renderer.material!.name = "scratched";
        tip.gameObject.SetActive(false);
        tip.localPosition = new Vector3(3, 3, 3);
        first.transform.localScale = new Vector3(2, 2, 2);
        first.name = "renamed";
        first.layer = 3;
        first.tag = "Untagged";
        // Moves the copy under another object; a reused copy has to come back without a parent.
        first.transform.SetParent(outside.transform);
        // Still pending when the copy is released, since far less than half a second goes by.
        shot.Invoke(nameof(Shot.Tick), 0.5f);

        EngineObject.Release(first);
        Assert.True(first.activeSelf, "switched off at the end of the frame, as Destroy would remove it");
        ReleaseAndSettle(game, first);
        Assert.False(first.activeSelf);
        Assert.True(PrefabPool.IsReleased(first));
        Assert.False(first.IsDestroyed);
        // Release was called twice on this copy, here and in ReleaseAndSettle, but it counts once.
        Assert.Equal((1, true), (shot.releases, shot.activeWhenReleased));
        Assert.Equal(1, pool.FreeCount(template));

        var again = EngineObject.Spawn(template, new Vector3(0, 2, 0), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.False(PrefabPool.IsReleased(again));
        Assert.Equal((1, 1), (pool.made, pool.reused));
        Assert.True(again.activeInHierarchy);
        Assert.Null(again.transform.parent);
        Assert.Equal(("shot", "Shot", 0), (again.name, again.tag, again.layer));
        Assert.Equal(new Vector3(0, 2, 0), again.transform.position);
        Assert.Equal(Vector3.One, again.transform.localScale);
        Assert.True(tip.gameObject.activeSelf);
        // The root at (0, 2, 0) plus the restored local (0, 0, 1). A root scale left at 2 would
        // give (0, 2, 2).
        Assert.Equal(new Vector3(0, 2, 1), tip.position);
        Assert.Same(paint, renderer.sharedMaterial);
        Assert.Equal("paint", renderer.sharedMaterial!.name);

        Assert.True(shot.enabled);
        Assert.Equal(3f, shot.speed);
        Assert.False(shot.struck);
        Assert.Equal([1, 2], shot.marks);
        Assert.Equal([4, 5], shot.numbers);
        Assert.Equal(2, shot.aim.count);
        // The copy's own child, not the template's: references are remapped on a reset as on a
        // first copy.
        Assert.Same(tip, shot.aim.target);
        Assert.Same(tip, shot.tip);
        Assert.Same(outside, shot.outside);
        Assert.Equal(7, shot.Secret);
        Assert.Equal((false, 5f, 0, Vector3.Zero), shot.Hidden);
        // Counters are fields too: back to the template's 0, then Awake and OnEnable ran again; Start comes next frame.
        Assert.Equal((1, 0, 1), (shot.awakes, shot.starts, shot.enables));
        // Long enough for the first life's half-second Invoke to have fired if it were still
        // pending.
        game.StepSeconds(1f);
        Assert.Equal(1, shot.starts);
        Assert.Equal(0, shot.invoked);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_component_added_during_a_life_stays_and_comes_back_in_its_constructor_state()
    {
        using var game = new GameHarness();
        game.LoadScene("s", static () => { });
        var (template, _, _) = Template(new GameObject("outside"));
        var copy = EngineObject.Spawn(template);
        // The template has no such component, so there are no template values to go back to.
        var sticker = copy.transform.Find("tip")!.gameObject.AddComponent<Sticker>();
        sticker.count = 9;
        sticker.seen.Add(4);
        sticker.label = "used";
        ReleaseAndSettle(game, copy);
        Assert.Same(copy, EngineObject.Spawn(template));
        // The added component is kept, not removed, and it is the same instance.
        Assert.Same(sticker, copy.transform.Find("tip")!.GetComponent<Sticker>());
        Assert.Equal((2, 0, "new"), (sticker.count, sticker.seen.Count, sticker.label));
    }

    [Fact]
    public void Spawns_reuse_the_oldest_release_once_two_physics_steps_have_run_since_and_make_new_copies_otherwise()
    {
        using var game = new GameHarness();
        game.LoadScene("s", static () => { });
        var (template, _, _) = Template(new GameObject("outside"));
        var a = EngineObject.Spawn(template);
        var b = EngineObject.Spawn(template);
        EngineObject.Release(a);
        EngineObject.Release(b);
        EngineObject.Release(b);
        // They switch off at the end of the frame, after its fixed steps; two must run before they are reused.
        game.Step();
        // Two, although b was released twice: a repeated release does not list a copy again.
        Assert.Equal(2, game.runtime.pool.FreeCount(template));
        // No physics step has run since the copies switched off, so a third copy is made.
        var early = EngineObject.Spawn(template);
        Assert.NotSame(a, early);
        Assert.NotSame(b, early);

        // Taken after the switch-off, so the steps counted below all come after it.
        var fixedTime = game.runtime.time.fixedTime;
        game.StepUntil(() => game.runtime.time.fixedTime > fixedTime, 3);
        // One step is not enough yet, so this makes the fourth copy.
        Assert.NotSame(a, EngineObject.Spawn(template));
        game.StepUntil(() => game.runtime.time.fixedTime > fixedTime + 0.03, 3);
        // Both are ready now, and a comes first because it was released first.
        Assert.Same(a, EngineObject.Spawn(template));
        Assert.Same(b, EngineObject.Spawn(template));
        // Made are a, b, early and the one after a single step; reused are a and b.
        Assert.Equal((4, 2), (game.runtime.pool.made, game.runtime.pool.reused));
        Assert.Equal(0, game.runtime.pool.FreeCount(template));
    }

    [Fact]
    public void A_timed_release_meant_for_an_earlier_life_does_not_end_the_next_one()
    {
        using var game = new GameHarness();
        game.LoadScene("s", static () => { });
        var (template, _, _) = Template(new GameObject("outside"));
        var copy = EngineObject.Spawn(template);
        EngineObject.Release(copy, 1f);
        // Ends the first life before its one-second timer is due, so that timer is still pending
        // when the copy is spawned again.
        ReleaseAndSettle(game, copy);
        Assert.Same(copy, EngineObject.Spawn(template));
        game.StepSeconds(1.5f);
        Assert.True(copy.activeSelf, "the one-second release belonged to the first life");
        // A timer set in the current life must still work: the copy is on after 0.4 s and released
        // by 0.6 s.
        EngineObject.Release(copy, 0.5f);
        game.StepSeconds(0.4f);
        Assert.True(copy.activeSelf);
        game.StepSeconds(0.2f);
        Assert.True(PrefabPool.IsReleased(copy));
    }

    /// <summary>
    /// Ways in which a copy's tree can stop matching its template. A new value needs its own case
    /// in the switch and its own InlineData row.
    /// </summary>
    public enum Change { ChildDestroyed, ComponentDestroyed, ChildMovedAway }

    [Theory]
    [InlineData(Change.ChildDestroyed)]
    [InlineData(Change.ComponentDestroyed)]
    [InlineData(Change.ChildMovedAway)]
    public void A_copy_that_lost_part_of_its_shape_is_destroyed_instead_of_reused(Change change)
    {
        using var game = new GameHarness();
        GameObject outside = null!;
        game.LoadScene("s", () => outside = new GameObject("outside"));
        var (template, _, _) = Template(outside);
        var copy = EngineObject.Spawn(template);
        var tip = copy.transform.Find("tip")!;
        switch (change)
        {
            case Change.ChildDestroyed:
                EngineObject.Destroy(tip.gameObject);
                break;
            case Change.ComponentDestroyed:
                EngineObject.Destroy(tip.GetComponent<MeshRenderer>());
                break;
            case Change.ChildMovedAway:
                tip.SetParent(outside.transform);
                break;
        }
        // Destroy takes effect at the end of the frame, so this step makes the loss real before
        // the copy is released.
        game.Step();
        ReleaseAndSettle(game, copy);
        var next = EngineObject.Spawn(template);
        Assert.NotSame(copy, next);
        // The rejected copy goes the way of Destroy, so it is gone after the frame and not at
        // once.
        game.Step();
        Assert.True(copy.IsDestroyed);
        // The replacement has the child and its renderer, so the loss stayed with the one copy.
        Assert.NotNull(next.transform.Find("tip")!.GetComponent<MeshRenderer>());
    }

    [Fact]
    public void Release_destroys_what_no_pool_made_and_a_scene_load_drops_released_copies()
    {
        using var game = new GameHarness();
        GameObject plain = null!;
        game.LoadScene("s", () => plain = new GameObject("plain"));
        var (template, _, _) = Template(plain);
        // No pool made this object, so Release acts on it as Destroy does.
        EngineObject.Release(plain);
        var copy = EngineObject.Spawn(template);
        EngineObject.Release(copy);
        game.Step();
        Assert.True(plain.IsDestroyed);
        Assert.False(PrefabPool.IsPooledCopy(plain));
        Assert.True(PrefabPool.IsPooledCopy(copy));

        // Loading a scene destroys the released copies and empties the free list, so the next
        // Spawn makes a copy that belongs to the new scene.
        game.LoadScene("t", static () => { });
        Assert.True(copy.IsDestroyed);
        Assert.Equal(0, game.runtime.pool.FreeCount(template));
        var fresh = EngineObject.Spawn(template);
        Assert.NotSame(copy, fresh);
        Assert.Equal("t", fresh.scene!.name);
    }

    [Fact]
    public void A_reused_body_comes_back_at_rest_where_it_is_spawned_and_falls_as_a_new_copy_does()
    {
        using var scene = new Physics.PhysicsScene();
        scene.Ground();
        var template = GameObject.CreateTemplate("ball");
        template.AddComponent<SphereCollider>().radius = 0.25f;
        template.AddComponent<Rigidbody>().mass = 0.5f;
        var ball = EngineObject.Spawn(template, new Vector3(0, 5, 0), Quaternion.Identity);
        var body = ball.GetComponent<Rigidbody>()!;
        scene.Steps(10);
        // Where ten steps of falling take a new copy; the reused one is measured against this.
        var fresh = body.position;
        // Gives the body speed and spin that would carry over into the next life if they were not
        // cleared.
        body.velocity = new Vector3(20, 0, 0);
        body.angularVelocity = new Vector3(0, 9, 0);
        scene.Steps(1);
        ReleaseAndSettle(scene.harness, ball);

        var again = EngineObject.Spawn(template, new Vector3(0, 5, 0), Quaternion.Identity);
        Assert.Same(ball, again);
        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.Equal(Vector3.Zero, body.angularVelocity);
        scene.Steps(10);
        // Allows a small difference, as the two falls need not agree to the last bit.
        Assert.True(Vector3.Distance(fresh, body.position) < 1e-4f, $"{body.position}, a new copy was at {fresh}");
        // Makes sure the reference itself fell; otherwise two bodies hanging still would match as
        // well.
        Assert.True(fresh.Y < 4.9f, "falling under gravity");
        scene.Seconds(2f);
        // A ball resting on a floor at height 0 has its centre one radius up, at 0.25.
        Assert.InRange(body.position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void Prewarmed_copies_sleep_until_spawned_then_wake_and_fall_as_new_copies_do()
    {
        using var scene = new Physics.PhysicsScene();
        scene.Ground();
        var template = GameObject.CreateTemplate("ball");
        template.AddComponent<SphereCollider>().radius = 0.25f;
        template.AddComponent<Rigidbody>().mass = 0.5f;
        template.AddComponent<Shot>();
        var pool = scene.harness.runtime.pool;
        // Later counts are checked as differences from this one.
        var made = pool.made;
        using (scene.harness.runtime.Enter())
            EngineObject.Prewarm(template, 2);
        Assert.Equal(made + 2, pool.made);
        Assert.Equal(2, pool.FreeCount(template));
        scene.Steps(3);
        // Counted while the prewarmed copies are off; the two more found after spawning show that
        // their bodies join the world then.
        var bodies = scene.world.BodyCount;

        // Spawned at once, without a physics step since: a prewarmed copy was never in play.
        var a = EngineObject.Spawn(template, new Vector3(0, 5, 0), Quaternion.Identity);
        var b = EngineObject.Spawn(template, new Vector3(2, 5, 0), Quaternion.Identity);
        // The count is unchanged, so both spawns took prewarmed copies.
        Assert.Equal(made + 2, pool.made);
        Assert.NotSame(a, b);
        var shot = a.GetComponent<Shot>()!;
        // One wake and one enable in total: the prewarming itself ran neither.
        Assert.Equal((1, 1), (shot.awakes, shot.enables));
        scene.Steps(10);
        Assert.Equal(bodies + 2, scene.world.BodyCount);
        var dropped = a.GetComponent<Rigidbody>()!.position.Y;
        Assert.True(dropped < 4.9f, "falling under gravity");
        // The prewarmed stock is used up, so this one is new and serves as the reference for the
        // fall.
        var fresh = EngineObject.Spawn(template, new Vector3(4, 5, 0), Quaternion.Identity);
        Assert.Equal(made + 3, pool.made);
        scene.Steps(10);
        // Both heights are taken ten steps after the spawn and from the same start height, so they
        // must agree to five decimals.
        Assert.Equal(dropped, fresh.GetComponent<Rigidbody>()!.position.Y, 5);
    }

    /// <summary>
    /// Notes when Prewarm ran and in what state. These notes must outlive the first spawn, so a
    /// prewarmed copy keeps what Prewarm prepared.
    /// </summary>
    private sealed class Warmed : Behaviour, IPrewarmable
    {
        public int prewarms;
        public bool offWhenPrewarmed;
        /// <summary>
        /// The -1 tells a Prewarm that did not run from one that ran with no Awake before it.
        /// </summary>
        public int awakesBeforePrewarm = -1;
        public int awakes;

        public void Prewarm()
        {
            prewarms++;
            offWhenPrewarmed = !gameObject.activeInHierarchy;
            awakesBeforePrewarm = awakes;
        }

        protected override void Awake() => awakes++;
    }

    [Fact]
    public void Only_copies_made_with_the_level_are_prewarmed_once_while_off_before_they_wake()
    {
        using var game = new GameHarness();
        game.LoadScene("s", static () => { });
        var template = GameObject.CreateTemplate("crate");
        // The component sits on a child, so prewarming has to reach below the root.
        new GameObject("lid", template.transform).AddComponent<Warmed>();
        using (game.runtime.Enter())
            EngineObject.Prewarm(template, 1);
        var warmed = EngineObject.Spawn(template, Vector3.Zero, Quaternion.Identity).GetComponentInChildren<Warmed>()!;
        // The one prewarmed copy is taken, so this is made on demand, and its Prewarm must not be
        // called.
        var made = EngineObject.Spawn(template, Vector3.Zero, Quaternion.Identity).GetComponentInChildren<Warmed>()!;
        game.Step();
        Assert.Equal((1, true, 0, 1), (warmed.prewarms, warmed.offWhenPrewarmed, warmed.awakesBeforePrewarm, warmed.awakes));
        Assert.Equal((0, 1), (made.prewarms, made.awakes));
    }

    // A scale-up, a punch with a yoyo, a relative turn: the settings a renewed tween must all take again (a shake is
    // left out: each start draws new jolts, as a new tween would).
    [Theory]
    [InlineData(TweenAnimationType.Scale, false, LoopType.Restart)]
    [InlineData(TweenAnimationType.PunchRotation, true, LoopType.Yoyo)]
    [InlineData(TweenAnimationType.Rotate, true, LoopType.Restart)]
    public void A_reused_copy_plays_its_animation_again_with_the_same_tween(TweenAnimationType type, bool relative, LoopType loopType)
    {
        using var game = new GameHarness();
        game.LoadScene("s", static () => { });
        var template = GameObject.CreateTemplate("blast");
        // A delay of 0.05 s and two loops of 0.25 s come to about 0.55 s, which fits into the 40
        // frames, about 0.67 s, that Life records.
        template.AddComponent<TweenAnimation>().settings = new TweenSettings
        {
            type = type, value = new Vector3(2, 3, 4), duration = 0.25f, delay = 0.05f, loops = 2, loopType = loopType, relative = relative, ease = Ease.InOutCubic,
        };
        // Plays one life and notes scale and turn after each frame, so two lives can be compared
        // frame by frame and exactly, timing included.
        List<(Vector3 scale, Vector3 turn)> Life(GameObject copy)
        {
            var seen = new List<(Vector3, Vector3)>();
            for (var i = 0; i < 40; i++)
            {
                game.Step();
                seen.Add((copy.transform.localScale, copy.transform.localEulerAngles));
            }
            return seen;
        }

        var copy = EngineObject.Spawn(template, Vector3.Zero, Quaternion.Identity);
        var anim = copy.GetComponent<TweenAnimation>()!;
        // Kept to show later that the same tween object is renewed and not replaced.
        var first = anim.current!;
        var firstLife = Life(copy);
        Assert.True(first.isComplete);
        ReleaseAndSettle(game, copy);
        Assert.Same(copy, EngineObject.Spawn(template, Vector3.Zero, Quaternion.Identity));
        Assert.Same(first, anim.current);
        Assert.Equal(firstLife, Life(copy));
        Assert.True(first.isComplete);

        // A copy made with the level plays the same from its first life, with the tween made for it then.
        using (game.runtime.Enter())
            EngineObject.Prewarm(template, 1);
        var warmed = EngineObject.Spawn(template, Vector3.Zero, Quaternion.Identity);
        // The first copy is still in play, so the spawn had to take the prewarmed one.
        Assert.NotSame(copy, warmed);
        Assert.Equal(firstLife, Life(warmed));

        // Released mid-way: the killed tween is renewed before the tweens run again and plays once, from the start.
        game.Step(3);
        ReleaseAndSettle(game, copy);
        // The result can be ignored: copy is the one released object of this template, so it is
        // what comes back.
        EngineObject.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(firstLife, Life(copy));
        Assert.Same(first, anim.current);
        // Neither copy may leave a tween running once its life has been played.
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void A_reused_effect_starts_empty_and_plays_its_burst_again()
    {
        using var game = new GameHarness();
        game.LoadScene("s", static () => { });
        var template = GameObject.CreateTemplate("puff");
        var effect = template.AddComponent<ParticleEffect>();
        effect.looping = false;
        // No steady emission, so the particle count comes from the burst alone.
        effect.emissionRate = 0f;
        effect.bursts = [new ParticleBurst { time = 0f, count = 6 }];
        effect.maxParticles = 6;
        // Far longer than the frames in between, so the particles are still alive at the release
        // and an empty effect afterwards must come from the reset.
        effect.startLifetime = 5f;
        var copy = EngineObject.Spawn(template);
        game.Step(2);
        // The copy's own component; effect above belongs to the template.
        var puff = copy.GetComponent<ParticleEffect>()!;
        Assert.Equal(6, puff.particleCount);
        ReleaseAndSettle(game, copy);
        Assert.Same(copy, EngineObject.Spawn(template));
        // Read before a frame runs: the old particles are gone and the new burst has not fired
        // yet.
        Assert.Equal(0, puff.particleCount);
        game.Step(2);
        Assert.Equal(6, puff.particleCount);
    }
}
