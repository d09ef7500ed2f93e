/*
 * Checks components that fit things to the window or the camera: a letterboxed viewport, anchors
 * tied to view edges, and objects whose scale makes up for distance or zoom. Each test builds its
 * own scene in a LoadScene callback, steps so the components act, and compares the result with
 * values worked out from the camera's geometry. Several then change the screen, a position or a
 * flag and step again, to tell components that keep adjusting from the viewport, which is set
 * once. Window sizes are set before loading, because the first step already uses them.
 */
using System.Numerics;
using NozzleRush.Engine;
using NozzleRush.Engine.Testing;

namespace NozzleRush.Tests.Cameras;

/// <summary>Anchors, constant on-screen size and the 16:9 viewport at several window sizes.</summary>
public sealed class ScreenFittingTests
{
    /// <summary>
    /// Marks an anchor distance as not set. It is a constant so that the attribute rows can use it.
    /// </summary>
    private const float Off = -1f;

    /// <summary>
    /// The rect is in fractions of the window, centred. At 1080x1920 a full-width 16:9 picture is
    /// 607.5 high, 607.5 / 1920 = 0.31640625, and half of the rest is 0.341796875. At 2560x1080 a
    /// full-height one is 1920 wide, 0.75 of the window, with 0.125 on each side.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 0.341796875f, 1f, 0.31640625f)] // portrait: bars above and below
    [InlineData(1920, 1080, 0f, 0f, 1f, 1f)]
    [InlineData(1024, 768, 0f, 0.125f, 1f, 0.75f)]
    [InlineData(2560, 1080, 0.125f, 0f, 0.75f, 1f)] // wider than 16:9: bars left and right
    public void The_viewport_is_16_by_9_once_whatever_the_screen(int width, int height, float x, float y, float w, float h)
    {
        using var game = new GameHarness();
        game.runtime.SetScreenSize(width, height);
        Camera? cam = null;
        game.LoadScene("Aspect", () =>
        {
            var go = new GameObject("Camera");
            cam = go.AddComponent<Camera>();
            go.AddComponent<ForceAspectRatio>();
        });
        game.Step();
        AssertRect(x, y, w, h, cam!.rect);
        // A full rect is right only if the window itself is 16:9, so that case checks the window
        // and the others check the camera's resulting aspect.
        if (w == 1f && h == 1f)
            Assert.Equal(16f / 9f, (float)width / height, 1e-5f);
        else
            Assert.Equal(16f / 9f, cam.aspect, 1e-3f);

        // Later screen changes keep the first viewport.
        game.runtime.SetScreenSize(height, width);
        // In each row the swapped size would call for a different rect, so an unchanged one shows
        // that the fitting is not repeated.
        game.Step(2);
        AssertRect(x, y, w, h, cam.rect);
    }

    private static void AssertRect(float x, float y, float w, float h, Rect r)
    {
        Assert.Equal(x, r.x, 1e-6f);
        Assert.Equal(y, r.y, 1e-6f);
        Assert.Equal(w, r.width, 1e-6f);
        Assert.Equal(h, r.height, 1e-6f);
    }

    // An orthographic UI camera of half-height 5 at the origin: its view spans y −5…5 and x ±5 × aspect.
    [Theory]
    [InlineData(1920, 1080, 1f, 2f, Off, Off, Off, 0f, 4f)] // top wins over bottom
    [InlineData(1920, 1080, Off, 2f, Off, Off, 0.5f, 0f, -3f)] // bottom wins over the vertical centre
    [InlineData(1920, 1080, Off, Off, Off, Off, 0.5f, 0f, 2f)]
    [InlineData(1920, 1080, Off, Off, Off, Off, Off, 0f, 1.5f)] // nothing set: stays as placed
    [InlineData(1920, 1080, Off, Off, 1f, 1f, Off, -7.888889f, 1.5f)] // left wins over right
    [InlineData(1920, 1080, Off, Off, Off, 1f, Off, 7.888889f, 1.5f)]
    [InlineData(1080, 1920, 0.5f, Off, Off, 0.25f, Off, 2.5625f, 4.5f)]
    [InlineData(1080, 1920, Off, 0f, 0f, Off, Off, -2.8125f, -5f)] // zero is a real distance, only −1 is off
    public void An_anchor_keeps_its_distance_from_the_ui_cameras_edges(
        int width, int height, float top, float bottom, float left, float right, float verticalCenter, float x, float y)
    {
        // Half-width is 5 times the aspect: 8.888889 at 1920x1080, so left 1 lands at -7.888889;
        // 2.8125 at 1080x1920, so right 0.25 lands at 2.5625. Vertically, top 1 gives 5 - 1 = 4
        // and bottom 2 gives -5 + 2 = -3. A vertical centre of 0.5 ends at 2, the placed height
        // 1.5 plus 0.5.
        using var game = new GameHarness();
        game.runtime.SetScreenSize(width, height);
        ScreenAnchor? anchor = null;
        game.LoadScene("Anchor", () =>
        {
            // The anchor is given no camera of its own; it has to find this one by its tag, which
            // the viewCamera check below confirms.
            var ui = new GameObject("UICamera") { tag = ScreenAnchor.UICameraTag };
            ui.AddComponent<Camera>().orthographic = true;
            var go = new GameObject("Button");
            // Height 1.5 lies on no edge or centre line, so an untouched axis can be told from an
            // anchored one. The depth of 7 must come through unchanged.
            go.transform.position = new Vector3(0f, 1.5f, 7f);
            anchor = go.AddComponent<ScreenAnchor>();
            (anchor.top, anchor.bottom, anchor.left, anchor.right, anchor.verticalCenter) = (top, bottom, left, right, verticalCenter);
        });
        game.Step();
        Assert.NotNull(anchor!.viewCamera);
        var p = anchor.transform.position;
        Assert.Equal(x, p.X, 1e-4f);
        Assert.Equal(y, p.Y, 1e-4f);
        Assert.Equal(7f, p.Z);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void An_anchor_follows_the_screen_measures_in_its_plane_and_can_face_the_camera()
    {
        using var game = new GameHarness();
        game.runtime.SetScreenSize(1000, 1000);
        ScreenAnchor? anchor = null;
        game.LoadScene("Anchor", () =>
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.fieldOfView = 90f; // half-height = distance
            var go = new GameObject("Label");
            go.transform.position = new Vector3(0f, 0f, 20f);
            anchor = go.AddComponent<ScreenAnchor>();
            anchor.viewCamera = cam;
            // Edges are measured 10 units from the camera although the label stands at 20. There
            // the half-height is 10, and so is the half-width in a square window, so top 1 and
            // right 2 give (8, 9). Measured at the label's own depth, they would give (18, 19).
            anchor.cameraPlaneZ = 10f;
            anchor.top = 1f;
            anchor.right = 2f;
            anchor.lookAtCamera = true;
        });
        game.Step();
        Assert.Equal(new Vector3(8f, 9f, 20f), anchor!.transform.position, new Vec3Tolerance(1e-3f));
        // The camera stands at the origin, so the negated position points from the label to it.
        var toCamera = Vector3.Normalize(-anchor.transform.position);
        Assert.True(Vector3.Dot(anchor.transform.forward, toCamera) > 0.9999f);

        // A wider window moves the right edge out; the height stays.
        game.runtime.SetScreenSize(2000, 1000);
        game.Step();
        // At 2000x1000 the aspect is 2 and the half-width 20, so X becomes 20 - 2 = 18. The anchor
        // has to work on later frames too, not only at its start.
        Assert.Equal(new Vector3(18f, 9f, 20f), anchor.transform.position, new Vec3Tolerance(1e-3f));
    }

    [Fact]
    public void An_anchor_without_any_camera_warns_and_stays_put()
    {
        using var game = new GameHarness();
        ScreenAnchor? anchor = null;
        game.LoadScene("Anchor", () =>
        {
            var go = new GameObject("Button");
            go.transform.position = new Vector3(1f, 2f, 3f);
            anchor = go.AddComponent<ScreenAnchor>();
            anchor.top = 1f;
        });
        // A second step shows that the missing camera neither moves the object nor raises trouble
        // on a later frame.
        game.Step(2);
        Assert.Equal(new Vector3(1f, 2f, 3f), anchor!.transform.position);
        // The warning must name both the object and the camera tag, so that whoever reads the log
        // can find the anchor at fault.
        Assert.Contains(game.Warnings, w => w.Contains("Button") && w.Contains("UICamera"));
    }

    [Theory]
    [InlineData(5f, 0.5f)]
    [InlineData(12f, 1.2f)]
    public void An_orthographic_camera_scales_to_a_tenth_of_its_half_height(float halfHeight, float scale)
    {
        using var game = new GameHarness();
        Camera? cam = null;
        Transform? item = null;
        game.LoadScene("Ortho", () =>
        {
            cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.orthographic = true;
            item = new GameObject("Item").transform;
            item.gameObject.AddComponent<NoScaleOrthographic>();
        });
        // The size is set after the scene is built, so the scale has to come from the camera's
        // value at the step: 12 gives 1.2.
        cam!.orthographicSize = halfHeight;
        game.Step();
        Assert.Equal(new Vector3(scale), item!.localScale, new Vec3Tolerance(1e-5f));
    }

    /// <summary>
    /// The coordinates are offsets from the camera, which stands at z -1. The row (3, 4, 0) has no
    /// depth at all but a straight-line distance of 5, so its scale of 0.5 shows that distance
    /// counts, not depth.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 20f, 2f)]
    [InlineData(3f, 4f, 0f, 0.5f)]
    public void A_perspective_camera_scales_to_a_tenth_of_the_distance(float x, float y, float z, float scale)
    {
        using var game = new GameHarness();
        Transform? item = null;
        game.LoadScene("Perspective", () =>
        {
            var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            cam.transform.position = new Vector3(0f, 0f, -1f);
            cam.AddComponent<Camera>();
            item = new GameObject("Item").transform;
            item.position = new Vector3(x, y, z - 1f);
            item.gameObject.AddComponent<NoScalePerspective>();
        });
        game.Step();
        Assert.Equal(new Vector3(scale), item!.localScale, new Vec3Tolerance(1e-5f));

        // Moving away grows it in step.
        item.position += new Vector3(0f, 0f, 10f);
        game.Step();
        // Worked out afresh from the new position: the first row goes from 20 to 30 units and so
        // to scale 3, the second from 5 to about 11.18 and so to about 1.118.
        var d = Vector3.Distance(new Vector3(0f, 0f, -1f), item.position);
        Assert.Equal(0.1f * d, item.localScale.X, 1e-5f);
    }

    /// <summary>
    /// The factor is the distance divided by the full-size distance of 8, but never below 1: 24 / 8
    /// = 3, while 3 / 8 is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f)] // near: its own size
    [InlineData(8f, 1f)]
    [InlineData(24f, 3f)] // far: as big on screen as at 8 units
    public void A_far_threat_stops_shrinking_on_screen_and_its_rim_widens_with_it(float distance, float factor)
    {
        using var game = new GameHarness();
        Transform? model = null;
        Outline? rim = null;
        game.LoadScene("Far", () =>
        {
            var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>();
            var missile = new GameObject("Missile");
            missile.transform.position = new Vector3(0f, 0f, distance);
            var m = new GameObject("Model");
            m.transform.SetParent(missile.transform, false);
            // An uneven starting scale shows that the factor multiplies the model's own scale
            // instead of replacing it. At 24 units it becomes (1.5, 0.75, 3) and the rim 0.12.
            m.transform.localScale = new Vector3(0.5f, 0.25f, 1f);
            rim = m.AddComponent<Outline>();
            rim.outlineWidth = 0.04f;
            m.AddComponent<MinScreenSize>().fullSizeDistance = 8f;
            model = m.transform;
        });
        game.Step();
        Assert.Equal(new Vector3(0.5f, 0.25f, 1f) * factor, model!.localScale, new Vec3Tolerance(1e-4f));
        Assert.Equal(0.04f * factor, rim!.outlineWidth, 1e-5f);

        // Coming in, it goes back to its own size rather than keeping the far one.
        model.parent!.position = new Vector3(0f, 0f, 2f);
        // The scale has to be worked out from the model's starting one each time; multiplying the
        // current one would leave the factor of 3 in place.
        game.Step();
        Assert.Equal(new Vector3(0.5f, 0.25f, 1f), model.localScale, new Vec3Tolerance(1e-4f));
        Assert.Equal(0.04f, rim.outlineWidth, 1e-5f);

        // Shrinking into the nozzle, the rim shrinks with it instead of staying a blot around a speck.
        model.parent.localScale = new Vector3(0.25f, 0.25f, 0.25f);
        game.Step();
        // The parent's scale of 0.25 carries over to the rim: 0.04 * 0.25 = 0.01. The model's
        // local scale is not what changed here.
        Assert.Equal(0.01f, rim.outlineWidth, 1e-5f);
    }

    [Fact]
    public void A_threats_rim_is_off_while_the_suction_warps_its_model()
    {
        using var game = new GameHarness();
        Suckable? bullet = null;
        Outline? rim = null;
        game.LoadScene("Warp", () =>
        {
            var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>();
            var root = new GameObject("Bullet");
            root.transform.position = new Vector3(0f, 0f, 20f);
            // The flag sits on the root and the rim on its child, so the child's component has to
            // look up to its parent for it. The test sets the flag by hand, and each change takes
            // effect at the next step.
            bullet = root.AddComponent<Suckable>();
            var m = new GameObject("Model");
            m.transform.SetParent(root.transform, false);
            rim = m.AddComponent<Outline>();
            m.AddComponent<MinScreenSize>();
        });
        game.Step();
        Assert.True(rim!.enabled);
        // The warp moves the model's vertices; a rim drawn round the unwarped shape would float as a blot.
        bullet!.hasSuckMaterial = true;
        game.Step();
        Assert.False(rim.enabled);
        bullet.hasSuckMaterial = false;
        game.Step();
        Assert.True(rim.enabled);
    }

    /// <summary>
    /// Compares by straight-line distance between the two points, not axis by axis, so errors on
    /// several axes add up against a single tolerance.
    /// </summary>
    private sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and nearly equal ones would hash
        /// differently, so all get the same value.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
