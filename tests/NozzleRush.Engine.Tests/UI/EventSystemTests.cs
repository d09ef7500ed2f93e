/*
 * Drives pointer input through a running UI and checks which object receives it, when a press
 * counts as a click, and what the click then calls. Each test builds a canvas with buttons, hooks
 * up code listeners (AddListener) or content calls (SceneEventCall entries that name a method),
 * steps the game once and then taps screen points. Receiver records the calls it gets in order,
 * and PanelWatcher counts activations, so the asserts compare those records with the expected
 * sequence. The harness window is 1080 × 1920, which makes (540, 960) the centre where most
 * targets sit.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Engine.Tests.UI;

public sealed class EventSystemTests
{
    /// <summary>Receives scene-event calls by method name.</summary>
    public sealed class Receiver : Behaviour
    {
        /// <summary>
        /// Kept in call order, so tests can compare the whole sequence and not just its contents.
        /// It is a plain list that stays readable after the component is destroyed.
        /// </summary>
        public readonly List<string> calls = [];

        public void OnClickPlay() => calls.Add("play");

        public void OnClickLevel(int level) => calls.Add("level " + level);

        /// <summary>
        /// Joining a bool to a string gives True or False with a capital, hence the expected
        /// \"sound False\".
        /// </summary>
        public void OnSound(bool on) => calls.Add("sound " + on);

        /// <summary>
        /// Lets a test check that an exception in one handler is logged and does not stop the calls
        /// after it.
        /// </summary>
        public void Crash() => throw new InvalidOperationException("handler failed");
    }

    /// <summary>Counts its panel's activation handlers.</summary>
    public sealed class PanelWatcher : Behaviour
    {
        /// <summary>
        /// Also raised by 100 from a click listener in the destroyed-targets test, so activations
        /// and clicks can be told apart in one number.
        /// </summary>
        public int enables;
        public int disables;
        public int pokes;

        public void Poke() => pokes++;

        protected override void OnEnable() => enables++;

        protected override void OnDisable() => disables++;
    }

    [Fact]
    public void The_topmost_target_gets_the_press_and_blocks_what_lies_beneath()
    {
        using var game = UIFixture.Harness();
        var canvas = UIFixture.Canvas();
        // Under covers x 340 to 740 and Over covers x 440 to 840, so x 540 lies in both and x 360
        // only in Under.
        var under = UIFixture.Button(canvas.transform, "Under", Vector2.Zero, new Vector2(400, 200));
        var over = UIFixture.Button(canvas.transform, "Over", new Vector2(100, 0), new Vector2(400, 200)); // later sibling: drawn on top
        var underClicks = 0;
        var overClicks = 0;
        under.onClick.AddListener(() => underClicks++);
        over.onClick.AddListener(() => overClicks++);
        game.Step();

        game.Tap(new Vector2(540, 960)); // inside both
        Assert.Equal((0, 1), (underClicks, overClicks));
        game.Tap(new Vector2(360, 960)); // only the lower one
        Assert.Equal((1, 1), (underClicks, overClicks));

        // A panel image above both blocks them; one that is not a raycast target lets presses through.
        var blocker = UIFixture.Centered(canvas.transform, "Blocker", Vector2.Zero, new Vector2(1080, 1920)).gameObject.AddComponent<Image>();
        game.Tap(new Vector2(540, 960));
        Assert.Equal((1, 1), (underClicks, overClicks));
        // The blocked press still counts as being over the UI: the blocker caught it, although no
        // button was clicked.
        Assert.True(UISystem.Of(game.runtime).pointerOverUI);
        blocker.raycastTarget = false;
        game.Tap(new Vector2(540, 960));
        Assert.Equal((1, 2), (underClicks, overClicks));
    }

    [Fact]
    public void A_canvas_of_higher_sorting_order_is_on_top_whatever_the_scene_order()
    {
        using var game = UIFixture.Harness();
        var top = UIFixture.Canvas("Top", sortingOrder: 5);
        var bottom = UIFixture.Canvas("Bottom", sortingOrder: 0);
        var a = UIFixture.Button(top.transform, "A", Vector2.Zero, new Vector2(300, 300));
        var b = UIFixture.Button(bottom.transform, "B", Vector2.Zero, new Vector2(300, 300));
        var hits = new List<string>();
        a.onClick.AddListener(() => hits.Add("A"));
        b.onClick.AddListener(() => hits.Add("B"));
        game.Step();
        game.Tap(new Vector2(540, 960));
        // Each tap lands on both buttons, so the sorting order alone decides: 5 against 0 gives A,
        // then −1 against 0 gives B.
        top.sortingOrder = -1;
        game.Tap(new Vector2(540, 960));
        top.gameObject.SetActive(false);
        // The highest order must not help a canvas that is inactive, so the third tap goes to B
        // again.
        top.sortingOrder = 10;
        game.Tap(new Vector2(540, 960));
        Assert.Equal(["A", "B", "B"], hits);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_pressed_button_and_an_interactable_button()
    {
        using var game = UIFixture.Harness();
        var canvas = UIFixture.Canvas();
        var button = UIFixture.Button(canvas.transform, "Play", Vector2.Zero, new Vector2(300, 150));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        game.Step();

        // Press, move and release are each followed by a step, so the button's state can be
        // checked between them; a single Tap would hide the pressed state.
        game.PointerDown(new Vector2(540, 960));
        game.Step();
        Assert.True(button.isPointerDown);
        Assert.Equal(button.colors.pressedColor, button.currentTint);
        // The button spans x 390 to 690 and y 885 to 1035, so this point is well outside it.
        game.PointerMove(new Vector2(100, 100)); // slide off, then let go
        game.Step();
        game.PointerUp();
        game.Step();
        Assert.Equal(0, clicks);
        Assert.False(button.isPointerDown);

        button.interactable = false;
        game.Tap(new Vector2(540, 960));
        Assert.Equal(0, clicks);
        button.interactable = true;
        game.Tap(new Vector2(540, 960));
        Assert.Equal(1, clicks);

        button.gameObject.SetActive(false); // a hidden button catches nothing
        game.Tap(new Vector2(540, 960));
        Assert.Equal(1, clicks);
        // Nothing else on the canvas could catch the pointer, so a hidden button must leave it
        // over no UI at all.
        Assert.False(UISystem.Of(game.runtime).pointerOverUI);
    }

    [Fact]
    public void A_caption_on_a_button_passes_the_press_to_the_button()
    {
        using var game = UIFixture.Harness();
        var canvas = UIFixture.Canvas();
        var button = UIFixture.Button(canvas.transform, "Play", Vector2.Zero, new Vector2(300, 150));
        var caption = new GameObject("Caption", button.transform).AddComponent<Text>();
        // The caption fills the button and is its child, so it is drawn on top and is what the
        // pointer hits first.
        caption.rectTransform.SetFill();
        caption.text = "PLAY";
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        game.Step();
        game.Tap(new Vector2(540, 960));
        Assert.Equal(1, clicks);
        // The hovered object is the caption itself, while the click goes up to the button that
        // holds it.
        Assert.Equal(caption.gameObject, UISystem.Of(game.runtime).hoveredObject);
    }

    [Fact]
    public void Content_calls_run_by_method_name_with_no_argument_a_fixed_argument_or_the_event_value()
    {
        using var game = UIFixture.Harness();
        var canvas = UIFixture.Canvas();
        var receiver = new GameObject("Manager").AddComponent<Receiver>();
        var play = UIFixture.Button(canvas.transform, "Play", new Vector2(0, 300), new Vector2(300, 150));
        // With a game object as target, the component name says which component has the method;
        // the next call targets the component directly and needs no name.
        play.onClick.calls.Add(new SceneEventCall { target = receiver.gameObject, component = nameof(Receiver), method = "OnClickPlay" });
        // The argument is stored as text and converted to the method's parameter type, so \"3\"
        // arrives as the int 3.
        play.onClick.calls.Add(new SceneEventCall { target = receiver, method = "OnClickLevel", argument = "3" });
        var sound = UIFixture.Centered(canvas.transform, "Sound", new Vector2(0, -300), new Vector2(150, 150)).gameObject;
        sound.AddComponent<Image>();
        var check = new GameObject("Check", sound.transform).AddComponent<Image>();
        var toggle = sound.AddComponent<Toggle>();
        toggle.graphic = check;
        // No argument is given, so the bool parameter receives the toggle's new value.
        toggle.onValueChanged.calls.Add(new SceneEventCall { target = receiver, method = "OnSound" });
        game.Step();

        game.Tap(new Vector2(540, 960 + 300));
        game.Tap(new Vector2(540, 960 - 300));
        // The toggle starts on, so the first tap turns it off, and the check mark's enabled flag
        // follows it.
        Assert.False(toggle.isOn);
        Assert.False(check.enabled);
        toggle.isOn = true; // set by code: raises the event too
        // Changes the state and the check mark but raises no event, which is why the list below
        // ends with \"sound True\" although the toggle is now off.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal(["play", "level 3", "sound False", "sound True"], receiver.calls);
        Assert.False(check.enabled);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Each row breaks the call at a different stage: finding the method, converting its argument,
    /// or finding the component on the target.
    /// </summary>
    [Theory]
    [InlineData("OnClickPlayy", "", "Receiver has no method 'OnClickPlayy'")]
    [InlineData("OnClickLevel", "three", "the argument 'three' of the call to Receiver.OnClickLevel is not a Int32")]
    [InlineData("OnClickPlay", "Missing", "'Manager' has no component Missing")]
    public void A_broken_call_logs_one_error_naming_the_button_and_the_rest_still_run(string method, string extra, string message)
    {
        using var game = UIFixture.Harness();
        var canvas = UIFixture.Canvas();
        var receiver = new GameObject("Manager").AddComponent<Receiver>();
        var button = UIFixture.Button(canvas.transform, "Play", Vector2.Zero, new Vector2(300, 150));
        var call = new SceneEventCall { target = receiver, method = method };
        // A component name is looked up on a game object, so this case must aim at the object and
        // not at the Receiver itself.
        if (extra == "Missing")
        {
            call.target = receiver.gameObject;
            call.component = extra;
        }
        else
        {
            call.argument = extra;
        }
        button.onClick.calls.Add(call);
        // The working call comes last, behind a call that cannot be resolved and one that throws,
        // so it only runs if neither failure ends the sequence.
        button.onClick.calls.Add(new SceneEventCall { target = receiver, method = "Crash" });
        button.onClick.calls.Add(new SceneEventCall { target = receiver, method = "OnClickPlay" });
        game.Step();
        game.Tap(new Vector2(540, 960));
        game.Tap(new Vector2(540, 960));
        Assert.Equal(["play", "play"], receiver.calls);
        var errors = game.Errors.ToList();
        // Two taps separate the two kinds of failure: a call that cannot be resolved is reported
        // once, while an exception in a handler is reported on each tap, so \"handler failed\"
        // appears twice.
        Assert.Single(errors, e => e.Contains(message) && e.Contains("Button 'Play' onClick"));
        Assert.Equal(2, errors.Count(e => e.Contains("handler failed")));
    }

    [Fact]
    public void Destroyed_targets_and_listeners_get_no_call()
    {
        using var game = UIFixture.Harness();
        var canvas = UIFixture.Canvas();
        var button = UIFixture.Button(canvas.transform, "Play", Vector2.Zero, new Vector2(300, 150));
        var receiver = new GameObject("Old").AddComponent<Receiver>();
        button.onClick.calls.Add(new SceneEventCall { target = receiver, method = "OnClickPlay" });
        button.onClick.AddListener(receiver.calls.Clear); // a listener whose target is not a component still runs
        var watcher = new GameObject("Watcher").AddComponent<PanelWatcher>();
        // A lambda belongs to its closure object and not to the watcher. It runs on the tap and
        // adds 100 to the 1 from the watcher's own activation, giving 101.
        button.onClick.AddListener(() => watcher.enables += 100);
        var methodListener = new GameObject("Dead").AddComponent<PanelWatcher>();
        // A method passed directly has the component as its delegate target, so destroying that
        // component must silence the listener.
        button.onClick.AddListener(methodListener.Poke);
        EngineObject.Destroy(receiver.gameObject);
        EngineObject.Destroy(methodListener.gameObject);
        game.Step();
        game.Tap(new Vector2(540, 960));
        Assert.Empty(receiver.calls);
        Assert.Equal(101, watcher.enables);
        Assert.Equal(0, methodListener.pokes);
    }

    [Fact]
    public void Panels_switched_on_and_off_get_their_activation_handlers()
    {
        using var game = UIFixture.Harness();
        var canvas = UIFixture.Canvas();
        var panel = UIFixture.Centered(canvas.transform, "Shop", Vector2.Zero, new Vector2(800, 800)).gameObject;
        var watcher = panel.AddComponent<PanelWatcher>();
        var close = UIFixture.Button(panel.transform, "Close", Vector2.Zero, new Vector2(200, 100));
        close.onClick.AddListener(() => panel.SetActive(false));
        game.Step();
        game.Tap(new Vector2(540, 960));
        Assert.False(panel.activeSelf);
        panel.SetActive(true);
        canvas.gameObject.SetActive(false);
        // Adding the watcher to an active panel counts the first enable, and the close button the
        // first disable. Switching the panel on again makes two enables, and switching off its
        // canvas reaches the panel as the second disable.
        Assert.Equal((2, 2), (watcher.enables, watcher.disables));
    }

    [Fact]
    public void Instantiate_copies_content_calls_and_points_them_at_the_copy()
    {
        using var game = UIFixture.Harness();
        var canvas = UIFixture.Canvas();
        var template = GameObject.CreateTemplate("Popup");
        template.AddComponent<RectTransform>();
        var inner = template.AddComponent<Receiver>();
        var buttonGo = new GameObject("Ok", template.transform);
        buttonGo.AddComponent<RectTransform>().sizeDelta = new Vector2(200, 100);
        buttonGo.AddComponent<Image>();
        var templateButton = buttonGo.AddComponent<Button>();
        // The target lies inside the template, so a copy that kept this reference unchanged would
        // call the template's Receiver.
        templateButton.onClick.calls.Add(new SceneEventCall { target = inner, method = "OnClickPlay" });

        var copy = EngineObject.Instantiate(template, canvas.transform);
        game.Step();
        game.Tap(new Vector2(540, 960));
        Assert.Equal(["play"], copy.GetComponent<Receiver>()!.calls);
        Assert.Empty(inner.calls);
        // The copy needs an event object of its own; with a shared one, a call or listener added
        // to either button would appear on both.
        Assert.NotSame(templateButton.onClick, copy.GetComponentInChildren<Button>()!.onClick);
    }
}
