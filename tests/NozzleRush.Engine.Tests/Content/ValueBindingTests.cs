/*
 * Checks how YAML values turn into typed members of components and objects, from plain numbers to
 * references between objects. Probe wraps a fragment in a one-object document and returns the
 * CtProbe the loader built, and the Values theory reads one member of it at a time. Later tests
 * write whole documents where children, other files or "#" paths matter. In those paths the part
 * before the colon walks down by child names from the document's root, the part after it names a
 * component type, and an empty path means the root itself.
 */
using System.Numerics;

namespace NozzleRush.Engine.Tests.Content;

public sealed class ValueBindingTests
{
    /// <summary>
    /// The fragment follows "CtProbe:" on the same line, so it should be a flow mapping in braces.
    /// LoadOrThrow with a component type returns that component from the root object. Documents the
    /// fragment refers to go in more.
    /// </summary>
    private static CtProbe Probe(string fields, params (string file, string text)[] more)
    {
        var db = ContentKit.Database([("p.yaml", "name: P\ncomponents:\n  - CtProbe: " + fields + "\n"), .. more]);
        return db.LoadOrThrow<CtProbe>("p");
    }

    /// <summary>
    /// Each row is a member, its YAML and the expected value. An eight-digit colour ends in alpha,
    /// so "80" is 128 of 255. A mask sets one bit for each layer: Water is 4 and UI is 5, giving 16
    /// + 32 = 48, while Default is layer 0 and gives 1. Flags may be a list or one string with
    /// commas, and "~" gives null where two quotes give an empty string.
    /// </summary>
    public static TheoryData<string, string, object?> Values => new()
    {
        { "whole", "42", 42 },
        { "whole", "-7", -7 },
        { "number", "3", 3f },
        { "number", "2.5", 2.5f },
        { "precise", "1e-3", 0.001 },
        { "flag", "true", true },
        { "text", "'a: b'", "a: b" },
        { "text", "~", null },
        { "text", "''", "" },
        { "mode", "Run", CtMode.Run },
        { "sides", "[Left, Top]", CtSides.Left | CtSides.Top },
        { "sides", "'Left, Right'", CtSides.Left | CtSides.Right },
        { "v2", "[1, 2]", new Vector2(1, 2) },
        { "v3", "[1, 2.5, -3]", new Vector3(1, 2.5f, -3) },
        { "v4", "[1, 2, 3, 4]", new Vector4(1, 2, 3, 4) },
        { "turn", "[0, 90, 0]", Rotation.Euler(0, 90, 0) },
        { "tint", "'#ff000080'", new Color(1, 0, 0, 128 / 255f) },
        { "tint", "'#00ff00'", Color.green },
        { "tint", "[0, 0, 1]", Color.blue },
        { "tint", "[0, 0, 1, 0.5]", new Color(0, 0, 1, 0.5f) },
        { "area", "[1, 2, 10, 20]", new Rect(1, 2, 10, 20) },
        { "mask", "[Water, UI]", new LayerMask((1 << 4) | (1 << 5)) },
        { "mask", "Default", new LayerMask(1) },
        { "mask", "Everything", LayerMask.Everything },
        { "numbers", "[1, 2, 3]", new[] { 1, 2, 3 } },
        { "names", "[a, b]", new List<string> { "a", "b" } },
        { "weights", "{ a: 1, b: 0.5 }", new Dictionary<string, float> { ["a"] = 1f, ["b"] = 0.5f } },
        { "maybe", "5", 5 },
        { "maybe", "~", null },
        { "enabled", "false", false },
        { "hidden", "9", 9 },
        { "speed", "4", 4f },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Value_kinds_land_in_fields_and_properties(string field, string yaml, object? expected)
    {
        var probe = Probe($"{{ {field}: {yaml} }}");
        // Reading through BindableMember lets one theory cover fields and properties alike, by the
        // same names the documents use.
        var actual = BindableMember.Of(typeof(CtProbe))[field].Get(probe);
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Plain_classes_bind_field_by_field_and_a_one_list_class_may_be_written_as_its_list()
    {
        // The line breaks are replaced by spaces so that the fragment fits on the single line
        // Probe puts it on. onHit is written straight as a list, though the object holds that list
        // in its calls member.
        var probe = Probe("""
            {
              slot: { count: 2, label: two },
              slots: [{ count: 1 }, { label: b }],
              onHit: [{ target: "#:CtProbe", method: Hit }]
            }
            """.Replace("\n", " "));
        Assert.Equal((2, "two"), (probe.slot.count, probe.slot.label));
        // Fields left out keep their defaults: an empty label in the first slot and a count of 0
        // in the second.
        Assert.Equal([(1, ""), (0, "b")], probe.slots.Select(s => (s.count, s.label)));
        Assert.Single(probe.onHit.calls);
        Assert.Equal(("Hit", (Component)probe), (probe.onHit.calls[0].method, probe.onHit.calls[0].target!));
    }

    [Fact]
    public void A_scene_event_target_resolves_to_the_component_whose_method_runs_by_name()
    {
        var db = ContentKit.Database(("p.yaml", """
            name: Button
            components:
              - CtProbe: { onHit: [{ target: "#Door:CtTarget", method: Hit }, { target: "#Door:CtTarget", method: Trigger }] }
            children:
              - name: Door
                components: [CtTarget]
            """));
        var probe = db.LoadOrThrow<CtProbe>("p");
        // Each method is looked up on the target's run-time type, since target is held as a
        // Component and that type does not declare Hit or Trigger. Each runs once, and together
        // they leave hits at 11.
        foreach (var call in probe.onHit.calls)
            call.target!.GetType().GetMethod(call.method)!.Invoke(call.target, null);
        Assert.Equal(11, probe.transform.Find("Door")!.gameObject.GetComponent<CtTarget>()!.hits);
    }

    [Fact]
    public void Curves_take_keys_with_and_without_tangents()
    {
        // Two numbers are time and value, four add the two tangents, and a mapping names its
        // parts. All three forms may stand in one list.
        var probe = Probe("{ curve: [[0, 0], [1, 2, 4, 0], { time: 2, value: 1 }] }");
        Assert.Equal([new Keyframe(0, 0), new Keyframe(1, 2, 4, 0), new Keyframe(2, 1)], probe.curve.keys);
    }

    [Fact]
    public void Asset_and_template_paths_load_the_shared_cached_object()
    {
        // The type of the field decides what prefabs/t yields: template takes the object itself,
        // while targetTemplate and targets take its CtTarget component.
        var db = ContentKit.Database(
            ("p.yaml", "components:\n  - CtProbe: { material: materials/red, template: prefabs/t, targetTemplate: prefabs/t, targets: [prefabs/t, prefabs/t] }"),
            ("materials/red.yaml", "type: Material\ncolor: '#ff0000'\nfloats: { _Smoothness: 0.25 }"),
            ("prefabs/t.yaml", "name: T\ncomponents: [CtTarget]"));
        var probe = db.LoadOrThrow<CtProbe>("p");
        // Loaded after the probe, so getting the same object back shows that the cache kept what
        // the binding had loaded.
        var material = db.LoadOrThrow<Material>("materials/red");
        Assert.Same(material, probe.material);
        Assert.Equal(Color.red, material.color);
        Assert.Equal(0.25f, material.GetFloat("_Smoothness"));
        // The document has no name key, so the name comes from the file.
        Assert.Equal("red", material.name);
        var template = db.LoadOrThrow<GameObject>("prefabs/t");
        Assert.True(template.isTemplate);
        Assert.Same(template, probe.template);
        Assert.Same(template.GetComponent<CtTarget>(), probe.targetTemplate);
        Assert.All(probe.targets, t => Assert.Same(probe.targetTemplate, t));
    }

    [Fact]
    public void Object_references_resolve_inside_the_document_by_path_and_type()
    {
        // The same path gives the object, its transform or its component, depending on the field.
        // Hand's partner is "#:CtTarget" and finds the root's component, because an empty path
        // means the document's root and not the object that holds the reference. Root and Hand
        // point at each other, so both must exist before either reference can be set.
        var db = ContentKit.Database(("p.yaml", """
            name: Root
            components:
              - CtProbe:
                  other: "#Arm/Hand"
                  otherTransform: "#Arm"
                  otherTarget: "#Arm/Hand"
                  triggerable: "#Arm/Hand:CtTarget"
                  targets: ["#Arm/Hand", "#:CtTarget"]
                  slot: { target: "#Arm/Hand" }
              - CtTarget: { partner: "#Arm/Hand" }
            children:
              - name: Arm
                children:
                  - name: Hand
                    components:
                      - CtTarget: { partner: "#:CtTarget" }
            """));
        var probe = db.LoadOrThrow<CtProbe>("p");
        var root = probe.gameObject;
        var hand = root.transform.Find("Arm/Hand")!.gameObject;
        var handTarget = hand.GetComponent<CtTarget>()!;
        var rootTarget = root.GetComponent<CtTarget>()!;
        Assert.Same(hand, probe.other);
        Assert.Same(root.transform.Find("Arm"), probe.otherTransform);
        Assert.Same(handTarget, probe.otherTarget);
        Assert.Same(handTarget, probe.triggerable);
        Assert.Equal([handTarget, rootTarget], probe.targets);
        Assert.Same(hand.transform, probe.slot.target);
        Assert.Same(handTarget, rootTarget.partner);
        Assert.Same(rootTarget, handTarget.partner);
    }

    [Fact]
    public void Object_keys_set_name_tag_layer_active_and_the_local_transform()
    {
        // A layer may be given by name or by number, and a scale as one number for all axes or as
        // three.
        var db = ContentKit.Database(("p.yaml", """
            name: Crate
            tag: Loot
            layer: Water
            active: false
            position: [0, 0.5, 12]
            rotation: [0, 90, 0]
            scale: 2
            children:
              - { name: Lid, layer: 5, scale: [1, 0.1, 1] }
            """));
        var crate = db.LoadOrThrow<GameObject>("p");
        Assert.Equal(("Crate", "Loot", 4, false), (crate.name, crate.tag, crate.layer, crate.activeSelf));
        Assert.Equal(new Vector3(0, 0.5f, 12), crate.transform.localPosition);
        // Rotations are compared by the angle between them, since rounding can make the stored
        // parts differ slightly.
        Assert.True(Rotation.Angle(Rotation.Euler(0, 90, 0), crate.transform.localRotation) < 0.01f);
        Assert.Equal(new Vector3(2), crate.transform.localScale);
        var lid = crate.transform.GetChild(0).gameObject;
        Assert.Equal((Layers.UI, new Vector3(1, 0.1f, 1)), (lid.layer, lid.transform.localScale));
    }
}
