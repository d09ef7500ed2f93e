using System.Numerics;
using NozzleRush.Desktop.Demos;
using NozzleRush.Engine;

namespace NozzleRush.Desktop.Tests;

/// <summary>The real window under Xvfb: screenshots of test scenes, checked by the colours at computed places.</summary>
public sealed class WindowRenderTests
{
    private const int Tolerance = 40;

    /// <summary>Where a world point lands on a screen of the given size, by the engine's own camera maths.</summary>
    private static Vector2 Expected(Vector3 world, int width, int height, Action<Camera>? setup = null)
    {
        using var runtime = new Runtime(new RuntimeOptions { screenWidth = width, screenHeight = height, logToConsole = false });
        using (runtime.Enter())
        {
            var camera = new GameObject("camera").AddComponent<Camera>();
            camera.fieldOfView = AxesScene.FieldOfView;
            setup?.Invoke(camera);
            var p = camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }
    }

    private static void AssertColour(PngImage image, Vector2 at, (int r, int g, int b) expected, string what)
    {
        var (r, g, b) = image.At((int)at.X, (int)at.Y);
        Assert.True(Math.Abs(r - expected.r) <= Tolerance && Math.Abs(g - expected.g) <= Tolerance && Math.Abs(b - expected.b) <= Tolerance,
            $"{what} at ({at.X:0}, {at.Y:0}) is ({r}, {g}, {b}), expected about {expected}");
    }

    private static (int, int, int) Bytes(Color c, float light = 1f) => ((int)(c.r * light * 255), (int)(c.g * light * 255), (int)(c.b * light * 255));

    /// <summary>Ambient 0.8 from every side and no sun: a face shows 0.8 of its colour.</summary>
    private const float AmbientLight = 0.8f;

    [Theory]
    [InlineData(1.0f)]
    [InlineData(0.75f)]
    public void Axes_come_out_right_and_up_and_effects_lighten_the_sky_at_every_render_scale(float scale)
    {
        var (image, summary) = GameProcess.Screenshot("render-axes", 4, "--render-scale", scale.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal((540, 960), (image.width, image.height));
        Assert.Equal((int)MathF.Round(540 * scale), summary.GetProperty("sceneWidth").GetInt32());

        var red = Expected(AxesScene.RedCube, 540, 960);
        var blue = Expected(AxesScene.BlueCube, 540, 960);
        var green = Expected(AxesScene.GreenCube, 540, 960);
        Assert.True(red.X > 300 && blue.X < 240 && green.Y > 600, "the scene's cubes are where the test expects");
        AssertColour(image, red, Bytes(Color.red, AmbientLight), "the red cube (+x)");
        AssertColour(image, blue, Bytes(Color.blue, AmbientLight), "the blue cube (−x)");
        AssertColour(image, green, Bytes(Color.green, AmbientLight), "the green cube (+y)");
        // The scaled 3D pass must still reach every edge of the window.
        foreach (var corner in new[] { new Vector2(1, 1), new Vector2(538, 1), new Vector2(1, 958), new Vector2(538, 958), new Vector2(270, 100) })
            AssertColour(image, corner, Bytes(AxesScene.Sky), "the sky");
        // A half-white puff over the sky lightens it by half: the scaled pass once let the black behind the window
        // through, which made blended effects grey.
        var sky = AxesScene.Sky;
        var a = AxesScene.PuffColour.a;
        var lightened = new Color(sky.r + (1f - sky.r) * a, sky.g + (1f - sky.g) * a, sky.b + (1f - sky.b) * a);
        AssertColour(image, Expected(AxesScene.Puff, 540, 960), Bytes(lightened), "the white puff over the sky");
    }

    [Fact]
    public void Viewports_split_the_window_and_the_overlay_draws_over_both()
    {
        var (image, _) = GameProcess.Screenshot("render-viewports");
        AssertColour(image, new Vector2(20, 900), Bytes(ViewportsScene.LeftBackground), "the left camera's background");
        AssertColour(image, new Vector2(520, 900), Bytes(ViewportsScene.RightBackground), "the right camera's background");
        // Each cube is straight ahead of its camera: the centre of that camera's half.
        AssertColour(image, new Vector2(135, 480), Bytes(Color.red, AmbientLight), "the left camera's cube");
        AssertColour(image, new Vector2(405, 480), Bytes(Color.blue, AmbientLight), "the right camera's cube");
        var barY = ViewportsScene.BarViewportY * 960;
        AssertColour(image, new Vector2(60, barY), Bytes(Color.yellow, AmbientLight), "the overlay bar over the left view");
        AssertColour(image, new Vector2(480, barY), Bytes(Color.yellow, AmbientLight), "the overlay bar over the right view");
    }

    [Fact]
    public void Resizing_the_window_updates_the_screen_and_the_cameras()
    {
        var (image, summary) = GameProcess.Screenshot("render-resize", 8);
        Assert.Equal((ResizeScene.Width, ResizeScene.Height), (image.width, image.height));
        Assert.Equal(ResizeScene.Width, summary.GetProperty("screenWidth").GetInt32());
        Assert.Equal(ResizeScene.Height, summary.GetProperty("screenHeight").GetInt32());
        Assert.Equal(ResizeScene.Width / (double)ResizeScene.Height, summary.GetProperty("mainCameraAspect").GetDouble(), 3);
        // With a stale aspect the cubes would sit elsewhere; check them where the new size puts them.
        AssertColour(image, Expected(AxesScene.RedCube, ResizeScene.Width, ResizeScene.Height), Bytes(Color.red, AmbientLight), "the red cube");
        AssertColour(image, Expected(AxesScene.BlueCube, ResizeScene.Width, ResizeScene.Height), Bytes(Color.blue, AmbientLight), "the blue cube");
    }

    [Fact]
    public void Suction_stretches_the_surface_toward_its_point()
    {
        var (image, _) = GameProcess.Screenshot("render-suction");
        // Just beyond the top of each sphere (radius 0.5): the sucked one reaches there, the plain one does not.
        var above = new Vector3(0f, 0.8f, 0f);
        var white = Bytes(Color.white, AmbientLight);
        AssertColour(image, Expected(SuctionScene.Sucked + above, 540, 960, c => c.fieldOfView = 40f), white, "the stretched sphere above its rest shape");
        AssertColour(image, Expected(SuctionScene.Plain + above, 540, 960, c => c.fieldOfView = 40f), (0, 0, 0), "the plain sphere's background above it");
        AssertColour(image, Expected(SuctionScene.Plain, 540, 960, c => c.fieldOfView = 40f), white, "the plain sphere");
    }

    [Fact]
    public void Boxes_drawn_together_keep_their_colours_and_places_and_only_wholly_hidden_ones_are_left_out()
    {
        var (image, summary) = GameProcess.Screenshot("render-crowd");
        for (var i = 0; i < CrowdScene.RowColours.Length; i++)
            AssertColour(image, Expected(CrowdScene.RowCube(i), 540, 960), Bytes(CrowdScene.RowColours[i], AmbientLight), $"row cube {i}");
        // Between two row cubes: the sky, so each instance sits where its own transform puts it.
        AssertColour(image, Expected(CrowdScene.RowCube(0) + new Vector3(CrowdScene.RowSpacing / 2f, 0f, 0f), 540, 960), Bytes(CrowdScene.Sky), "the gap between row cubes");
        AssertColour(image, Expected(CrowdScene.WallCentre, 540, 960), Bytes(CrowdScene.WallColour, AmbientLight), "the wall");
        // Mostly behind the wall, but the part that shows must be drawn.
        AssertColour(image, Expected(CrowdScene.PeekVisible, 540, 960), Bytes(CrowdScene.PeekColour, AmbientLight), "the cube peeking past the wall");
        Assert.Equal(CrowdScene.HiddenCubes, summary.GetProperty("hiddenItems").GetInt32());
        Assert.Equal(6 + 1 + 1 + 2, summary.GetProperty("drawnItems").GetInt32());
    }

    [Fact]
    public void Labels_show_their_plates_and_glyphs_even_when_their_middle_is_out_of_view()
    {
        var (image, _) = GameProcess.Screenshot("render-labels");
        var ahead = Expected(LabelsScene.Ahead, 540, 960);
        // The stroke of the "I" is the label's middle; its plate reaches half an em and more to each side.
        AssertColour(image, ahead, Bytes(LabelsScene.TextColour), "the glyph of the label ahead");
        var beside = Expected(LabelsScene.Ahead + new Vector3(LabelsScene.EmSize * 0.45f, 0f, 0f), 540, 960);
        AssertColour(image, beside, Bytes(LabelsScene.PlateColour), "the plate of the label ahead");
        AssertColour(image, Expected(LabelsScene.Ahead + new Vector3(0f, LabelsScene.EmSize * 2f, 0f), 540, 960), (0, 0, 0), "the sky above the label");
        var edge = Expected(LabelsScene.EdgeLabel, 540, 960);
        Assert.True(edge.X < 0, "the edge label's middle lies left of the view");
        var edgeRow = (int)edge.Y;
        var shown = Enumerable.Range(0, 12).Count(x => image.At(x, edgeRow) is var (r, g, b) && (r, g, b) != (0, 0, 0));
        Assert.True(shown >= 10, $"the edge label's plate or glyphs reach into the view at row {edgeRow} ({shown} of 12 pixels drawn)");
    }

    [Fact]
    public void An_object_out_of_view_still_casts_its_blob_shadow_into_it()
    {
        var (image, _) = GameProcess.Screenshot("render-shadows");
        void Setup(Camera c)
        {
            c.transform.position = ShadowsScene.CameraPosition;
            c.transform.rotation = Rotation.Euler(ShadowsScene.CameraPitch, 0f, 0f);
        }
        var under = ShadowsScene.Hanging with { Y = 0f };
        var blob = Expected(under, 540, 960, Setup);
        Assert.True(Expected(ShadowsScene.Hanging, 540, 960, Setup).Y > 960 && blob.Y is > 0 and < 960, "the cube is above the view and the floor under it in view");
        var floor = Bytes(ShadowsScene.FloorColour, AmbientLight);
        AssertColour(image, blob, Bytes(ShadowsScene.FloorColour, AmbientLight * (1f - ShadowsScene.BlobDarkness)), "the floor under the hanging cube");
        AssertColour(image, Expected(under + new Vector3(3f, 0f, 0f), 540, 960, Setup), floor, "the floor beside the blob");
    }
}
