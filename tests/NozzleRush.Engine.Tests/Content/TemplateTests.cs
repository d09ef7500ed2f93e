/*
 * Checks how prefab documents become objects: as instances with overrides, as copies made by
 * Instantiate, and as values inside other asset documents. Most tests add their own document to
 * the shared Library, load it, and compare references by identity, because the main rule is which
 * object a "#" path ends at. A path belongs to the document it is written in: in a template it
 * starts at the instance, and in an outer document at that document's root. Materials and loaded
 * templates are shared, while instances have objects of their own.
 */
using System.Numerics;
using NozzleRush.Engine.Testing;

namespace NozzleRush.Engine.Tests.Content;

public sealed class TemplateTests
{
    /// <summary>
    /// The numbers differ at each level so that a result shows where it came from: gem has hits 1,
    /// gem-box sets 2 on its nested gem, and whole is 5 until a test overrides it. Changing one
    /// changes the expected values below.
    /// </summary>
    private static readonly (string, string)[] Library =
    [
        ("prefabs/gem.yaml", """
            name: Gem
            components:
              - CtTarget: { hits: 1 }
            """),
        ("prefabs/gem-box.yaml", """
            name: GemBox
            tag: Box
            position: [0, 1, 0]
            components:
              - CtProbe: { whole: 5, material: materials/red, other: "#Lid", targets: ["#Gem1"], slot: { target: "#Gem1" } }
            children:
              - name: Lid
                active: false
              - prefab: prefabs/gem
                name: Gem1
                set: { CtTarget: { hits: 2 } }
            """),
        ("materials/red.yaml", "type: Material\ncolor: '#ff0000'"),
    ];

    [Fact]
    public void Instances_take_overrides_nest_templates_and_keep_their_references_inside_themselves()
    {
        // Box uses every kind of change at once, while the second instance has none and serves as
        // the control. "Gem1:CtTarget" picks a component on a child of the instance. Its partner
        // is written in this document, so the path needs "#Box/Gem1", where the template itself
        // says "#Gem1".
        var db = ContentKit.Database([.. Library, ("levels/l1.yaml", """
            name: L1
            components:
              - CtProbe: { other: "#Box/Lid" }
            children:
              - prefab: prefabs/gem-box
                name: Box
                position: [3, 0, 0]
                set:
                  CtProbe: { whole: 9 }
                  "Gem1:CtTarget": { partner: "#Box/Gem1" }
                components: [CtTarget]
                children: [{ name: Extra }]
              - prefab: prefabs/gem-box
            """)]);
        var level = db.LoadOrThrow<GameObject>("levels/l1");
        var box = level.transform.Find("Box")!;
        // Without a name of its own, an instance keeps the one from the template.
        var plain = level.transform.Find("GemBox")!;

        var boxProbe = box.GetComponent<CtProbe>()!;
        var boxGem = box.Find("Gem1")!.GetComponent<CtTarget>()!;
        Assert.Equal(9, boxProbe.whole);
        Assert.Equal(new Vector3(3, 0, 0), box.localPosition);
        Assert.Equal("Box", box.gameObject.tag);
        Assert.Same(box.Find("Lid")!.gameObject, boxProbe.other);
        Assert.Equal([boxGem], boxProbe.targets);
        Assert.Same(boxGem.transform, boxProbe.slot.target);
        // The 2 comes from gem-box. The level sets partner on the same component, and that must
        // not reset hits to the 1 in gem.
        Assert.Equal(2, boxGem.hits);
        Assert.Same(boxGem, boxGem.partner);
        Assert.NotNull(box.GetComponent<CtTarget>());
        Assert.NotNull(box.Find("Extra"));

        var plainProbe = plain.GetComponent<CtProbe>()!;
        // The overrides on Box must not reach the template or the other instance, so the
        // template's values are still here.
        Assert.Equal(5, plainProbe.whole);
        Assert.Equal(new Vector3(0, 1, 0), plain.localPosition);
        Assert.Same(plain.Find("Lid")!.gameObject, plainProbe.other);
        Assert.Same(plain.Find("Gem1")!.GetComponent<CtTarget>(), plainProbe.targets[0]);
        Assert.Null(plain.Find("Gem1")!.GetComponent<CtTarget>()!.partner);
        // Both instances hold the same material object, unlike Lid and Gem1, which exist once for
        // each instance.
        Assert.Same(plainProbe.material, boxProbe.material);

        Assert.Same(box.Find("Lid")!.gameObject, level.GetComponent<CtProbe>()!.other);
    }

    /// <summary>
    /// The template points other at Lid, so a result of "Lid" would mean the override was lost. An
    /// explicit "~" clears the reference, and "#Box" gives the root of the instance.
    /// </summary>
    [Theory]
    [InlineData("~", null)]
    [InlineData("\"#Box\"", "Box")]
    [InlineData("\"#Box/Gem1\"", "Gem1")]
    public void An_override_replaces_the_templates_own_reference(string value, string? expected)
    {
        // With two dollar signs only double braces insert a value, which leaves single braces free
        // for the YAML.
        var db = ContentKit.Database([.. Library, ("l.yaml", $$"""
            children:
              - prefab: prefabs/gem-box
                name: Box
                set: { CtProbe: { other: {{value}} } }
            """)]);
        var probe = db.LoadOrThrow<GameObject>("l").transform.Find("Box")!.GetComponent<CtProbe>()!;
        Assert.Equal(expected, probe.other?.name);
    }

    [Fact]
    public void Instantiate_of_a_loaded_template_equals_an_instance_built_from_the_document()
    {
        // The game gets the same store but loads through the database that Install sets up, so
        // built and template come from separate loads of one document.
        var db = ContentKit.Database([.. Library, ("scenes/S.yaml", "roots:\n  - prefab: prefabs/gem-box\n  - { name: Other }")]);
        using var game = new GameHarness();
        AssetDatabase.Install(game.runtime, db.store, typeof(ContentKit).Assembly);
        game.LoadScene("S");
        var built = game.runtime.ActiveScene.GetRootGameObjects()[0];

        var template = db.LoadOrThrow<GameObject>("prefabs/gem-box");
        var copy = EngineObject.Instantiate(template);

        // Separately built trees have no objects in common, so they are compared by their
        // descriptions. The check for "other=#Lid" makes sure that the description includes
        // references, without which equal texts would prove less.
        Assert.Equal(ContentKit.Describe(template), ContentKit.Describe(built));
        Assert.Equal(ContentKit.Describe(built), ContentKit.Describe(copy));
        Assert.Contains("other=#Lid", ContentKit.Describe(copy));
        // A copy must point at its own Lid and not at the template's, though it goes on sharing
        // the template's material.
        Assert.Same(copy.transform.Find("Lid")!.gameObject, copy.GetComponent<CtProbe>()!.other);
        Assert.Same(template.GetComponent<CtProbe>()!.material, copy.GetComponent<CtProbe>()!.material);
    }

    [Fact]
    public void Asset_documents_bind_into_any_asset_type_with_templates_materials_and_plain_lists()
    {
        // One path, prefabs/gem, fills fields of different types: model takes the object, while
        // level and levels take its CtTarget component. The second part leaves out its label and
        // keeps the empty default.
        var db = ContentKit.Database([.. Library,
            ("skins/red.yaml", "type: CtSkin\nid: skin007\nmodel: prefabs/gem\nhoseMaterial: materials/red\nlevel: prefabs/gem\nparts: [{ count: 1, label: hose }, { count: 2 }]"),
            ("groups/main.yaml", "type: CtGroup\nlevels: [prefabs/gem, prefabs/gem]\nskin: skins/red"),
            ("icons/red.pic", "64x32")]);
        var group = db.LoadOrThrow<CtGroup>("groups/main");
        var skin = db.LoadOrThrow<CtSkin>("skins/red");
        var gem = db.LoadOrThrow<GameObject>("prefabs/gem");
        Assert.Same(skin, group.skin);
        // The skin gives no name, so it takes the last part of its path.
        Assert.Equal(("skin007", "red", "skins/red"), (skin.id, skin.name, skin.path));
        Assert.Same(gem, skin.model);
        Assert.Same(gem.GetComponent<CtTarget>(), skin.level);
        Assert.Equal([gem.GetComponent<CtTarget>()!, gem.GetComponent<CtTarget>()!], group.levels);
        Assert.Equal([(1, "hose"), (2, "")], skin.parts.Select(p => (p.count, p.label)));
        Assert.Same(db.LoadOrThrow<Material>("materials/red"), skin.hoseMaterial);

        var picture = db.LoadOrThrow<CtPicture>("icons/red");
        Assert.Equal((64, 32, "icons/red"), (picture.width, picture.height, picture.path));
    }

    [Fact]
    public void A_registered_loader_replaces_the_one_found_by_reflection_and_its_errors_fail_the_load()
    {
        var db = ContentKit.Database(("icons/a.pic", "64x32"), ("icons/bad.pic", "wide"));
        db.RegisterLoader(new DoublingPictureLoader());
        // Twice the 64 in the file, which shows that the registered loader ran.
        Assert.Equal(128, db.LoadOrThrow<CtPicture>("icons/a").width);
        var ex = Assert.Throws<ContentException>(() => db.LoadOrThrow<CtPicture>("icons/bad"));
        Assert.Equal("icons/bad.pic:1: not a number: wide", ex.errors[0].ToString());
    }

    /// <summary>
    /// Its doubled width tells it apart from the loader that is used when none is registered.
    /// </summary>
    private sealed class DoublingPictureLoader : AssetLoader<CtPicture>
    {
        public override IReadOnlyList<string> extensions => [".pic"];

        protected override CtPicture LoadAsset(AssetLoadContext context)
        {
            var text = context.ReadText().Split('x')[0];
            // Error records the problem and returns, so the method goes on with w at 0 and hands
            // back a picture. The load still fails, because LoadOrThrow throws when errors were
            // recorded.
            if (!int.TryParse(text, out var w))
                context.Error("not a number: " + text);
            return new CtPicture { width = w * 2 };
        }
    }
}
