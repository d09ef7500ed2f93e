using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Desktop.Demos;

/// <summary>
/// A white floor seen from above at a slant, over a black sky, and a cube hanging above the top of the view: the cube
/// is not drawn, but its blob shadow lies on the floor in view.
/// </summary>
internal sealed class ShadowsScene : IDemoScene
{
    public static readonly Vector3 CameraPosition = new(0f, 3f, 0f);
    public const float CameraPitch = 45f;

    /// <summary>The hanging cube (1 m): its bottom 2 m over the floor, above the view's top edge at its distance.</summary>
    public static readonly Vector3 Hanging = new(0f, 2.5f, 6f);

    /// <summary>Half its blob's strength is left at that height: 1 − 2 m / <see cref="BlobShadows.FadeHeight"/>.</summary>
    public const float BlobDarkness = 0.5f;

    public static readonly Color FloorColour = Color.white;

    public string Name => "render-shadows";

    public void Build()
    {
        RenderSettings.skyColor = new Color(0f, 0f, 0f);
        RenderSettings.ambientSkyColor = new Color(0.8f, 0.8f, 0.8f);
        RenderSettings.ambientGroundColor = new Color(0.8f, 0.8f, 0.8f);
        RenderSettings.shadowPlaneHeight = 0f;
        RenderSettings.shadowStrength = 1f;
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.transform.position = CameraPosition;
        camera.transform.rotation = Rotation.Euler(CameraPitch, 0f, 0f);
        // Wider than a caster may be, so it casts no blob itself.
        var floor = Primitives.CreatePrimitive(PrimitiveType.Cube, "Floor");
        floor.transform.position = new Vector3(0f, -0.05f, 8f);
        floor.transform.localScale = new Vector3(20f, 0.1f, 20f);
        floor.GetComponent<MeshRenderer>()!.sharedMaterial = new Material { name = "Floor", color = FloorColour };
        var cube = Primitives.CreatePrimitive(PrimitiveType.Cube, "Hanging");
        cube.transform.position = Hanging;
        cube.GetComponent<MeshRenderer>()!.sharedMaterial = new Material { name = "Hanging", color = Color.red };
    }
}
