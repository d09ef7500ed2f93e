/*
 * Tests what happens to a document when another one it names is broken. Each test puts its own
 * documents beside the shared Levels, loads one that names a faulty entry, then compares what was
 * built with db.loadErrors. A broken target is dropped from a list or leaves a field at its
 * default, and the error stands against the target's file. Two cases differ: a prefab instance
 * breaks the document that places it, and a path that finds nothing is the fault of the document
 * that wrote it.
 */
namespace NozzleRush.Engine.Tests.Content;

/// <summary>A document broken on its own breaks only itself: what names it goes on without it, and its errors are reported once.</summary>
public sealed class BrokenDependencyTests
{
    private static readonly (string, string)[] Levels =
    [
        ("levels/a.yaml", "name: A\ncomponents: [CtTarget]"),
        ("levels/b.yaml", "name: B\ncomponents:\n  - CtTarget: { hits: lots }"),
        ("levels/c.yaml", "name: C\ncomponents: [CtTarget]"),
        ("materials/bad.yaml", "type: Material\ncolor: [1, NaN, 0]"),
        ("prefabs/broken.yaml", "name: Broken\ncomponents:\n  - CtTarget: { hits: lots }"),
    ];

    [Fact]
    public void A_broken_level_is_left_out_of_its_group_and_reported_with_file_and_line()
    {
        var db = ContentKit.Database([("group.yaml", "type: CtGroup\nlevels: [levels/a, levels/b, levels/c]"), .. Levels]);
        var logged = new List<string>();
        // Both handlers are attached before the load, because the reports are raised while it
        // runs.
        db.logger!.messageReceived += (m, _, _) => logged.Add(m);
        var shown = new List<ContentError>();
        db.errorReported += shown.Add;

        var group = db.LoadOrThrow<CtGroup>("group");

        Assert.Equal(["A", "C"], group.levels.Select(l => l.name));
        var error = new ContentError("levels/b.yaml", 3, "components[0].CtTarget.hits", "expected a whole number, got 'lots'", 23);
        Assert.Equal([error], db.loadErrors);
        Assert.Equal([error], shown);
        Assert.Equal(["Content: " + error], logged);
        // The check lists the fault once, against the level, not against every document that names it.
        Assert.DoesNotContain(db.CheckAll(), e => e.file == "group.yaml");
    }

    [Fact]
    public void Lists_leave_broken_entries_out_unless_they_hold_references_waiting_for_the_tree()
    {
        // levels/b stands twice in levelList, so both copies must go and not just the first. In
        // p.yaml the same broken level sits between a '#Kid' reference and a good path, where its
        // place has to be kept.
        var db = ContentKit.Database([
            ("group.yaml", "type: CtGroup\nlevelList: [levels/b, levels/a, levels/b, levels/c]"),
            ("p.yaml", "name: P\nchildren: [{ name: Kid, components: [CtTarget] }]\ncomponents:\n  - CtProbe: { targets: ['#Kid', levels/b, levels/a] }"),
            .. Levels]);

        Assert.Equal(["A", "C"], db.LoadOrThrow<CtGroup>("group").levelList.Select(l => l.name));
        // '#Kid' is written once the tree exists, into its place: the list keeps its length and the broken entry stays empty.
        Assert.Equal(["Kid", null, "A"], db.LoadOrThrow<GameObject>("p").GetComponent<CtProbe>()!.targets.Select(t => t?.name));
    }

    [Theory]
    [InlineData("components:\n  - CtProbe: { material: materials/bad }", "materials/bad.yaml", 2)]
    [InlineData("components:\n  - CtProbe: { targetTemplate: levels/b }", "levels/b.yaml", 3)]
    [InlineData("components:\n  - CtProbe: { slots: [{ count: 2, target: levels/b }] }", "levels/b.yaml", 3)]
    public void A_field_naming_a_broken_document_keeps_its_default(string document, string file, int line)
    {
        // The prefix 'name: P' shifts the lines of p.yaml only; the expected line belongs to the
        // broken document, so it is unaffected.
        var db = ContentKit.Database([("p.yaml", "name: P\n" + document), .. Levels]);

        var probe = db.LoadOrThrow<GameObject>("p").GetComponent<CtProbe>()!;

        Assert.Null(probe.material);
        Assert.Null(probe.targetTemplate);
        // Only the third row fills slots, and there the slot itself survives with a null target;
        // for the other rows the list is empty and this passes without checking anything.
        Assert.All(probe.slots, s => Assert.Null(s.target));
        Assert.Equal((file, line), (db.loadErrors[0].file, db.loadErrors[0].line));
    }

    [Fact]
    public void A_template_instance_of_a_broken_prefab_breaks_the_document_that_places_it()
    {
        // The instance is built inside its user, so a level with a broken prop is broken (and its group skips it).
        var db = ContentKit.Database([("levels/d.yaml", "name: D\ncomponents: [CtTarget]\nchildren:\n  - prefab: prefabs/broken"), ("group.yaml", "type: CtGroup\nlevels: [levels/a, levels/d]"), .. Levels]);

        // The failure travels two steps: prefabs/broken breaks levels/d, and the group then drops
        // levels/d as it would a level with a fault of its own.
        Assert.Equal(["A"], db.LoadOrThrow<CtGroup>("group").levels.Select(l => l.name));
        // One error remains for the whole chain, at the line in the prefab that caused it;
        // levels/d gets no entry for having placed it.
        Assert.Equal([("prefabs/broken.yaml", 3)], db.loadErrors.Select(e => (e.file, e.line)));
    }

    [Fact]
    public void A_name_that_finds_nothing_is_the_error_of_the_document_that_wrote_it()
    {
        var db = ContentKit.Database([("group.yaml", "type: CtGroup\nlevels: [levels/a, levels/gone]"), .. Levels]);

        // Unlike a level that exists but is broken, a missing one stops the group from loading, so
        // this throws where the tests above get a shorter list.
        var ex = Assert.Throws<ContentException>(() => db.LoadOrThrow<CtGroup>("group"));

        Assert.Equal(("group.yaml", 2, "levels[1]"), (ex.errors[0].file, ex.errors[0].line, ex.errors[0].field));
        Assert.Contains("missing asset 'levels/gone'", ex.errors[0].message);
    }

    [Fact]
    public void Clearing_the_cache_forgets_the_reported_errors()
    {
        var db = ContentKit.Database([("group.yaml", "type: CtGroup\nlevels: [levels/b]"), .. Levels]);
        db.LoadOrThrow<CtGroup>("group");
        // Guards the test itself: without an error here, the empty list after ClearCache would
        // prove nothing.
        Assert.Single(db.loadErrors);

        db.ClearCache();

        Assert.Empty(db.loadErrors);
    }
}
