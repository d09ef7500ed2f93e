/*
 * Checks the rotation convention and the transform hierarchy, comparing computed vectors within a
 * small tolerance through Near. The rotation tests call Rotation directly, while the hierarchy
 * tests open a GameHarness and load an empty scene before creating objects. Steps inside a
 * hierarchy test build on the state left by earlier ones, so their order matters.
 */
using System.Numerics;
using NozzleRush.Engine.Testing;

namespace NozzleRush.Engine.Tests.Core;

public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each row turns about one axis at most, so the table pins the signs, not the order in which
    /// the axes combine.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> Directions => new()
    {
        // euler x, y, z  ->  forward
        { 0, 0, 0, 0, 0, 1 },
        { 0, 90, 0, 1, 0, 0 },   // positive yaw turns +z toward +x
        { 0, -90, 0, -1, 0, 0 },
        { 90, 0, 0, 0, -1, 0 },  // positive pitch tips forward down
        { 0, 180, 0, 0, 0, -1 },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Euler_angles_follow_the_left_handed_convention(float x, float y, float z, float fx, float fy, float fz)
    {
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, Rotation.Euler(x, y, z)));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 170, -60)]
    [InlineData(89, 0, 0)]
    [InlineData(0, 0, 270)]
    public void Euler_round_trips_through_a_quaternion(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        var back = Rotation.Euler(Rotation.ToEuler(q));
        // Compares rotations, not angles, because different Euler triples can describe one
        // rotation: a z of 270 equals a z of -90.
        Assert.True(Rotation.Angle(q, back) < 0.01f, $"{Rotation.ToEuler(q)}");
    }

    [Fact]
    public void World_values_compose_through_the_hierarchy_and_survive_reparenting()
    {
        using var game = new GameHarness();
        game.LoadScene("s", () => { });
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Rotation.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent).transform;
        // Local (0, 0, 1) is scaled to (0, 0, 2), turned by the 90-degree yaw to (2, 0, 0), then
        // moved by the parent's 10 to (12, 0, 0).
        child.localPosition = new Vector3(0, 0, 1);

        Near(new Vector3(12, 0, 0), child.position);   // one unit forward of a parent facing +x, scaled by 2
        Near(new Vector3(1, 0, 0), child.forward);
        Near(new Vector3(2, 2, 2), child.lossyScale);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.position));
        Near(new Vector3(12, 0, 0), parent.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, -1), parent.TransformDirection(Vector3.UnitX)); // scale does not apply to directions
        Near(new Vector3(0, 0, -2), parent.TransformVector(Vector3.UnitX));

        // Moving the parent moves the child; the cached world matrix must notice.
        parent.position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.position);

        // Keeping the world placement means rewriting the local values, so localScale becomes the
        // 2 that the parent had supplied.
        child.SetParent(null, worldPositionStays: true);
        Near(new Vector3(2, 5, 0), child.position);
        Near(new Vector3(1, 0, 0), child.forward);
        Near(new Vector3(2, 2, 2), child.localScale);

        // Here the local values are kept instead: localScale stays 2 although the parent scales by
        // 2 again.
        child.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(2, 2, 2), child.localScale);
        // The child hangs under this parent again, so the call would close a loop in the hierarchy
        // and is refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_with_up_kept()
    {
        using var game = new GameHarness();
        game.LoadScene("s", () => { });
        var t = new GameObject("eye").transform;
        t.position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(1, 1, 11));
        Near(Vector3.UnitZ, t.forward);
        t.LookAt(new Vector3(11, 1, 1));
        Near(Vector3.UnitX, t.forward);
        Near(Vector3.UnitY, t.up);
        // With forward +x and up +y, right is up cross forward, which is -z.
        Near(-Vector3.UnitZ, t.right);
    }

    [Fact]
    public void Sibling_order_find_and_detach()
    {
        using var game = new GameHarness();
        game.LoadScene("s", () => { });
        var root = new GameObject("root").transform;
        var a = new GameObject("a", root).transform;
        var b = new GameObject("b", root).transform;
        new GameObject("deep", b);
        // Puts b ahead of a, so the indices are the reverse of creation order.
        b.SetAsFirstSibling();
        Assert.Equal(0, b.GetSiblingIndex());
        Assert.Equal(1, a.GetSiblingIndex());
        Assert.Same(b.Find("deep"), root.Find("b/deep"));
        Assert.Null(root.Find("a/deep"));
        // Moved off the origin before detaching, so that a, at local zero, shows whether its world
        // position was kept.
        root.position = new Vector3(0, 3, 0);
        root.DetachChildren();
        Assert.Equal(0, root.childCount);
        Near(new Vector3(0, 3, 0), a.position);
        Assert.Contains(a.gameObject, SceneManager.GetActiveScene().GetRootGameObjects());
    }
}
