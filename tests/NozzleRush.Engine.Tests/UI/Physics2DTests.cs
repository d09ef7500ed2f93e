/*
 * Casts rays against 2D colliders placed in 3D space and checks which one is hit, how far away,
 * and what is filtered out. Place creates each collider on its own object with a position, scale
 * and turn about z, and the tests query Physics2D directly without stepping the game.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Engine.Tests.UI;

public sealed class Physics2DTests
{
    /// <summary>
    /// A scale left out arrives as the zero vector and is replaced by one, so a scale of zero
    /// cannot be requested here.
    /// </summary>
    private static T Place<T>(string name, Vector3 position, Vector3 scale = default, float zAngle = 0f) where T : Collider2D, new()
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.localScale = scale == default ? Vector3.One : scale;
        go.transform.localEulerAngles = new Vector3(0, 0, zAngle);
        return go.AddComponent<T>();
    }

    public static TheoryData<string, Vector3, string?> Rays => new()
    {
        // a ray straight along +z from (x, y, −10); the box at z 0 (2 × 1), the circle at z 5 (radius 0.5 at (3, 0))
        { "box centre", new Vector3(0, 0, -10), "Box" },
        { "box edge, inside", new Vector3(0.99f, 0.49f, -10), "Box" },
        { "just beside the box", new Vector3(1.01f, 0, -10), null },
        { "circle", new Vector3(3.4f, 0, -10), "Circle" },
        { "circle's bounding-box corner", new Vector3(3.45f, 0.45f, -10), null },
        { "from behind both", new Vector3(0, 0, 10), null },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_along_z_hits_the_shape_under_it(string name, Vector3 origin, string? expected)
    {
        using var game = UIFixture.Harness();
        Place<BoxCollider2D>("Box", Vector3.Zero).size = new Vector2(2, 1);
        Place<CircleCollider2D>("Circle", new Vector3(3, 0, 5));
        var hit = Physics2D.GetRayIntersection(origin, Vector3.UnitZ);
        // A miss has a null collider, so its name is null too and matches the rows that expect
        // nothing.
        Assert.True(expected == hit.collider?.name, $"{name}: hit {hit.collider?.name ?? "nothing"}");
    }

    [Fact]
    public void The_nearest_collider_wins_and_distance_layers_and_disabled_ones_filter()
    {
        using var game = UIFixture.Harness();
        var far = Place<BoxCollider2D>("Far", new Vector3(0, 0, 8));
        var near = Place<BoxCollider2D>("Near", new Vector3(0, 0, 2));
        var hit = Physics2D.GetRayIntersection(new Vector3(0, 0, -2), new Vector3(0, 0, 3)); // direction need not be unit length
        Assert.Same(near, hit.collider);
        // Distance is in world units, from z −2 to z 2, and not in multiples of the direction's
        // length of 3.
        Assert.Equal(4f, hit.distance, 4);
        Assert.Equal(new Vector3(0, 0, 2), hit.point);
        // The near box is 4 away, so a limit of 3.9 excludes both boxes.
        Assert.False(Physics2D.GetRayIntersection(new Vector3(0, 0, -2), Vector3.UnitZ, 3.9f));
        near.gameObject.layer = 5;
        Assert.Same(far, Physics2D.GetRayIntersection(new Vector3(0, 0, -2), Vector3.UnitZ, layerMask: ~(1 << 5)).collider);
        far.enabled = false;
        near.gameObject.SetActive(false);
        Assert.False(Physics2D.GetRayIntersection(new Vector3(0, 0, -2), Vector3.UnitZ));
    }

    [Fact]
    public void Scale_rotation_and_slanted_rays_come_from_the_object_transform()
    {
        using var game = UIFixture.Harness();
        var box = Place<BoxCollider2D>("Long", new Vector3(10, 0, 0), new Vector3(4, 1, 1), zAngle: 90f); // 4 long, turned upright
        // The offset of 0.25 is scaled by 4 and turned by 90°, which moves the centre to (10, 1).
        // The box then covers x 9.5 to 10.5 and y −1 to 3, so 2.9 hits while x 11 and y −1.1 miss.
        box.offset = new Vector2(0.25f, 0); // one unit up after scale and rotation
        Assert.True(Physics2D.GetRayIntersection(new Vector3(10, 2.9f, -5), Vector3.UnitZ));
        Assert.False(Physics2D.GetRayIntersection(new Vector3(11, 0, -5), Vector3.UnitZ));
        Assert.False(Physics2D.GetRayIntersection(new Vector3(10, -1.1f, -5), Vector3.UnitZ));
        // A camera-style ray from the side, aimed at the box's centre.
        var origin = new Vector3(0, 1, -10);
        Assert.Equal(box, Physics2D.GetRayIntersection(origin, new Vector3(10, 1, 0) - origin).collider);
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(10, 1)));
    }
}
