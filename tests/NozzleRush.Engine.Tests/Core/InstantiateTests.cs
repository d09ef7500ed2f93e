/*
 * Checks what EngineObject.Instantiate copies, shares and remaps when it turns a template into a
 * live object. Each test builds a template with GameObject.CreateTemplate, fills in its components
 * or children, makes a copy, and compares the two. Gun carries fields of the kinds that copying
 * treats differently, with Slot as the nested data, and its counter tells when the copy woke.
 * Copies made after a scene has loaded wake inside the call, while those made by the scene's
 * builder wait for the build to finish.
 */
using System.Numerics;
using NozzleRush.Engine.Testing;

namespace NozzleRush.Engine.Tests.Core;

public sealed class InstantiateTests
{
    /// <summary>
    /// Plain nested data, used both as a single field and as an array element. The copy needs its
    /// own instance, with the Transform inside it remapped too.
    /// </summary>
    [Serializable]
    public sealed class Slot
    {
        public Transform? target;
        public int count;
    }

    /// <summary>
    /// Each field stands for one copying rule: it is set on the template and checked on the copy,
    /// so a new kind of field needs both steps.
    /// </summary>
    private sealed class Gun : Behaviour
    {
        public Transform? muzzle;           // inside the template
        public GameObject? world;           // outside it
        public Gun? self;
        public List<Transform> parts = [];
        public Slot slot = new();
        public Slot[] slots = [];
        public int[] numbers = [];
        public Material? material;          // an asset: shared, not copied
        /// <summary>
        /// The attribute makes a private field part of the copy: the template's 7 arrives in it.
        /// </summary>
        [SerializeField]
        private int secret;
        /// <summary>
        /// Left out of the copy although public: the template holds 9 and the copy keeps its
        /// default 0.
        /// </summary>
        [NonSerialized]
        public int skipped;

        public int Secret
        {
            get => secret;
            set => secret = value;
        }

        /// <summary>
        /// The template's value is 0, so the copy's 1 is exactly one wake of its own.
        /// </summary>
        public int awakeCount;

        protected override void Awake() => awakeCount++;
    }

    [Fact]
    public void References_inside_the_copy_are_remapped_and_outside_ones_kept()
    {
        using var game = new GameHarness();
        GameObject world = null!;
        game.LoadScene("s", () => world = new GameObject("world"));

        var template = GameObject.CreateTemplate("gun");
        var muzzle = new GameObject("muzzle", template.transform);
        muzzle.transform.localPosition = new Vector3(0, 0, 1);
        var gun = template.AddComponent<Gun>();
        var material = new Material();
        gun.muzzle = muzzle.transform;
        gun.world = world;
        gun.self = gun;
        gun.parts = [muzzle.transform, world.transform];
        gun.slot = new Slot { target = muzzle.transform, count = 3 };
        // Points at the template's root, so that remapping is tested for the root as well as for a
        // child.
        gun.slots = [new Slot { target = template.transform, count = 1 }];
        gun.numbers = [1, 2];
        gun.material = material;
        gun.Secret = 7;
        gun.skipped = 9;
        Assert.Equal(0, gun.awakeCount); // templates never wake

        // Passing a component copies its whole object and returns the matching component of the
        // copy; the position goes to the root.
        var copy = EngineObject.Instantiate(gun, new Vector3(5, 0, 0), Quaternion.Identity);
        var copyMuzzle = copy.transform.Find("muzzle")!;

        Assert.NotSame(gun, copy);
        Assert.Equal(1, copy.awakeCount);
        Assert.Same(copyMuzzle, copy.muzzle);
        Assert.Same(copy, copy.self);
        Assert.Same(world, copy.world);
        // A list can mix both cases: the first element is remapped, the second kept, and the order
        // stays.
        Assert.Equal([copyMuzzle, world.transform], copy.parts);
        Assert.NotSame(gun.slot, copy.slot);
        Assert.Same(copyMuzzle, copy.slot.target);
        Assert.Equal(3, copy.slot.count);
        Assert.Same(copy.transform, copy.slots[0].target);
        Assert.NotSame(gun.numbers, copy.numbers);
        Assert.Equal([1, 2], copy.numbers);
        Assert.Same(material, copy.material);
        Assert.Equal(7, copy.Secret);
        Assert.Equal(0, copy.skipped);
        // The root at (5, 0, 0) plus the child's local (0, 0, 1).
        Assert.Equal(new Vector3(5, 0, 1), copyMuzzle.position);
        Assert.False(copy.gameObject.isTemplate);
        Assert.Same(gun.muzzle, muzzle.transform); // the template is untouched
    }

    [Fact]
    public void Instances_made_while_a_scene_builds_wake_with_the_scene()
    {
        using var game = new GameHarness();
        var template = GameObject.CreateTemplate("gun");
        template.AddComponent<Gun>();
        Gun? copy = null;
        // Starts at -1, so a builder that did not run cannot pass for a count of 0.
        var awakeDuringBuild = -1;
        game.LoadScene("s", () =>
        {
            copy = EngineObject.Instantiate(template).GetComponent<Gun>();
            // Read inside the builder, because the copy has already woken when LoadScene returns.
            awakeDuringBuild = copy!.awakeCount;
        });
        Assert.Equal(0, awakeDuringBuild);
        Assert.Equal(1, copy!.awakeCount);
    }

    [Fact]
    public void Copy_keeps_active_flags_names_tags_layers_and_sibling_order()
    {
        using var game = new GameHarness();
        game.LoadScene("s", () => { });
        var template = GameObject.CreateTemplate("root");
        template.tag = "Enemy";
        template.layer = 8;
        foreach (var n in new[] { "a", "b", "c" })
            new GameObject(n, template.transform);
        // Switches off one child among three, so the copy must carry the flag per object and leave
        // the others on.
        template.transform.Find("b")!.gameObject.SetActive(false);

        var copy = EngineObject.Instantiate(template);
        Assert.Equal("root", copy.name);
        Assert.Equal("Enemy", copy.tag);
        Assert.Equal(8, copy.layer);
        Assert.Equal(["a", "b", "c"], Enumerable.Range(0, 3).Select(i => copy.transform.GetChild(i).gameObject.name));
        Assert.False(copy.transform.Find("b")!.gameObject.activeSelf);
        Assert.True(copy.transform.Find("c")!.gameObject.activeInHierarchy);
    }
}
