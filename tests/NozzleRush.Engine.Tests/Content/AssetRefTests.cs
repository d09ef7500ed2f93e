/*
 * Tests how AssetRef puts off loading: the onDemand list of a CtGroup is bound as paths, and a
 * level is built at its first Load or TryLoad. The tests that read documents each build their own
 * in-memory database from a group.yaml and the shared Levels, so no cached object or reported
 * error passes between them. A broken document is told when it is reached, against its own file,
 * while a path that cannot name a usable document already fails the load of the group.
 */
namespace NozzleRush.Engine.Tests.Content;

/// <summary>Paths bound now and loaded when first asked for: what loads when, and where each kind of fault is told.</summary>
public sealed class AssetRefTests
{
    private static readonly (string, string)[] Levels =
    [
        ("levels/a.yaml", "name: A\ncomponents: [CtTarget]"),
        ("levels/b.yaml", "name: B\ncomponents:\n  - CtTarget: { hits: lots }"),
        ("levels/c.yaml", "name: C\ncomponents: [CtTarget]"),
        ("materials/red.yaml", "type: Material\ncolor: [1, 0, 0]"),
        ("scenes/Play.yaml", "roots: []"),
    ];

    [Fact]
    public void Only_the_level_asked_for_is_built_once_and_a_broken_one_reports_its_own_file_when_reached()
    {
        var db = ContentKit.Database([("group.yaml", "type: CtGroup\nonDemand: [levels/a, levels/b, levels/c]"), .. Levels]);
        var group = db.LoadOrThrow<CtGroup>("group");

        Assert.Equal(["levels/a", "levels/b", "levels/c"], group.onDemand.Select(r => r.path));
        Assert.DoesNotContain(group.onDemand, r => r.isLoaded);

        // The last entry is loaded first, so the flags below (false, false, true) show that
        // reaching one entry does not build those before it.
        var c = group.onDemand[2].Load();
        Assert.Equal("C", c!.name);
        Assert.Same(c, group.onDemand[2].Load());
        Assert.Equal([false, false, true], group.onDemand.Select(r => r.isLoaded));
        Assert.Empty(db.loadErrors);

        // Asked without reporting: the error comes back; asked to load, it is reported once however often it is asked.
        Assert.False(group.onDemand[1].TryLoad(out _, out var error));
        Assert.Empty(db.loadErrors);
        // Column 23 is where 'lots' starts: four characters of indent and dash, ten for 'CtTarget:
        // ', two for '{ ' and six for 'hits: ' come before it.
        var expected = new ContentError("levels/b.yaml", 3, "components[0].CtTarget.hits", "expected a whole number, got 'lots'", 23);
        Assert.Equal([expected], error!.errors);
        Assert.Null(group.onDemand[1].Load());
        Assert.Null(group.onDemand[1].Load());
        Assert.Equal([expected], db.loadErrors);
        Assert.False(group.onDemand[1].isLoaded);
    }

    [Theory]
    [InlineData("levels/gone", "missing asset 'levels/gone'")]
    [InlineData("'#Kid'", "named by its content path, not by '#'")]
    [InlineData("../outside", "leaves the content folder")]
    [InlineData("scenes/Play", "is a scene")]
    [InlineData("[levels/a]", "expected the path of a CtTarget, got a list of 1")]
    public void A_path_that_cannot_name_a_document_is_the_error_of_the_group_at_its_place(string entry, string message)
    {
        var db = ContentKit.Database([("group.yaml", $"type: CtGroup\nonDemand: [levels/a, {entry}]"), .. Levels]);

        var ex = Assert.Throws<ContentException>(() => db.LoadOrThrow<CtGroup>("group"));

        var e = Assert.Single(ex.errors);
        // Where the second entry starts.
        Assert.Equal(("group.yaml", 2, "onDemand[1]", 22), (e.file, e.line, e.field, e.column));
        Assert.Contains(message, e.message);
    }

    [Fact]
    public void The_content_check_loads_each_path_as_what_was_asked_for()
    {
        var db = ContentKit.Database([("group.yaml", "type: CtGroup\nonDemand: [levels/a, materials/red, levels/b]"), .. Levels]);

        // Nothing is loaded beforehand, so the check itself has to follow the onDemand paths;
        // levels/a adds no error, which leaves the two counted below.
        var errors = db.CheckAll();

        // The material is the group's fault, at its entry; the broken level is listed once, against its own file.
        Assert.Contains(errors, e => (e.file, e.line, e.field, e.column) == ("group.yaml", 2, "onDemand[1]", 22) && e.message.Contains("is a Material, not a CtTarget", StringComparison.Ordinal));
        Assert.Single(errors, e => e.file == "levels/b.yaml");
        Assert.Equal(2, errors.Count);
    }

    [Fact]
    public void One_made_from_a_value_gives_that_value()
    {
        var target = GameObject.CreateTemplate("Made").AddComponent<CtTarget>();
        // The implicit conversion wraps a live component with no path or database behind it, so
        // isLoaded is true before any Load.
        AssetRef<CtTarget> made = target;

        Assert.True(made.isLoaded);
        Assert.Same(target, made.Load());
        Assert.True(made.TryLoad(out var value, out var error));
        Assert.Same(target, value);
        Assert.Null(error);
        Assert.Throws<ArgumentNullException>(() => AssetRef<CtTarget>.FromValue(null!));
    }
}
