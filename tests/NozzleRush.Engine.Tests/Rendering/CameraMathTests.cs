/*
 * Checks camera conversions between world, viewport and screen without drawing anything. Each test
 * makes a runtime with a known screen size, enters it, places cameras and compares points with
 * values worked out by hand or with their own round trip. Screen points are in pixels from the
 * bottom left, with the depth in front of the camera as z. The last test covers the choice of main
 * camera as tags, depths and enabled states change.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Engine.Tests.Rendering;

/// <summary>Camera maths headless: screen and world points, rays, viewports, and which camera is main.</summary>
public sealed class CameraMathTests
{
    /// <summary>
    /// The default is an upright screen, so its centre is (270, 480), the figure many expectations
    /// below rest on.
    /// </summary>
    private static Runtime NewRuntime(int width = 540, int height = 960) =>
        new(new RuntimeOptions { screenWidth = width, screenHeight = height, logToConsole = false });

    /// <summary>
    /// Call this with a runtime entered, as each test does, because the object is made without
    /// naming one. The rectangle is in fractions of the screen.
    /// </summary>
    private static Camera MakeCamera(bool orthographic, Vector3 position, Vector3 euler, Rect rect)
    {
        var go = new GameObject("camera");
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        var c = go.AddComponent<Camera>();
        c.orthographic = orthographic;
        c.rect = rect;
        return c;
    }

    /// <summary>
    /// Both projections appear plain and turned, and some cameras fill only part of the screen, so
    /// an error in offset, aspect or rotation cannot cancel out everywhere.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3, Rect> Cameras => new()
    {
        { false, Vector3.Zero, Vector3.Zero, new Rect(0, 0, 1, 1) },
        { false, new Vector3(3, 2, -5), new Vector3(20, -35, 0), new Rect(0, 0, 1, 1) },
        { false, new Vector3(0, 1, 0), new Vector3(-10, 90, 15), new Rect(0.5f, 0.25f, 0.5f, 0.5f) },
        { true, Vector3.Zero, Vector3.Zero, new Rect(0, 0, 1, 1) },
        { true, new Vector3(-4, 6, 2), new Vector3(45, 30, 0), new Rect(0.1f, 0f, 0.4f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void Screen_and_world_points_round_trip(bool orthographic, Vector3 position, Vector3 euler, Rect rect)
    {
        using var runtime = NewRuntime();
        using var scope = runtime.Enter();
        var camera = MakeCamera(orthographic, position, euler, rect);
        // Some points fall outside the smaller viewports: (10, 30) is left of one starting at x =
        // 270. The conversions must carry on past the edge instead of clamping.
        foreach (var screen in new[] { new Vector3(270, 480, 5), new Vector3(10, 30, 1), new Vector3(500, 900, 40) })
        {
            var world = camera.ScreenToWorldPoint(screen);
            var back = camera.WorldToScreenPoint(world);
            Assert.True(Vector3.Distance(screen, back) < 0.05f, $"{screen} → {world} → {back}");
        }
        // The ray through a pixel passes through the world point at any depth along it.
        var ray = camera.ScreenPointToRay(new Vector2(100, 700));
        var onRay = camera.ScreenToWorldPoint(new Vector3(100, 700, 12));
        var toPoint = onRay - ray.origin;
        // For unit vectors the cross product's length is the sine of the angle between them, close
        // to zero when they are parallel.
        Assert.True(Vector3.Cross(Vector3.Normalize(toPoint), ray.direction).Length() < 1e-3f, "the ray misses the point");
        // Opposite vectors also have a zero cross product, so this makes sure that the point is
        // ahead of the ray.
        Assert.True(Vector3.Dot(toPoint, ray.direction) > 0f);
    }

    [Theory]
    [InlineData(2f, 0f, 10f, true, false)]     // right of the camera: right half
    [InlineData(-2f, 0f, 10f, false, false)]
    [InlineData(0f, 3f, 10f, false, true)]     // above: upper half (origin bottom-left)
    public void Axes_map_to_the_screen_as_a_player_sees_them(float x, float y, float z, bool right, bool up)
    {
        using var runtime = NewRuntime();
        using var scope = runtime.Enter();
        var camera = MakeCamera(false, Vector3.Zero, Vector3.Zero, new Rect(0, 0, 1, 1));
        var p = camera.WorldToScreenPoint(new Vector3(x, y, z));
        // One pixel of margin keeps a point on the centre line from counting as right or up
        // through rounding.
        Assert.Equal(right, p.X > 270f + 1f);
        Assert.Equal(up, p.Y > 480f + 1f);
        // The third component is the distance ahead in world units, not a normalised depth.
        Assert.Equal(z, p.Z, 3);
        Assert.Equal(new Vector3(270, 480, 10), camera.WorldToScreenPoint(new Vector3(0, 0, 10)));
    }

    [Fact]
    public void Orthographic_size_is_half_the_view_height()
    {
        using var runtime = NewRuntime();
        using var scope = runtime.Enter();
        var camera = MakeCamera(true, Vector3.Zero, Vector3.Zero, new Rect(0, 0, 1, 1));
        camera.orthographicSize = 5f;
        Assert.Equal(new Vector3(0f, 5f, 3f), camera.ViewportToWorldPoint(new Vector3(0.5f, 1f, 3f)));
        Assert.Equal(960f, camera.WorldToScreenPoint(new Vector3(0f, 5f, 3f)).Y, 2);
        // Half the width is half the height times the aspect: 5 × 540 / 960 = 2.8125.
        Assert.Equal(5f * 540f / 960f, camera.ViewportToWorldPoint(new Vector3(1f, 0.5f, 1f)).X, 3);
    }

    [Fact]
    public void A_viewport_rectangle_offsets_pixels_and_sets_the_aspect()
    {
        using var runtime = NewRuntime();
        using var scope = runtime.Enter();
        var camera = MakeCamera(false, Vector3.Zero, Vector3.Zero, new Rect(0.5f, 0f, 0.5f, 0.5f));
        // Half of 540 by 960 from the middle rightwards gives x 270, width 270 and height 480. Its
        // centre, checked below, is therefore (270 + 135, 240).
        Assert.Equal(new Rect(270, 0, 270, 480), camera.pixelRect);
        Assert.Equal(270f / 480f, camera.aspect, 4);
        var centre = camera.WorldToScreenPoint(new Vector3(0, 0, 4));
        Assert.Equal(new Vector2(405, 240), new Vector2(centre.X, centre.Y));
    }

    [Fact]
    public void A_new_screen_size_reaches_the_cameras()
    {
        using var runtime = NewRuntime();
        using var scope = runtime.Enter();
        var camera = MakeCamera(false, Vector3.Zero, Vector3.Zero, new Rect(0, 0, 1, 1));
        var before = camera.WorldToScreenPoint(new Vector3(1, 1, 5));
        // The camera has already been used at the old size, so a projection or aspect kept from
        // before would show up here.
        runtime.SetScreenSize(960, 540);
        Assert.Equal(960f / 540f, camera.aspect, 4);
        Assert.Equal((960, 540), (Screen.width, Screen.height));
        // The centre moves from 480 to 270, and the offset from it shrinks by 540 / 960 = 0.5625.
        var after = camera.WorldToScreenPoint(new Vector3(1, 1, 5));
        // Same vertical field of view: the point keeps its height in pixels from the centre, scaled by the new height.
        Assert.Equal((before.Y - 480f) * 540f / 960f, after.Y - 270f, 2);
    }

    [Fact]
    public void Main_is_the_enabled_camera_tagged_MainCamera_with_the_lowest_depth()
    {
        using var runtime = NewRuntime();
        using var scope = runtime.Enter();
        var untagged = MakeCamera(false, Vector3.Zero, Vector3.Zero, new Rect(0, 0, 1, 1));
        // An enabled camera without the tag is not taken as a fallback.
        Assert.Null(Camera.main);
        var a = MakeCamera(false, Vector3.Zero, Vector3.Zero, new Rect(0, 0, 1, 1));
        a.tag = Camera.MainCameraTag;
        a.depth = 2;
        var b = MakeCamera(false, Vector3.Zero, Vector3.Zero, new Rect(0, 0, 1, 1));
        b.tag = Camera.MainCameraTag;
        b.depth = 1;
        // The later camera wins by its lower depth, 1 against 2.
        Assert.Same(b, Camera.main);
        b.enabled = false;
        Assert.Same(a, Camera.main);
        // An inactive object rules its camera out just as a disabled component does, and both drop
        // out of the list of all cameras below.
        a.gameObject.SetActive(false);
        Assert.Null(Camera.main);
        Assert.Equal([untagged], Camera.allCameras);
    }
}
