/*
 * Tests DocumentReadAhead, which parses documents before they are asked for and follows the paths
 * they name. A callback sees each name found and answers Next, Last or Skip; the parsed documents
 * then wait until Take hands them over by key, file and text. Most tests use RunHere, which has
 * finished when it returns, so order and counts are exact. Start works in the background, so its
 * test waits for the count before taking anything. The last test checks that a read-ahead changes
 * nothing in what a database builds or reports.
 */
namespace NozzleRush.Engine.Tests.Content;

public sealed class DocumentReadAheadTests
{
    // A tree of templates: the box names the gem (twice) and a material; the gem names its own material.
    private static readonly (string file, string text)[] Library =
    [
        ("prefabs/gem-box.yaml", """
            name: GemBox
            components:
              - CtProbe: { material: materials/red, other: "#Lid" }
            children:
              - name: Lid
              - prefab: prefabs/gem
              - prefab: prefabs/gem
                set: { CtTarget: { hits: 2 } }
            """),
        ("prefabs/gem.yaml", "name: Gem\ncomponents:\n  - CtTarget: { hits: 1 }\n  - CtProbe: { material: materials/blue }"),
        ("materials/red.yaml", "type: Material\ncolor: '#ff0000'"),
        ("materials/blue.yaml", "type: Material\ncolor: '#0000ff'"),
        ("prefabs/broken.yaml", "name: Broken\ncomponents: [CtTarget\n"),
    ];

    private static MemoryContentStore Store(params (string file, string text)[] extra) => new([.. Library, .. extra]);

    /// <summary>
    /// Take compares texts, so tests pass the very text the store was given; a file that is not in
    /// Library makes First throw.
    /// </summary>
    private static string TextOf(string file) => Library.First(d => d.file == file).text;

    [Fact]
    public void Reads_depth_first_in_document_order_and_last_ones_after_everything_else()
    {
        var order = new List<string>();
        // Index and count cover the paths one document names, repeats included: the box has red,
        // gem and gem, so 3. '#Lid' points inside the tree and is not counted.
        var readAhead = DocumentReadAhead.RunHere(Store(), ["prefabs/gem-box"], (from, named, index, count) =>
        {
            order.Add($"{from}>{named}#{index}/{count}");
            return named == "materials/red" ? ReadAheadStep.Last : ReadAheadStep.Next;
        });

        // The gem is named twice but read once; the red material, though named first, waits for the gem's blue one.
        Assert.Equal(
        [
            "prefabs/gem-box>materials/red#0/3", "prefabs/gem-box>prefabs/gem#1/3", "prefabs/gem-box>prefabs/gem#2/3",
            "prefabs/gem>materials/blue#0/1",
        ], order);
        // Four documents were parsed and not yet taken: the box, the gem and the two materials.
        // The second mention of the gem adds none.
        Assert.Equal(4, readAhead.waiting);
    }

    [Fact]
    public void Names_the_component_and_asset_types_of_what_it_reads_in_reading_order()
    {
        var types = new List<string>();
        DocumentReadAhead.RunHere(Store(("prefabs/plain.yaml", "name: Plain\ncomponents: [CtTarget]\nchildren:\n  - prefab: prefabs/gem-box")),
            ["prefabs/plain"], (_, _, _, _) => ReadAheadStep.Next, types.Add);

        // Reading goes plain (CtTarget), box (CtProbe), red (Material), gem (CtTarget, CtProbe),
        // blue (Material). A type is told again for each document that uses it, but the gem, named
        // twice, tells its types once.
        Assert.Equal(["CtTarget", "CtProbe", "Material", "CtTarget", "CtProbe", "Material"], types);
    }

    /// <summary>
    /// The root is read whatever the callback answers, so Skip still leaves one document. Last only
    /// delays: the gem's material is read all the same. A root that is missing or has a syntax
    /// error leaves nothing waiting and does not throw.
    /// </summary>
    [Theory]
    [InlineData("prefabs/gem-box", "Next", new[] { "prefabs/gem-box.yaml", "prefabs/gem.yaml", "materials/red.yaml", "materials/blue.yaml" })]
    [InlineData("prefabs/gem-box", "Skip", new[] { "prefabs/gem-box.yaml" })]
    [InlineData("prefabs/gem", "Last", new[] { "prefabs/gem.yaml", "materials/blue.yaml" })]
    [InlineData("prefabs/broken", "Next", new string[0])]
    [InlineData("prefabs/none", "Next", new string[0])]
    public void Hands_over_what_it_parsed_once_and_only_for_the_same_text(string root, string step, string[] read)
    {
        var readAhead = DocumentReadAhead.RunHere(Store(), [root], (_, _, _, _) => Enum.Parse<ReadAheadStep>(step));

        Assert.Equal(read.Length, readAhead.waiting);
        foreach (var file in read)
        {
            var key = file[..^".yaml".Length];
            // A text that differs from the one parsed must be refused, even by an added comment,
            // or a load could be given a stale document.
            Assert.Null(readAhead.Take(key, file, TextOf(file) + "\n# edited since"));
        }
        // A fresh run, so the takes below do not depend on what the refused ones did to the first.
        readAhead = DocumentReadAhead.RunHere(Store(), [root], (_, _, _, _) => Enum.Parse<ReadAheadStep>(step));
        foreach (var file in read)
        {
            var key = file[..^".yaml".Length];
            var doc = readAhead.Take(key, file, TextOf(file));
            Assert.NotNull(doc);
            Assert.Equal(key, doc.path);
            // A document is handed over once; a second request for the same text gets null.
            Assert.Null(readAhead.Take(key, file, TextOf(file)));
        }
        Assert.Equal(0, readAhead.waiting);
    }

    [Fact]
    public void Reads_on_a_worker_and_a_stop_drops_what_nobody_took()
    {
        var readAhead = DocumentReadAhead.Start(Store(), ["prefabs/gem-box"], (_, _, _, _) => ReadAheadStep.Next);
        // The worker may not have started yet, so the test waits until all four documents are
        // parsed, and fails after ten seconds instead of hanging.
        Assert.True(SpinWait.SpinUntil(() => readAhead.waiting == 4, TimeSpan.FromSeconds(10)));
        Assert.NotNull(readAhead.Take("prefabs/gem", "prefabs/gem.yaml", TextOf("prefabs/gem.yaml")));

        readAhead.Stop();
        // Three documents were still waiting after the gem was taken; Stop drops them, so the
        // material below can no longer be had.
        Assert.Equal(0, readAhead.waiting);
        Assert.Null(readAhead.Take("materials/red", "materials/red.yaml", TextOf("materials/red.yaml")));
    }

    /// <summary>
    /// The rows that count as paths have lower-case names with a slash between them; digits, '-'
    /// and '.' may appear. Plain names such as Gem, '#' references, colours, spaces, a leading '..'
    /// or '/' and a trailing slash do not.
    /// </summary>
    [Theory]
    [InlineData("a/b", true)]
    [InlineData("prefabs/gem", true)]
    [InlineData("levels/level10", true)]
    [InlineData("sounds/suck-loop.v2", true)]
    [InlineData("Gem", false)]
    [InlineData("#UI/TipLayer/Tip:Text", false)]
    [InlineData("#Lid", false)]
    [InlineData("a b/c", false)]
    [InlineData("../outside/x", false)]
    [InlineData("/root/x", false)]
    [InlineData("folder/", false)]
    [InlineData("#ff0000", false)]
    public void Takes_as_references_only_what_looks_like_a_content_path(string value, bool reference) =>
        Assert.Equal(reference, DocumentReadAhead.LooksLikePath(value));

    [Fact]
    public void Loads_with_a_read_ahead_build_and_report_exactly_what_they_do_without()
    {
        var extra = ("levels/l1.yaml", "name: L1\nchildren:\n  - prefab: prefabs/gem-box\n  - prefab: prefabs/broken");
        // The two databases share neither store nor cache, so the read-ahead is the only
        // difference between them.
        var plain = new AssetDatabase(Store(extra), typeof(ContentKit).Assembly) { logger = new Logger { consoleEnabled = false } };
        var ahead = new AssetDatabase(Store(extra), typeof(ContentKit).Assembly) { logger = new Logger { consoleEnabled = false } };
        ahead.ReadAhead(["levels/l1"], (_, _, _, _) => ReadAheadStep.Next);
        // Let the worker finish or not: either way the loads must agree.
        Thread.Sleep(20);

        Assert.True(plain.TryLoad<GameObject>("prefabs/gem-box", out var expected, out _));
        Assert.True(ahead.TryLoad<GameObject>("prefabs/gem-box", out var got, out _));
        // The two loads make separate objects, so they are compared by their described text and
        // not by reference.
        Assert.Equal(ContentKit.Describe(expected!), ContentKit.Describe(got!));
        Assert.False(plain.TryLoad<GameObject>("levels/l1", out _, out var expectedError));
        Assert.False(ahead.TryLoad<GameObject>("levels/l1", out _, out var error));
        // levels/l1 places prefabs/broken, whose text does not parse; the failed read-ahead must
        // leave the load to report the same message as without it.
        Assert.Equal(expectedError!.Message, error!.Message);
        ahead.EndReadAhead();
    }
}
