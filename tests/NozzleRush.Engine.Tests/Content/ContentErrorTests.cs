/*
 * Tests the errors a faulty document gives: which file, line and field they name, their order, and
 * how often they are logged. A table of small documents, each stored as p.yaml beside the shared
 * Library, is loaded with LoadOrThrow, and the first error of the ContentException is compared
 * with the row. The other tests cover several faults in one document, the quiet path where Load
 * returns null and logs, and templates that name each other in a loop.
 */
using System.Text.RegularExpressions;
namespace NozzleRush.Engine.Tests.Content;

public sealed class ContentErrorTests
{
    private static readonly (string, string)[] Library =
    [
        ("prefabs/good.yaml", "name: Good\ncomponents: [CtTarget]"),
        ("prefabs/broken.yaml", "name: Broken\ncomponents:\n  - CtTarget: { hits: lots }"),
        ("materials/red.yaml", "type: Material\ncolor: '#ff0000'"),
    ];

    [Theory]
    [InlineData("components:\n  - CtNope: {}", "p.yaml", 2, "components[0].CtNope", "unknown component type 'CtNope'")]
    [InlineData("components:\n  - CtTwin", "p.yaml", 2, "components[0].CtTwin", "component type 'CtTwin' is ambiguous")]
    [InlineData("components:\n  - CtProbe: { wole: 1 }", "p.yaml", 2, "components[0].CtProbe.wole", "unknown field 'wole' (CtProbe has ")]
    [InlineData("components:\n  - CtProbe:\n      flag: true\n      whole: 2.5", "p.yaml", 4, "components[0].CtProbe.whole", "expected a whole number, got '2.5'")]
    [InlineData("components:\n  - CtProbe: { mode: Sprint }", "p.yaml", 2, "components[0].CtProbe.mode", "expected one of Idle, Walk, Run, got 'Sprint'")]
    [InlineData("components:\n  - CtProbe: { v3: [1, 2] }", "p.yaml", 2, "components[0].CtProbe.v3", "expected a list of 3 numbers, got a list of 2")]
    [InlineData("components:\n  - CtProbe: { mask: [Water, Lava] }", "p.yaml", 2, "components[0].CtProbe.mask", "unknown layer 'Lava'")]
    [InlineData("components:\n  - CtProbe: { speed: -1 }", "p.yaml", 2, "components[0].CtProbe.speed", "CtProbe.speed refused the value: speed cannot be negative")]
    [InlineData("components:\n  - CtProbe: { curve: [[0, 0], [0, 1]] }", "p.yaml", 2, "components[0].CtProbe.curve[1]", "increasing times")]
    [InlineData("components:\n  - CtProbe: { material: materials/none }", "p.yaml", 2, "components[0].CtProbe.material", "missing asset 'materials/none'")]
    [InlineData("components:\n  - CtProbe: { material: prefabs/good }", "p.yaml", 2, "components[0].CtProbe.material", "'prefabs/good' is a template, not a Material")]
    [InlineData("components:\n  - CtProbe: { otherTarget: materials/red }", "p.yaml", 2, "components[0].CtProbe.otherTarget", "'materials/red' is a Material, not a CtTarget")]
    [InlineData("children: [{ name: Arm }]\ncomponents:\n  - CtProbe: { other: '#Arm/Leg' }", "p.yaml", 3, "components[0].CtProbe.other", "broken reference '#Arm/Leg': 'Arm' has no child 'Leg'")]
    [InlineData("components:\n  - CtProbe: { otherTarget: '#:CtProbe' }", "p.yaml", 2, "components[0].CtProbe.otherTarget", "broken reference '#:CtProbe': CtProbe is not a CtTarget")]
    [InlineData("components:\n  - CtProbe: { otherTarget: '#' }", "p.yaml", 2, "components[0].CtProbe.otherTarget", "broken reference '#': 'GameObject' has no CtTarget")]
    [InlineData("name: P\nchildren:\n  - prefab: prefabs/broken", "prefabs/broken.yaml", 3, "components[0].CtTarget.hits", "expected a whole number, got 'lots'")]
    [InlineData("children:\n  - prefab: prefabs/gone", "p.yaml", 2, "children[0].prefab", "missing asset 'prefabs/gone'")]
    [InlineData("children:\n  - name: A\n    set: { CtTarget: { hits: 1 } }", "p.yaml", 3, "children[0].set", "this object has no 'prefab'")]
    [InlineData("children:\n  - prefab: prefabs/good\n    set: { CtProbe: { whole: 1 } }", "p.yaml", 3, "children[0].set.CtProbe", "has no CtProbe to override")]
    [InlineData("nmae: P", "p.yaml", 1, "nmae", "unknown key 'nmae'")]
    [InlineData("name: P\nlayer: Lava", "p.yaml", 2, "layer", "unknown layer 'Lava'")]
    [InlineData("name: [P\ncomponents: []", "p.yaml", 1, "", "YAML syntax error")]
    [InlineData("name: P\nname: Q", "p.yaml", 2, "", "YAML syntax error")]
    [InlineData("type: CtNothing\nid: x", "p.yaml", 1, "type", "unknown asset type 'CtNothing'")]
    public void Each_error_names_file_line_and_field(string document, string file, int line, string field, string message)
    {
        var db = ContentKit.Database([("p.yaml", document), .. Library]);
        // Asking for object sets no expected type, so a row fails for the fault in its document
        // and not for being a template or an asset.
        var ex = Assert.Throws<ContentException>(() => db.LoadOrThrow<object>("p"));
        var error = ex.errors[0];
        Assert.Equal((file, line, field), (error.file, error.line, error.field));
        // Only a part is compared, because some messages go on with details such as the list of
        // known fields or the text of the exception a property setter threw.
        Assert.Contains(message, error.message);
        // The column follows where the value is known.
        Assert.Matches($@"^{Regex.Escape(file)}:{line}(:{error.column})?: ", ex.Message);
    }

    [Fact]
    public void Every_error_of_a_document_is_reported_in_document_order()
    {
        // The faults are of different kinds (bad value, unknown field, unknown component, short
        // vector), and the first two share a line. Reporting them grouped by kind would break the
        // order expected below.
        var db = ContentKit.Database(("p.yaml", """
            name: P
            components:
              - CtProbe: { whole: x, wole: 1 }
              - CtNope
            children:
              - { name: C, position: [1] }
            """));
        var ex = Assert.Throws<ContentException>(() => db.LoadOrThrow<GameObject>("p"));
        // The list is compared whole, so a fault that stopped the reading early, or one reported
        // twice, would fail here as well.
        Assert.Equal(
            ["components[0].CtProbe.whole", "components[0].CtProbe.wole", "components[1].CtNope", "children[0].position"],
            ex.errors.Select(e => e.field));
    }

    [Fact]
    public void A_broken_document_loads_as_nothing_and_is_logged_once()
    {
        // The level is sound except for the prefab it places, so the log line must name
        // prefabs/broken.yaml although levels/l1 was asked for.
        var db = ContentKit.Database([("levels/l1.yaml", "name: L1\nchildren:\n  - prefab: prefabs/broken"), .. Library]);
        var logged = new List<string>();
        db.logger!.messageReceived += (m, _, t) => logged.Add($"{t}: {m}");

        Assert.Null(db.Load<GameObject>("levels/l1"));
        // The second request must return null again without adding a second line to the log.
        Assert.Null(db.Load<GameObject>("levels/l1"));
        Assert.Equal(["Error: Content: prefabs/broken.yaml:3:23: components[0].CtTarget.hits: expected a whole number, got 'lots'"], logged);
        // The rest of the content is unaffected.
        Assert.NotNull(db.Load<GameObject>("prefabs/good"));
    }

    [Fact]
    public void A_template_that_refers_to_itself_through_fields_is_an_error_not_a_hang()
    {
        // Loading a starts b, which asks for a while a is still being built. That second request
        // has to be recognised as a loop, or the two would load each other without end.
        var db = ContentKit.Database(
            ("a.yaml", "components:\n  - CtProbe: { template: b }"),
            ("b.yaml", "components:\n  - CtProbe: { template: a }"));
        // b is broken by the cycle, so a goes without it; the check names the loop where it closes.
        Assert.Null(db.LoadOrThrow<GameObject>("a").GetComponent<CtProbe>()!.template);
        Assert.Contains(db.CheckAll(), e => e.file == "b.yaml" && e.line == 2 && e.message.Contains("refers back to itself (a → b → a)"));
    }
}
