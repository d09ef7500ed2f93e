using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Desktop.Demos;

/// <summary>
/// The scene the window tests photograph: from the origin looking along +z, a red cube right of centre, a blue cube
/// left of centre and a green cube above centre, under a plain sky. Positions and colours are public so tests can
/// compute where each should appear. A half-transparent white puff below centre shows that blended effects lighten
/// what lies behind them at every render scale.
/// </summary>
internal sealed class AxesScene : IDemoScene
{
    public static readonly Color Sky = new(0.9f, 0.6f, 0.2f);
    public static readonly Vector3 RedCube = new(1.6f, 0f, 6f);
    public static readonly Vector3 BlueCube = new(-1.6f, 0f, 6f);
    public static readonly Vector3 GreenCube = new(0f, 2.2f, 6f);
    public const float FieldOfView = 60f;
    public static readonly Vector3 Puff = new(0f, -1.2f, 6f);
    public static readonly Color PuffColour = new(1f, 1f, 1f, 0.5f);

    public string Name => "render-axes";

    public void Build()
    {
        FlatLitView();
        Cube("Red", RedCube, Color.red);
        Cube("Blue", BlueCube, Color.blue);
        Cube("Green", GreenCube, Color.green);
        // One still particle that lives for the whole run.
        var puff = new GameObject("Puff").AddComponent<ParticleEffect>();
        puff.transform.position = Puff;
        puff.emissionRate = 0f;
        puff.bursts.Add(new ParticleBurst { time = 0f, count = 1 });
        puff.startSpeed = 0f;
        puff.startLifetime = 1000f;
        puff.startSize = 0.6f;
        puff.endSizeFactor = 1f;
        puff.startColor = PuffColour;
        puff.endColor = PuffColour;
    }

    /// <summary>The photographed scenes' sky, light and camera: from the origin along +z, under <see cref="Sky"/>.</summary>
    internal static void FlatLitView()
    {
        RenderSettings.skyColor = Sky;
        // Flat, strong ambient light keeps the cubes' colours near their material colours.
        RenderSettings.ambientSkyColor = new Color(0.8f, 0.8f, 0.8f);
        RenderSettings.ambientGroundColor = new Color(0.8f, 0.8f, 0.8f);
        RenderSettings.shadowStrength = 0f;
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.fieldOfView = FieldOfView;
        camera.clearFlags = CameraClearFlags.Skybox;
    }

    internal static MeshRenderer Cube(string name, Vector3 position, Color colour)
    {
        var go = Primitives.CreatePrimitive(PrimitiveType.Cube, name);
        go.transform.position = position;
        var r = go.GetComponent<MeshRenderer>()!;
        r.sharedMaterial = new Material { name = name, color = colour };
        return r;
    }
}
