using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Desktop.Demos;

/// <summary>
/// The animation layer at work: a jointed figure switching between a walk and a wave on a trigger (left), a tweened
/// cube (right, up), a hose with a travelling bulge between two moving ends (front), an outlined sphere (right, low)
/// and a looping particle burst (top). Colours and places are public so the window test knows what to look for.
/// </summary>
internal sealed class AnimDemoScene : IDemoScene
{
    public static readonly Color Sky = new(0.55f, 0.75f, 0.95f);
    public static readonly Color FigureColor = new(0.9f, 0.25f, 0.2f);
    public static readonly Color CubeColor = new(0.2f, 0.35f, 0.95f);
    public static readonly Color OutlineColor = new(1f, 0.9f, 0f);
    public static readonly Color SparkColor = new(1f, 0.1f, 0.9f);
    public static readonly Color HoseColor = new(0.1f, 0.8f, 0.3f);

    /// <summary>Seconds between the figure's clip switches.</summary>
    public const float SwitchEvery = 1.5f;

    public string Name => "anim-demo";

    public void Build()
    {
        // One 60th of a second of game time per frame, so frame N always shows the same moment (the window test counts on it).
        Time.captureFramerate = 60;
        RenderSettings.skyColor = Sky;
        RenderSettings.ambientSkyColor = new Color(0.75f, 0.75f, 0.8f);
        RenderSettings.ambientGroundColor = new Color(0.45f, 0.45f, 0.4f);
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0f, 2.2f, -7f);
        cam.transform.LookAt(new Vector3(0f, 1.6f, 2f));
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.clearFlags = CameraClearFlags.Skybox;
        var sun = new GameObject("Sun");
        sun.transform.rotation = Rotation.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>().intensity = 0.9f;

        var ground = Primitives.CreatePrimitive(PrimitiveType.Plane, "Ground");
        ground.transform.localScale = new Vector3(3f, 1f, 3f);
        Paint(ground, new Color(0.55f, 0.55f, 0.5f));

        var figure = FigureBuilder.Build(new Vector3(-1.5f, 0f, 1.5f), FigureColor);
        figure.AddComponent<Animator>().controller = FigureBuilder.Controller();
        figure.AddComponent<ClipSwitcher>().every = SwitchEvery;

        var cube = Primitives.CreatePrimitive(PrimitiveType.Cube, "TweenedCube");
        cube.transform.position = new Vector3(1.5f, 3.1f, 2f);
        cube.transform.localScale = new Vector3(0.8f);
        Paint(cube, CubeColor);
        cube.AddComponent<TweenAnimation>().settings = new TweenSettings { type = TweenAnimationType.Rotate, value = new Vector3(0, 360, 0), relative = true, duration = 3f, ease = Ease.Linear, loops = -1 };
        cube.transform.TweenScale(1.1f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var sphere = Primitives.CreatePrimitive(PrimitiveType.Sphere, "Outlined");
        sphere.transform.position = new Vector3(1.6f, 1.1f, 1.5f);
        sphere.transform.localScale = new Vector3(1.1f);
        Paint(sphere, new Color(0.85f, 0.85f, 0.85f));
        var outline = sphere.AddComponent<Outline>();
        outline.outlineColor = OutlineColor;
        outline.outlineWidth = 0.07f;

        var hoseBase = new GameObject("HoseBase");
        hoseBase.AddComponent<Swing>().Set(new Vector3(-1.4f, 0.35f, -1.5f), new Vector3(0f, 0.25f, 0.4f), 0.7f);
        var nozzle = new GameObject("Nozzle");
        nozzle.AddComponent<Swing>().Set(new Vector3(1.2f, 1.3f, -1.8f), new Vector3(0.3f, 0.35f, 0f), 1.1f);
        var hose = new GameObject("Hose").AddComponent<Hose>();
        hose.start = hoseBase.transform;
        hose.end = nozzle.transform;
        hose.startDirection = new Vector3(1f, 0.6f, 0f);
        hose.endDirection = new Vector3(-1f, -0.4f, 0f);
        hose.radius = 0.09f;
        hose.color = HoseColor;
        hose.sag = 0.25f;
        hose.bulgeWidth = 0.15f;
        hose.SetBulge(-0.2f, 0.7f, true);
        hose.gameObject.AddComponent<BulgeLoop>();

        var sparks = new GameObject("Sparks");
        sparks.transform.position = new Vector3(0f, 3.6f, 1.5f);
        sparks.transform.rotation = Rotation.Euler(-90f, 0f, 0f);
        var fx = sparks.AddComponent<ParticleEffect>();
        fx.emissionRate = 0f;
        fx.duration = 0.8f;
        fx.bursts.Add(new ParticleBurst { time = 0f, count = 60 });
        fx.startSpeed = 3.2f;
        fx.coneAngle = 55f;
        fx.startLifetime = 0.75f;
        fx.startSize = 0.09f;
        fx.endSizeFactor = 0.5f;
        fx.gravityModifier = 0.6f;
        fx.startColor = SparkColor;
        fx.endColor = SparkColor.WithAlpha(0.4f);
        fx.randomSeed = 7;
    }

    internal static void Paint(GameObject go, Color colour) =>
        go.GetComponent<MeshRenderer>()!.sharedMaterial = new Material { name = go.name, color = colour };
}
