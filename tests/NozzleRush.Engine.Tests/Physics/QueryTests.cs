/*
 * Checks what raycasts and sphere overlaps report for a known line of boxes. Row lays out four of
 * them along +z, and the tests query that line through PhysicsApi with different masks, trigger
 * choices, distances and radii. Expected distances follow from the layout: an upright unit box
 * centred at z has its near face at z − 0.5. Row takes no physics step, so a test that does not
 * step itself queries colliders the world has not yet simulated.
 */
using System.Numerics;
using PhysicsApi = NozzleRush.Engine.Physics;

namespace NozzleRush.Engine.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// A layer index, not a mask: it is assigned to layer as it stands, but must be shifted for a
    /// query, where 1 &lt;&lt; 4 = 16 is its bit.
    /// </summary>
    private const int Water = 4;

    /// <summary>Along +z from the origin: a trigger at 2, a water-layer box at 4, a plain box at 6 and a tilted box at 8.</summary>
    private static PhysicsScene Row()
    {
        var s = new PhysicsScene();
        var zone = s.StaticBox(new Vector3(0f, 0f, 2f), Vector3.One, "Zone");
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        s.StaticBox(new Vector3(0f, 0f, 4f), Vector3.One, "Pond").layer = Water;
        // The one box with a Rigidbody, which the raycast test relies on to tell bodies from bare
        // colliders. Kinematic, it stays at z = 6 when a test steps the world.
        s.Box(new Vector3(0f, 0f, 6f), name: "Crate").GetComponent<Rigidbody>()!.isKinematic = true;
        var tilted = s.StaticBox(new Vector3(0f, 0f, 8f), Vector3.One, "Tilted");
        tilted.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        return s;
    }

    /// <summary>
    /// The rows peel the line from the front: ignoring triggers drops Zone, masking out Water drops
    /// Pond, and a mask for the unused layer 7 leaves nothing to hit.
    /// </summary>
    [Theory]
    [InlineData(PhysicsApi.AllLayers, QueryTriggerInteraction.Collide, "Zone", 1.5f)]
    [InlineData(PhysicsApi.AllLayers, QueryTriggerInteraction.Ignore, "Pond", 3.5f)]
    [InlineData(~(1 << Water), QueryTriggerInteraction.Ignore, "Crate", 5.5f)]
    [InlineData(1 << 0, QueryTriggerInteraction.Ignore, "Crate", 5.5f)]
    [InlineData(1 << 7, QueryTriggerInteraction.Collide, null, 0f)]
    public void Raycast_finds_the_first_collider_the_mask_and_trigger_choice_let_through(int mask, QueryTriggerInteraction triggers, string? expected, float distance)
    {
        using var s = Row();
        var hit = PhysicsApi.Raycast(new Vector3(0f, 0f, 0f), Vector3.UnitZ, out var info, 100f, mask, triggers);
        Assert.Equal(expected is not null, hit);
        if (expected is null)
            return;
        Assert.Equal(expected, info.collider!.gameObject.name);
        Assert.Equal(distance, info.distance, 3);
        Assert.Equal(new Vector3(0f, 0f, distance), info.point);
        // The ray travels along +z, so the face it meets looks back along −z.
        Assert.Equal(-1f, info.normal.Z, 3);
        Assert.Equal(expected == "Crate", info.rigidbody is not null);
        Assert.Same(info.collider.transform, info.transform);
    }

    [Fact]
    public void Raycast_respects_its_maximum_distance_and_sees_rotated_shapes_exactly()
    {
        using var s = Row();
        // Pond's near face is at 3.5, just out of reach of 3.4. Zone's, at 1.5, is within reach,
        // so the result also depends on triggers being ignored.
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, 3.4f, PhysicsApi.AllLayers, QueryTriggerInteraction.Ignore));
        // The box turned 45° shows its edge: the ray meets it at 8 − √½.
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 0f, 7f), Vector3.UnitZ, out var hit));
        Assert.Equal("Tilted", hit.collider!.gameObject.name);
        Assert.Equal(1f - MathF.Sqrt(0.5f), hit.distance, 3);
    }

    [Fact]
    public void RaycastAll_returns_every_hit_nearest_first()
    {
        using var s = Row();
        var hits = PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, PhysicsApi.AllLayers, QueryTriggerInteraction.Collide);
        Assert.Equal(["Zone", "Pond", "Crate", "Tilted"], hits.Select(h => h.collider!.gameObject.name));
        // A reach of 7 ends before the tilted box's edge at about 7.29, and ignoring triggers
        // removes Zone.
        Assert.Equal(["Pond", "Crate"], PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitZ, 7f, PhysicsApi.AllLayers, QueryTriggerInteraction.Ignore)
            .Select(h => h.collider!.gameObject.name));
    }

    [Theory]
    // The tilted box's edge reaches 8 − √½ ≈ 7.29 toward z = 6.5: a radius of 0.85 gets there, 0.4 does not. A
    // sphere off its face diagonal overlaps its bounds but stays 0.27 clear of the face.
    [InlineData(0f, 0f, 6.5f, 0.85f, QueryTriggerInteraction.Ignore, "Crate,Tilted")]
    [InlineData(0f, 0f, 6.5f, 0.4f, QueryTriggerInteraction.Ignore, "Crate")]
    [InlineData(0f, 0f, 3f, 1.2f, QueryTriggerInteraction.Collide, "Pond,Zone")]
    [InlineData(0f, 0f, 3f, 1.2f, QueryTriggerInteraction.Ignore, "Pond")]
    [InlineData(0.9f, 0f, 8.9f, 0.5f, QueryTriggerInteraction.Ignore, "")]
    public void OverlapSphere_tests_exact_shapes(float x, float y, float z, float radius, QueryTriggerInteraction triggers, string expected)
    {
        using var s = Row();
        var found = PhysicsApi.OverlapSphere(new Vector3(x, y, z), radius, PhysicsApi.AllLayers, triggers);
        // Names are sorted, so the test does not depend on the order in which overlaps are found.
        // For example, z = 3 with radius 1.2 lies 0.5 from both Zone and Pond, and Zone drops out
        // when triggers are ignored.
        Assert.Equal(expected, string.Join(",", found.Select(c => c.gameObject.name).Order()));
    }

    [Fact]
    public void Queries_skip_bodies_with_collisions_off_and_see_colliders_added_this_frame()
    {
        using var s = Row();
        s.Steps(1);
        GameObject.Find("Crate")!.GetComponent<Rigidbody>()!.detectCollisions = false;
        s.StaticBox(new Vector3(0f, 0f, 5f), Vector3.One, "New");
        // No step runs after New is added, so the query itself has to take it in. The ray starts
        // inside New, which spans 4.5 to 5.5.
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 0f, 4.8f), Vector3.UnitZ, out var hit));
        Assert.Equal("New", hit.collider!.gameObject.name);
        // This start is past New but inside Crate, which spans 5.5 to 6.5. Crate would be
        // reported, as New was above, if its body still took part in queries.
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 0f, 5.6f), Vector3.UnitZ, out hit));
        Assert.Equal("Tilted", hit.collider!.gameObject.name);
    }
}
