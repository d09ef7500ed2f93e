/*
 * Feeds broken or extreme YAML to an in-memory AssetDatabase and checks that each document fails
 * with a ContentException naming file, line and often field. Most tests build a database with
 * ContentKit.Database, store the text as p.yaml and load it by the path "p", without the
 * extension. The Hostile and alias tests cover the limits on nesting and expansion, BadValues
 * covers numbers and missing values, and the last two theories cover paths and scene names.
 * Acceptance tests sit beside the refusals, so a limit that becomes too strict fails here as well.
 */
using System.Text;

namespace NozzleRush.Engine.Tests.Content;

/// <summary>Documents written to break the loader: each is refused with its file and line, quickly, without a crash.</summary>
public sealed class HostileContentTests
{
    private static string Nested(int depth) => "a: " + new string('{', depth) + new string('}', depth);

    /// <summary>24 levels of anchors, each a list of ten aliases of the one before: 10^24 values expanded.</summary>
    private static string FanOut()
    {
        var text = new StringBuilder("name: Bomb\nl0: &l0 [x, x, x, x, x, x, x, x, x, x]\n");
        for (var i = 1; i < 24; i++)
            text.Append($"l{i}: &l{i} [{string.Join(", ", Enumerable.Repeat($"*l{i - 1}", 10))}]\n");
        return text.ToString();
    }

    public static TheoryData<string, string, int, string> Hostile => new()
    {
        { "self alias", "name: A\ncomponents:\n  - CtProbe: &p { names: [*p] }", 3, "the alias *p is inside its own anchor &p" },
        { "self alias in a list", "name: A\nchildren: &kids\n  - name: B\n    children: *kids", 4, "inside its own anchor &kids" },
        { "flow nesting", Nested(20_000), 1, $"nest more than {64} deep" },
        { "block nesting", string.Concat(Enumerable.Range(0, 100).Select(i => new string(' ', i * 2) + "k:\n")), 65, "nest more than 64 deep" },
        { "alias fan-out", FanOut(), 7, "aliases expand this document past 200000 values" },
        { "alias after a value", "type: Material\ncolor: '#ffb02e'*a \nfloats: { _Smoothness: 0.8 }", 2, "the alias *a names no anchor &a before it" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Hostile_yaml_is_refused_with_its_line(string what, string document, int line, string message)
    {
        var db = ContentKit.Database(("p.yaml", document));
        // The time limit is part of the test: a loader that expanded the aliases before counting
        // them would give the right error far too late, or run out of memory.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var ex = Assert.Throws<ContentException>(() => db.LoadOrThrow<object>("p"));
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"{what} took {watch.Elapsed}");
        Assert.Equal(("p.yaml", line), (ex.errors[0].file, ex.errors[0].line));
        Assert.Contains(message, ex.errors[0].message);
    }

    /// <summary>A list of 999 values, then <paramref name="uses"/> aliases of it: 1004 + 1000 × uses values expanded.</summary>
    [Theory]
    [InlineData(198, true)]
    [InlineData(199, false)]
    public void Aliases_are_counted_expanded_up_to_the_limit(int uses, bool parses)
    {
        var document = $"a: &a [{string.Join(", ", Enumerable.Repeat("x", 999))}]\nb:\n" + string.Concat(Enumerable.Repeat("  - *a\n", uses));
        var db = ContentKit.Database(("p.yaml", document));
        var error = Assert.Throws<ContentException>(() => db.LoadOrThrow<object>("p")).errors[0];
        // Both fail, but only the larger one before the document is read: the smaller one gets to its unknown keys.
        if (parses)
            Assert.Equal((1, "unknown key 'a' (an object has name, tag, layer, active, position, rotation, scale, components, children, prefab, set)"), (error.line, error.message));
        else
            Assert.Equal((2 + uses, "aliases expand this document past 200000 values; write the repeated parts out or use a template"), (error.line, error.message));
    }

    [Fact]
    public void Aliases_within_the_limit_still_share_their_values()
    {
        // The anchor sits inside one component and its alias in the next, so this also shows that
        // an anchor stays known across list items.
        var db = ContentKit.Database(("p.yaml", "name: P\ncomponents:\n  - CtProbe: { names: &n [a, b] }\n  - CtProbe: { names: *n }"));
        var go = db.LoadOrThrow<GameObject>("p");
        Assert.All(go.GetComponents<CtProbe>(), p => Assert.Equal(["a", "b"], p.names));
    }

    /// <summary>
    /// Lines are counted in the fragment alone, and the test adds one for the name line it puts in
    /// front. 1e39 is a valid double but too large for a float, while 1e400 is too large for a
    /// double as well, which is why it goes to the precise field. Ranges hold for each part of a
    /// vector and each item of a list, as the size and steps rows show.
    /// </summary>
    public static TheoryData<string, int, string, string> BadValues => new()
    {
        { "components:\n  - CtProbe: { number: .nan }", 2, "components[0].CtProbe.number", "numbers must be finite, got '.nan'" },
        { "components:\n  - CtProbe: { number: NaN }", 2, "components[0].CtProbe.number", "numbers must be finite, got 'NaN'" },
        { "components:\n  - CtProbe: { number: -.inf }", 2, "components[0].CtProbe.number", "numbers must be finite, got '-.inf'" },
        { "components:\n  - CtProbe: { number: 1e39 }", 2, "components[0].CtProbe.number", "numbers must be finite, got '1e39'" },
        { "components:\n  - CtProbe: { precise: 1e400 }", 2, "components[0].CtProbe.precise", "numbers must be finite, got '1e400'" },
        { "components:\n  - CtProbe:\n      v3: [1, .inf, 2]", 3, "components[0].CtProbe.v3", "numbers must be finite, got '.inf'" },
        { "scale: 1e39", 1, "scale", "numbers must be finite, got '1e39'" },
        { "position: [0, NaN, 0]", 1, "position", "numbers must be finite, got 'NaN'" },
        { "position: [0, 1e9, 0]", 1, "position", "must be from -100000 to 100000, got 1000000000" },
        { "scale: [1, 1, 20000]", 1, "scale", "must be from -10000 to 10000, got 20000" },
        { "components:\n  - CtRanged: { count: 400000000 }", 2, "components[0].CtRanged.count", "must be from 1 to 100, got 400000000" },
        { "components:\n  - CtRanged: { count: 0 }", 2, "components[0].CtRanged.count", "must be from 1 to 100, got 0" },
        { "components:\n  - CtRanged: { size: [1, -2, 1] }", 2, "components[0].CtRanged.size", "must be from 0 to 10, got -2" },
        { "components:\n  - CtRanged:\n      steps: [1, 2, 6]", 3, "components[0].CtRanged.steps", "must be from 0 to 5, got 6" },
        { "components:\n  - CtRanged: { lean: 1.5 }", 2, "components[0].CtRanged.lean", "must be from -1 to 1, got 1.5" },
        { "components:\n  - LineRenderer: { positionCount: 400000000 }", 2, "components[0].LineRenderer.positionCount", "must be from 0 to 10000, got 400000000" },
        { "components:\n  - Hose: { segments: 400000000 }", 2, "components[0].Hose.segments", "must be from 2 to 1024, got 400000000" },
        { "components:\n  - ParticleEffect: { maxParticles: 1500000000 }", 2, "components[0].ParticleEffect.maxParticles", "must be from 0 to 10000, got 1500000000" },
        { "components:\n  - CtProbe: { names: ~ }", 2, "components[0].CtProbe.names", "expected a list, got nothing" },
        { "components:\n  - CtProbe: { slot: null }", 2, "components[0].CtProbe.slot", "expected a mapping of CtSlot fields, got nothing" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void Non_finite_out_of_range_and_missing_values_are_errors_with_file_and_line(string document, int line, string field, string message)
    {
        var db = ContentKit.Database(("p.yaml", "name: P\n" + document));
        var ex = Assert.Throws<ContentException>(() => db.LoadOrThrow<object>("p"));
        // One bad value must give exactly one error, with no further complaints caused by the
        // first.
        var error = Assert.Single(ex.errors);
        Assert.Equal(("p.yaml", line + 1, field, message), (error.file, error.line, error.field, error.message));
    }

    [Fact]
    public void Nothing_is_accepted_where_the_field_may_hold_nothing()
    {
        // The counterpart of the last two BadValues rows: text and material take an explicit
        // nothing, but names and slot refuse it.
        var db = ContentKit.Database(("p.yaml", "name: P\ncomponents:\n  - CtProbe: { text: ~, material: ~ }"));
        Assert.Null(db.LoadOrThrow<GameObject>("p").GetComponent<CtProbe>()!.text);
    }

    [Fact]
    public void Numbers_at_the_bounds_are_accepted()
    {
        // Both ends of a range belong to it. The values sit exactly on the bounds that BadValues
        // steps over, such as count 100 of 1 to 100 and lean -1 of -1 to 1.
        var db = ContentKit.Database(("p.yaml", "name: P\nscale: 10000\nposition: [-100000, 0, 100000]\ncomponents:\n  - CtRanged: { count: 100, size: [0, 10, 0], steps: [0, 5], lean: -1 }"));
        var ranged = db.LoadOrThrow<GameObject>("p").GetComponent<CtRanged>()!;
        Assert.Equal((100, 10f, 5f, -1f), (ranged.count, ranged.size.Y, ranged.steps[1], ranged.lean));
    }

    [Theory]
    [InlineData("components:\n  - CtProbe: { material: ../outside/evil }", "components[0].CtProbe.material", "'../outside/evil' leaves the content folder")]
    [InlineData("components:\n  - CtProbe: { material: materials/../../evil }", "components[0].CtProbe.material", "leaves the content folder")]
    [InlineData("components:\n  - CtProbe: { template: '..\\evil' }", "components[0].CtProbe.template", "leaves the content folder")]
    [InlineData("children:\n  - prefab: ../prefabs/good", "children[0].prefab", "'../prefabs/good' leaves the content folder")]
    public void Content_paths_never_leave_the_content_folder(string document, string field, string message)
    {
        var db = ContentKit.Database(("p.yaml", "name: P\n" + document), ("prefabs/good.yaml", "name: Good"), ("materials/red.yaml", "type: Material"));
        var ex = Assert.Throws<ContentException>(() => db.LoadOrThrow<object>("p"));
        Assert.Equal(("p.yaml", 3, field), (ex.errors[0].file, ex.errors[0].line, ex.errors[0].field));
        Assert.Contains(message, ex.errors[0].message);
    }

    [Theory]
    [InlineData("Main", true)]
    [InlineData("../levels/level1", false)]
    [InlineData("sub/Main", false)]
    [InlineData("..", false)]
    public void A_scene_is_named_not_pathed(string name, bool found)
    {
        // Documents exist at the places that "../levels/level1" and "sub/Main" would reach from
        // the scenes folder, so a false answer comes from the form of the name and not from a
        // missing file.
        var db = ContentKit.Database(("scenes/Main.yaml", "roots: []"), ("scenes/sub/Main.yaml", "roots: []"), ("levels/level1.yaml", "name: L"));
        Assert.Equal(found, db.HasScene(name));
    }
}
