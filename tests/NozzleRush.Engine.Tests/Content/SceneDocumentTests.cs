/*
 * Runs scene, input and layer documents through a live game and checks the state they leave in the
 * runtime. Game installs an in-memory store into a new GameHarness, after which a test loads a
 * scene or steps frames and reads the result from the runtime, Input, Physics or the logged
 * errors. Tests of refused layer documents need no game and use a database alone. CtWaker.Woken is
 * a static list shared by tests, so a test that reads it clears it first.
 */
using NozzleRush.Engine.Testing;

namespace NozzleRush.Engine.Tests.Content;

public sealed class SceneDocumentTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it. The assembly of ContentKit is passed
    /// along so that the documents can name the test components, such as CtWaker and CtTarget.
    /// </summary>
    private static GameHarness Game(params (string file, string text)[] documents)
    {
        var game = new GameHarness();
        AssetDatabase.Install(game.runtime, new MemoryContentStore(documents), typeof(ContentKit).Assembly);
        return game;
    }

    [Fact]
    public void LoadScene_finds_a_scene_document_by_name_and_wakes_it_only_once_complete()
    {
        // The references point forward on purpose: A names an object below the later root B, and
        // Inner names the root T, which comes from a prefab. They can be resolved only once all
        // roots have been built.
        using var game = Game(
            ("scenes/Level.yaml", """
                roots:
                  - name: A
                    components:
                      - CtWaker: { partner: "#B/Inner" }
                  - name: B
                    children:
                      - name: Inner
                        components:
                          - CtTarget: { partner: "#T" }
                          - CtWaker: { partner: "#B/Inner" }
                  - prefab: prefabs/t
                """),
            ("prefabs/t.yaml", "name: T\ncomponents: [CtTarget]"));
        Assert.True(game.runtime.HasScene("Level"));
        CtWaker.Woken.Clear();

        SceneManager.LoadScene("Level");
        game.Step();

        var scene = game.runtime.ActiveScene;
        Assert.Equal("Level", scene.name);
        Assert.Equal(["A", "B", "T"], scene.GetRootGameObjects().Select(r => r.name));
        // A entry reads as the waking object, then its partner. A wakes first and already sees
        // Inner, so references are set before the first wake, and the exact list shows that each
        // component woke once.
        Assert.Equal(["A:Inner", "Inner:Inner"], CtWaker.Woken);
        var t = scene.GetRootGameObjects()[2];
        Assert.False(t.isTemplate);
        // "#T" finds the instance by the name its template gave it, and the partner is the scene's
        // own component, not the one on the template.
        Assert.Same(t.GetComponent<CtTarget>(), scene.GetRootGameObjects()[1].transform.Find("Inner")!.GetComponent<CtTarget>()!.partner);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_scene_with_an_error_builds_nothing_logs_where_and_the_game_goes_on()
    {
        // Root A is valid by itself; it is there to show that an error in B keeps A from being
        // built or woken.
        using var game = Game(
            ("scenes/Broken.yaml", "roots:\n  - name: A\n    components: [CtWaker]\n  - name: B\n    components:\n      - CtTarget: { partner: '#Nowhere' }"),
            ("scenes/Good.yaml", "roots:\n  - name: G"));
        CtWaker.Woken.Clear();
        game.LoadScene("Broken");
        game.Step(3);

        // The failed scene still becomes the active one, with no roots in it.
        Assert.Equal("Broken", game.runtime.ActiveScene.name);
        Assert.Equal(0, game.runtime.ActiveScene.rootCount);
        Assert.Empty(CtWaker.Woken);
        Assert.Equal(["Content: scenes/Broken.yaml:6:30: roots[1].components[0].CtTarget.partner: broken reference '#Nowhere': the scene has no root object 'Nowhere'"], game.Errors);

        SceneManager.LoadScene("Good");
        game.Step();
        Assert.Equal(["G"], game.runtime.ActiveScene.GetRootGameObjects().Select(r => r.name));
    }

    [Fact]
    public void Input_document_replaces_the_virtual_inputs()
    {
        using var game = Game(("input.yaml", "type: InputSettings\naxes:\n  - { name: Jump, positive: [J], gravity: 1000, sensitivity: 1000 }"));
        // Space goes first to show that no other binding of Jump remains beside the document's. It
        // is released before J goes down, so the second result can come from J alone.
        game.KeyDown(KeyCode.Space);
        game.Step();
        Assert.False(Input.GetButton("Jump"));
        game.KeyUp(KeyCode.Space);
        game.KeyDown(KeyCode.J);
        game.Step();
        Assert.True(Input.GetButton("Jump"));
    }

    [Fact]
    public void The_shipped_input_and_locale_documents_load()
    {
        var db = new AssetDatabase(ContentKit.ShippedContent());
        var input = db.LoadOrThrow<InputSettings>(AssetDatabase.InputSettingsPath);
        var names = input.axes.Select(a => a.name).ToHashSet();
        // Superset takes the required names first, so the shipped document may hold more axes than
        // these but may not lack one.
        Assert.Superset(new HashSet<string> { "Horizontal", "Vertical", "Fire1", "Jump", "Submit", "Cancel", "Mouse X", "Mouse Y", "Mouse ScrollWheel" }, names);
        Assert.Equal([KeyCode.Mouse0, KeyCode.LeftControl], input.axes.Single(a => a.name == "Fire1").positive);
        Assert.Equal(InputAxisKind.MouseX, input.axes.Single(a => a.name == "Mouse X").kind);
        Assert.Contains("\"level\"", db.LoadOrThrow<TextAsset>("locale").text);
    }

    [Fact]
    public void Layer_names_come_from_the_layers_document_and_bad_numbers_are_refused()
    {
        // The block ends this game before the next part, which checks refusals without a game. The
        // prefab names its layer by word, so it loads only if the layers document was applied
        // before it.
        using (var game = Game(("layers.yaml", "type: LayerSettings\nlayers: { 9: CtSuckable }"), ("p.yaml", "name: P\nlayer: CtSuckable")))
            Assert.Equal(9, AssetDatabase.Of(game.runtime)!.LoadOrThrow<GameObject>("p").layer);

        var db = ContentKit.Database(("layers.yaml", "type: LayerSettings\nlayers: { 40: Deep, 5: Menus }"));
        var ex = Assert.Throws<ContentException>(() => db.LoadOrThrow<LayerSettings>("layers"));
        // Both entries are reported, in document order, so loading does not stop at the first bad
        // layer.
        Assert.Equal(["layer 40 does not exist (layers are 0 to 31)", "layer 5 is the built-in 'UI' and keeps its name"], ex.errors.Select(e => e.message));
    }

    [Fact]
    public void The_layers_document_separates_its_ignored_pairs_and_refuses_pairs_of_unknown_layers()
    {
        using (var game = Game(("layers.yaml", "type: LayerSettings\nlayers: { 8: Body, 9: Ghost }\nignoreCollisions: [[Body, Ghost]]")))
        {
            // Read while the game is alive, since the pairs are applied when the database is
            // installed. The other two checks show that the document separates the named pair and
            // not all pairs with Body or Ghost.
            Assert.True(NozzleRush.Engine.Physics.GetIgnoreLayerCollision(8, 9));
            Assert.False(NozzleRush.Engine.Physics.GetIgnoreLayerCollision(8, 8));
            Assert.False(NozzleRush.Engine.Physics.GetIgnoreLayerCollision(0, 9));
        }

        var db = ContentKit.Database(("layers.yaml", "type: LayerSettings\nlayers: { 8: Body }\nignoreCollisions: [[Body, Nobody], [Body]]"));
        var ex = Assert.Throws<ContentException>(() => db.LoadOrThrow<LayerSettings>("layers"));
        Assert.Equal(["no layer is named 'Nobody'", "a pair names two layers, not 1"], ex.errors.Select(e => e.message));
    }

    [Fact]
    public void Each_game_has_its_own_layer_names()
    {
        // Both games are alive at once and give Ghost different numbers. The first is asked after
        // the second was set up, so a table shared between them would answer 10 instead of 9.
        using var first = Game(("layers.yaml", "type: LayerSettings\nlayers: { 9: Ghost }"), ("p.yaml", "name: P\nlayer: Ghost"));
        using var second = Game(("layers.yaml", "type: LayerSettings\nlayers: { 9: Wall, 10: Ghost }"), ("p.yaml", "name: P\nlayer: Ghost"));

        Assert.Equal(9, AssetDatabase.Of(first.runtime)!.LoadOrThrow<GameObject>("p").layer);
        Assert.Equal(10, AssetDatabase.Of(second.runtime)!.LoadOrThrow<GameObject>("p").layer);
        Assert.Equal("Ghost", first.runtime.layers.LayerToName(9));
        Assert.Equal("Wall", second.runtime.layers.LayerToName(9));

        // Outside any game only the built-in names exist, and nobody can rename them.
        Assert.Equal(-1, LayerNames.Defaults.NameToLayer("Ghost"));
        Assert.Throws<InvalidOperationException>(() => LayerNames.Defaults.SetName(9, "Ghost"));
    }
}
