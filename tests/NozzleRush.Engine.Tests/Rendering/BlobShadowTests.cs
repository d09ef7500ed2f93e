/*
 * Builds small scenes of cubes in a headless runtime, collects the blob shadows once and checks
 * their number, radius, darkness and centre. Single cubes cover the rules on height, size and
 * nearness to the eye, a crowd covers the count, and a figure covers grouping. Expected values are
 * written in terms of the constants of the code under test, so tuning those mostly moves the
 * expectations along. Cubes are made only while the runtime is entered.
 */
using System.Numerics;

namespace NozzleRush.Engine.Tests.Rendering;

/// <summary>Which renderers get a blob shadow, how wide and how dark, from a small scene of cubes.</summary>
public sealed class BlobShadowTests
{
    private const float Strength = 0.5f;

    // The floor sits above zero so that heights are measured from it, not from the origin.
    private const float Floor = 1f;

    private static readonly Vector3 Eye = new(0, Floor + 2.5f, 0);

    /// <summary>
    /// The parent is set first and the position is then given in world space. The size is a local
    /// scale, so it is the true size only under an unscaled parent.
    /// </summary>
    private static MeshRenderer Cube(Vector3 at, Vector3 size, Transform? parent = null)
    {
        var cube = Primitives.CreatePrimitive(PrimitiveType.Cube);
        cube.transform.SetParent(parent, false);
        cube.transform.position = at;
        cube.transform.localScale = size;
        return cube.GetComponent<MeshRenderer>()!;
    }

    /// <summary>
    /// Collects with a new collector each time, so no result depends on an earlier call. The mask
    /// ~0 lets in every layer.
    /// </summary>
    private static List<BlobShadow> Blobs(Runtime runtime) =>
        [.. new BlobShadows().Collect(RenderRegistry.For(runtime).Renderers, ~0, Floor, Strength, Eye)];

    private static Runtime NewRuntime()
    {
        var runtime = new Runtime(new RuntimeOptions { logToConsole = false });
        // An error or exception in the log throws, so a scene that logs one does not pass
        // unnoticed.
        runtime.Logger.messageReceived += (m, _, t) =>
        {
            if (t is LogType.Error or LogType.Exception)
                throw new Xunit.Sdk.XunitException("logged: " + m);
        };
        return runtime;
    }

    public enum Caster { Prop, RaisedProp, HighProp, Sunk, Wide, Tall, Deep, Hidden, AtTheEye, NearTheEye }

    [Theory]
    [InlineData(Caster.Prop, 0.5f * BlobShadows.Spread, Strength)]
    [InlineData(Caster.RaisedProp, 0.5f * BlobShadows.Spread, Strength * 0.5f)] // halfway up the fade
    [InlineData(Caster.HighProp, 0f, 0f)]
    [InlineData(Caster.Sunk, 0f, 0f)] // its bottom below the floor: part of the floor or under it
    [InlineData(Caster.Wide, 0f, 0f)] // scenery, by each of its sizes
    [InlineData(Caster.Tall, 0f, 0f)]
    [InlineData(Caster.Deep, 0f, 0f)]
    [InlineData(Caster.Hidden, 0f, 0f)]
    [InlineData(Caster.AtTheEye, 0f, 0f)]
    [InlineData(Caster.NearTheEye, 0.5f * BlobShadows.Spread, Strength * 0.5f)] // halfway through the near fade
    public void A_small_object_on_the_floor_casts_a_blob_its_width_fading_with_height_and_near_the_eye(Caster caster, float radius, float alpha)
    {
        using var runtime = NewRuntime();
        using var scope = runtime.Enter();
        // Twelve ahead is beyond the near fade, so only height and size matter for the casters
        // placed here.
        var ahead = new Vector3(1, Floor, 12);
        var one = Vector3.One;
        // Just over the largest caster, standing on the floor.
        var big = BlobShadows.MaxCasterSize + 0.1f;
        // Height is that of the cube's underside: a unit cube centred 0.5 up stands on the floor,
        // at 0.4 it reaches 0.1 below, and at 0.6 plus the fade height it hangs 0.1 above the end
        // of the fade. The near case is halfway through its fade by distance along the floor; the
        // eye's height must not count, or the alpha would not be half.
        var r = caster switch
        {
            Caster.Prop => Cube(ahead + new Vector3(0, 0.5f, 0), one),
            Caster.RaisedProp => Cube(ahead + new Vector3(0, 0.5f + BlobShadows.FadeHeight / 2, 0), one),
            Caster.HighProp => Cube(ahead + new Vector3(0, 0.6f + BlobShadows.FadeHeight, 0), one),
            Caster.Sunk => Cube(ahead + new Vector3(0, 0.4f, 0), one),
            Caster.Wide => Cube(ahead + new Vector3(0, 0.5f, 0), new Vector3(big, 1, 1)),
            Caster.Tall => Cube(ahead + new Vector3(0, big / 2, 0), new Vector3(1, big, 1)),
            Caster.Deep => Cube(ahead + new Vector3(0, 0.5f, 0), new Vector3(1, 1, big)),
            Caster.Hidden => Cube(ahead + new Vector3(0, 0.5f, 0), one),
            Caster.AtTheEye => Cube(new Vector3(0, Floor + 0.5f, 1), one),
            _ => Cube(new Vector3(0, Floor + 0.5f, (BlobShadows.NearFadeStart + BlobShadows.NearFadeEnd) / 2), one),
        };
        if (caster == Caster.Hidden)
            r.shadowCastingMode = ShadowCastingMode.Off;

        var blobs = Blobs(runtime);
        // A radius of zero in the data stands for no blob at all, not for a blob of no size.
        if (radius == 0f)
        {
            Assert.Empty(blobs);
            return;
        }
        var blob = Assert.Single(blobs);
        Assert.Equal(radius, blob.radius, 3);
        Assert.Equal(alpha, blob.alpha, 3);
        // The blob lies just above the floor straight below the caster, whatever the caster's own
        // height.
        Assert.Equal(new Vector3(r.transform.position.X, Floor + BlobShadows.Lift, r.transform.position.Z), blob.centre);
    }

    [Fact]
    public void A_crowd_of_props_gets_a_blob_each()
    {
        using var runtime = NewRuntime();
        using var scope = runtime.Enter();
        // Rows of 20 by integer division give 15 rows, one unit apart, each cube resting on the
        // floor.
        for (var i = 0; i < 300; i++)
            Cube(new Vector3(i % 20 - 10, Floor + 0.2f, 10 + i / 20), new Vector3(0.4f, 0.4f, 0.4f));
        Assert.Equal(300, Blobs(runtime).Count);
    }

    [Fact]
    public void A_group_casts_one_blob_over_all_its_parts_until_it_is_switched_off()
    {
        using var runtime = NewRuntime();
        using var scope = runtime.Enter();
        var figure = new GameObject("Figure");
        figure.transform.position = new Vector3(0, Floor, 12);
        Cube(new Vector3(-0.5f, Floor + 0.5f, 12), new Vector3(0.4f, 1, 0.4f), figure.transform);
        Cube(new Vector3(0.5f, Floor + 0.5f, 12), new Vector3(0.4f, 1, 0.4f), figure.transform);
        Cube(new Vector3(0, Floor + 1.5f, 12), new Vector3(0.6f, 1, 0.4f), figure.transform);
        // A hat switched off when the group starts still belongs to the figure once it is switched on.
        var hat = Cube(new Vector3(0, Floor + 2.2f, 12), new Vector3(0.3f, 0.3f, 0.3f), figure.transform);
        hat.gameObject.SetActive(false);
        Cube(new Vector3(4, Floor + 0.5f, 12), Vector3.One); // a prop beside it keeps its own
        var group = figure.AddComponent<BlobShadowGroup>();
        // Two legs, the body and the hat, which counts although it is inactive.
        Assert.Equal(4, group.Members.Count);
        hat.gameObject.SetActive(true);

        var blobs = Blobs(runtime);
        Assert.Equal(2, blobs.Count);
        // The figure is centred on x = 0 and the prop on x = 4, so this picks the figure's blob.
        var whole = Assert.Single(blobs, b => b.centre.X < 2f);
        // From the left leg's outer edge to the right leg's: 1.4 across.
        Assert.Equal(0.7f * BlobShadows.Spread, whole.radius, 3);
        Assert.Equal(0f, whole.centre.X, 3);
        Assert.Equal(Strength, whole.alpha, 3);

        group.enabled = false;
        Assert.Empty(group.Members);
        // With the group off, each of its four parts casts for itself beside the prop. This needs
        // a fade height above 2.05, the height of the hat's underside, or the hat would cast
        // nothing.
        Assert.Equal(5, Blobs(runtime).Count);
        // Switching on again must gather the members anew, since they were emptied above.
        group.enabled = true;
        Assert.Equal(4, group.Members.Count);
        Assert.Equal(2, Blobs(runtime).Count);
    }
}
