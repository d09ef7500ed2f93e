/*
 * Checks scene loading and object lookup through a GameHarness: a build callback creates the
 * objects, Step lets Start run, and the assertions read the result. Hub raises an event and
 * Listener counts the calls it gets. Listener subscribes in Start, so its count shows whether it
 * was started and, after a reload, whether it was let go. Raise therefore has to come after a Step
 * to be heard.
 */
using NozzleRush.Engine.Testing;

namespace NozzleRush.Engine.Tests.Core;

public sealed class SceneTests
{
    /// <summary>A long-lived object with an event, like the game's state manager.</summary>
    private sealed class Hub : Behaviour
    {
        public event Action? changed;

        public void Raise() => changed?.Invoke();
    }

    private sealed class Listener : Behaviour
    {
        public int calls;
        private Hub? hub;

        protected override void Start()
        {
            // Needs the hub to exist by the first Step after the build, which is why the builds
            // create the hub before the listener.
            hub = EngineObject.FindObjectOfType<Hub>()!;
            hub.changed += OnChanged;
        }

        protected override void OnDestroy()
        {
            // hub is still null if the listener is destroyed before Start ran; there is nothing to
            // unsubscribe from then.
            if (hub is not null)
                hub.changed -= OnChanged;
        }

        private void OnChanged()
        {
            Assert.False(IsDestroyed, "a destroyed listener was called");
            calls++;
        }
    }

    [Fact]
    public void Reload_keeps_persistent_objects_and_drops_old_listeners()
    {
        using var game = new GameHarness();
        var builds = 0;
        Hub? hub = null;
        var listeners = new List<Listener>();
        game.runtime.RegisterScene("Main", () =>
        {
            builds++;
            // The second build finds the captured hub already set and skips this block, so the
            // persistent hub is not created twice.
            if (hub is null)
            {
                hub = new GameObject("hub").AddComponent<Hub>();
                EngineObject.DontDestroyOnLoad(hub);
            }
            listeners.Add(new GameObject("listener").AddComponent<Listener>());
        });
        game.LoadScene("Main");
        game.Step();
        hub!.Raise();
        Assert.Equal(1, listeners[0].calls);

        SceneManager.LoadScene("Main");
        Assert.Equal(1, builds); // takes effect at the next frame
        // This one Step runs the second build, destroys the first listener and starts the second,
        // which is why listeners[1] hears the next Raise.
        game.Step();
        Assert.Equal(2, builds);
        Assert.True(EngineObject.IsAlive(hub));
        Assert.True(listeners[0].IsDestroyed);
        Assert.Equal("Main", SceneManager.GetActiveScene().name);

        hub.Raise();
        Assert.Equal(1, listeners[0].calls);
        Assert.Equal(1, listeners[1].calls);
        Assert.Single(EngineObject.FindObjectsOfType<Hub>());
    }

    [Fact]
    public void An_object_kept_across_loads_while_the_scene_builds_still_wakes_and_updates()
    {
        using var game = new GameHarness();
        Listener? kept = null;
        game.LoadScene("s", () =>
        {
            new GameObject("hub").AddComponent<Hub>();
            var go = new GameObject("kept");
            // Marked before the Listener is added, so the component joins an object that is
            // already persistent and must still get its Start.
            EngineObject.DontDestroyOnLoad(go);
            kept = go.AddComponent<Listener>();
        });
        game.Step();
        EngineObject.FindObjectOfType<Hub>()!.Raise();
        Assert.Equal(1, kept!.calls); // it started, so it subscribed
    }

    [Fact]
    public void Unknown_scene_is_logged_and_the_current_scene_stays()
    {
        using var game = new GameHarness();
        game.LoadScene("here", () => new GameObject("thing"));
        SceneManager.LoadScene("nowhere");
        game.Step();
        Assert.Equal("here", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("thing"));
        Assert.Contains(game.Errors, e => e.Contains("'nowhere'"));
    }

    [Fact]
    public void Finding_by_type_and_tag_skips_inactive_unless_asked()
    {
        using var game = new GameHarness();
        game.LoadScene("s", () =>
        {
            // a and b are active, c is not: the tag search finds 2, the type search finds the Hub
            // on b, and asking for inactive ones adds the Hub on c.
            var a = new GameObject("a") { tag = "Player" };
            var b = new GameObject("b", a.transform) { tag = "Player" };
            b.AddComponent<Hub>();
            var c = new GameObject("c") { tag = "Player" };
            c.SetActive(false);
            c.AddComponent<Hub>();
        });
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Player").Length);
        Assert.Equal("a", GameObject.FindWithTag("Player")!.name);
        Assert.Single(EngineObject.FindObjectsOfType<Hub>());
        Assert.Equal(2, EngineObject.FindObjectsOfType<Hub>(includeInactive: true).Count);
        Assert.Equal("b", GameObject.Find("a")!.transform.Find("b")!.gameObject.name);
    }

    [Fact]
    public void A_component_prints_as_the_name_of_its_object_and_its_type()
    {
        using var game = new GameHarness();
        Hub hub = null!;
        game.LoadScene("s", () => hub = new GameObject("Player").AddComponent<Hub>());
        Assert.Equal("Player (Hub)", hub.ToString());
        // The printed name follows the object's current name, so a rename shows at once.
        hub.gameObject.name = "Renamed";
        Assert.Equal("Renamed (Hub)", hub.ToString());
        Assert.Equal("Renamed (GameObject)", hub.gameObject.ToString());
    }
}
