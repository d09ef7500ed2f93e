/*
 * Fills one scene with many kinds of render work at once: lighting, fog, repeated bricks, skinned
 * figures, moving particles, a bent surface and a second camera. Build sets the global render
 * settings, creates the main camera, sun and ground, and then calls one helper per group of
 * objects. The helpers get their materials from Surface and leave motion to behaviours such as
 * DemoSpinner, DemoFountain and DemoSuckPoint, whose fields they fill in. The main camera is
 * handed to BuildLabel last, because the overlay camera has to join its stack.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Desktop.Demos;

/// <summary>
/// The renderer's showcase and benchmark scene: a lit, fogged ground; a row of the procedural primitives; a wall of
/// 200 bricks (one instanced draw); 60 props; 10 jointed figures; a fountain of particles; an object bent by the
/// suction effect toward a moving point; and an orthographic overlay camera drawing a 3D label.
/// </summary>
internal sealed class RenderDemoScene : IDemoScene
{
    /// <summary>
    /// Splits the scene between the two cameras: the main camera's mask leaves out bit 8 and the
    /// overlay's mask holds only that bit, so neither draws the other's objects.
    /// </summary>
    public const int LabelLayer = 8;
    public const int BrickColumns = 20;
    public const int BrickRows = 10;
    public const int Props = 60;
    public const int Figures = 10;
    public const int Particles = 150;

    private static readonly Color Sky = new(0.62f, 0.76f, 0.9f);

    public string Name => "render-demo";

    public void Build()
    {
        RenderSettings.skyColor = Sky;
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        // Same colour as the sky, so that far ground fades into the background instead of ending
        // at a visible edge.
        RenderSettings.fogColor = Sky;
        RenderSettings.fogStartDistance = 15f;
        RenderSettings.fogEndDistance = 70f;
        RenderSettings.ambientSkyColor = new Color(0.45f, 0.5f, 0.6f);
        RenderSettings.ambientGroundColor = new Color(0.2f, 0.18f, 0.15f);

        var cameraGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraGo.transform.position = new Vector3(0f, 3.2f, -5f);
        // The position must be set first, since the direction to the target is worked out from it.
        cameraGo.transform.LookAt(new Vector3(0f, 1.2f, 8f));
        var camera = cameraGo.AddComponent<Camera>();
        camera.fieldOfView = 65f;
        camera.cullingMask = ~(1 << LabelLayer);

        var sun = new GameObject("Sun");
        sun.transform.rotation = Rotation.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.96f, 0.88f);
        light.intensity = 1.1f;

        var ground = Primitives.CreatePrimitive(PrimitiveType.Plane, "Ground");
        ground.transform.position = new Vector3(0f, 0f, 25f);
        ground.transform.localScale = new Vector3(2f, 1f, 8f);
        ground.GetComponent<MeshRenderer>()!.sharedMaterial = Surface("Ground", new Color(0.45f, 0.52f, 0.4f), 0.1f, 0f);

        BuildPrimitiveRow();
        BuildWall();
        BuildProps();
        // Two rows of five: i = 7 gives column 2 and row 1, so x = -4.5 + 4.4 = -0.1 and z = 13.
        // The phase step of 0.7 keeps neighbours from walking in time, and the colour repeats
        // after three figures.
        for (var i = 0; i < Figures; i++)
            DemoFigure.Create(new Vector3(-4.5f + (i % 5) * 2.2f, 0f, 9f + (i / 5) * 4f), Surface("Figure" + i % 3, FigureColour(i), 0.3f, 0f), i * 0.7f);
        BuildFountain();
        BuildSuckedObject();
        BuildLabel(camera);
    }

    private static Color FigureColour(int i) => (i % 3) switch
    {
        0 => new Color(0.9f, 0.75f, 0.2f),
        1 => new Color(0.3f, 0.6f, 0.9f),
        _ => new Color(0.85f, 0.35f, 0.35f),
    };

    /// <summary>
    /// Returns a new material on each call, even for a repeated name. Callers that want objects to
    /// share one must call it once and keep the result, as the props and the fountain do.
    /// </summary>
    internal static Material Surface(string name, Color colour, float smoothness, float metallic)
    {
        var m = new Material { name = name, color = colour };
        m.SetFloat(Materials.Smoothness, smoothness);
        m.SetFloat(Materials.Metallic, metallic);
        return m;
    }

    private static void BuildPrimitiveRow()
    {
        var types = new[] { PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Capsule, PrimitiveType.Cylinder, PrimitiveType.Cone };
        var colours = new[] { new Color(0.9f, 0.2f, 0.2f), new Color(0.95f, 0.6f, 0.1f), new Color(0.2f, 0.75f, 0.3f), new Color(0.2f, 0.45f, 0.95f), new Color(0.7f, 0.3f, 0.85f) };
        // The type and colour arrays are read by the same index and must stay equally long. Five
        // steps of 1.6 from -3.2 centre the row on x = 0; smoothness climbs from 0.2 to 0.92, and
        // only the cone, at index 4, is metallic.
        for (var i = 0; i < types.Length; i++)
        {
            var go = Primitives.CreatePrimitive(types[i]);
            var tall = types[i] is PrimitiveType.Capsule or PrimitiveType.Cylinder;
            go.transform.position = new Vector3(-3.2f + i * 1.6f, tall ? 1.0f : 0.6f, 3f);
            go.transform.localScale = tall ? new Vector3(0.9f, 0.5f, 0.9f) : new Vector3(0.9f);
            go.GetComponent<MeshRenderer>()!.sharedMaterial = Surface(types[i].ToString(), colours[i], 0.2f + i * 0.18f, i == 4 ? 0.8f : 0f);
            go.AddComponent<DemoSpinner>().degreesPerSecond = 30f + i * 12f;
        }
    }

    private static void BuildWall()
    {
        // Three brick materials differing only in colour: the renderer draws them in one instanced call.
        var shades = new[]
        {
            Surface("Brick", new Color(0.72f, 0.3f, 0.22f), 0.15f, 0f),
            Surface("Brick", new Color(0.62f, 0.26f, 0.2f), 0.15f, 0f),
            Surface("Brick", new Color(0.8f, 0.4f, 0.28f), 0.15f, 0f),
        };
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0f, 0f, 17f);
        for (var row = 0; row < BrickRows; row++)
        {
            for (var col = 0; col < BrickColumns; col++)
            {
                var brick = new GameObject("Brick", wall.transform);
                // Odd rows shift by half a brick's width of 0.6, which staggers the joints. The
                // steps of 0.62 and 0.32 leave a gap of 0.02 between bricks 0.6 wide and 0.3 high.
                var offset = row % 2 == 0 ? 0f : 0.3f;
                brick.transform.localPosition = new Vector3(-6f + col * 0.62f + offset, 0.16f + row * 0.32f, 0f);
                brick.transform.localScale = new Vector3(0.6f, 0.3f, 0.3f);
                var r = brick.AddComponent<MeshRenderer>();
                r.mesh = Primitives.Get(PrimitiveType.Cube);
                r.sharedMaterial = shades[(row * 7 + col * 3) % 3];
            }
        }
    }

    private static void BuildProps()
    {
        var meshes = new[] { PrimitiveType.Cube, PrimitiveType.Cylinder, PrimitiveType.Sphere };
        var colours = new[] { new Color(0.55f, 0.4f, 0.25f), new Color(0.3f, 0.35f, 0.4f), new Color(0.2f, 0.8f, 0.6f), new Color(0.9f, 0.9f, 0.85f) };
        var materials = new Material[colours.Length];
        for (var i = 0; i < colours.Length; i++)
            materials[i] = Surface("Prop" + i, colours[i], 0.25f, i == 1 ? 0.6f : 0f);
        // A fixed seed gives the same layout on every run, which keeps benchmark runs comparable.
        // Each prop advances the generator twice, for x and then z, and drops the low 8 bits, the
        // least random ones in such a generator. A draw of 500 gives x = 0 and z = 20; the ranges
        // are -7 up to 7 and 5 up to 35.
        uint seed = 777;
        for (var i = 0; i < Props; i++)
        {
            seed = seed * 1664525u + 1013904223u;
            var x = ((seed >> 8) % 1000) / 1000f * 14f - 7f;
            seed = seed * 1664525u + 1013904223u;
            var z = 5f + ((seed >> 8) % 1000) / 1000f * 30f;
            var type = meshes[i % meshes.Length];
            var go = Primitives.CreatePrimitive(type, "Prop");
            // Sizes run 0.35, 0.43, 0.51, 0.59 and repeat every four props, in step with the
            // materials, so props of one colour are also of one size.
            var size = 0.35f + (i % 4) * 0.08f;
            go.transform.localScale = type == PrimitiveType.Cylinder ? new Vector3(size, size * 0.5f, size) : new Vector3(size);
            go.transform.position = new Vector3(x, size * 0.5f, z);
            go.transform.rotation = Rotation.Euler(0f, i * 37f, 0f);
            go.GetComponent<MeshRenderer>()!.sharedMaterial = materials[i % materials.Length];
        }
    }

    private static void BuildFountain()
    {
        var fountain = new GameObject("Fountain");
        fountain.transform.position = new Vector3(4.5f, 0.1f, 7f);
        var material = Surface("Spark", new Color(1f, 0.85f, 0.3f), 0.6f, 0f);
        var pieces = new Transform[Particles];
        for (var i = 0; i < pieces.Length; i++)
        {
            var piece = new GameObject("Spark", fountain.transform);
            piece.transform.localScale = new Vector3(0.08f);
            var r = piece.AddComponent<MeshRenderer>();
            r.mesh = Primitives.Get(PrimitiveType.Cube);
            r.sharedMaterial = material;
            r.shadowCastingMode = ShadowCastingMode.Off;
            pieces[i] = piece.transform;
        }
        // Must be set before DemoFountain.Start runs, which sizes its velocity array from it; a
        // longer array assigned later would index past the velocities. Pieces are children of the
        // fountain because they are thrown from, and recycled at, its local origin.
        fountain.AddComponent<DemoFountain>().pieces = pieces;
    }

    private static void BuildSuckedObject()
    {
        var blob = Primitives.CreatePrimitive(PrimitiveType.Sphere, "Sucked");
        blob.transform.position = new Vector3(1.2f, 2.7f, 2f);
        blob.transform.localScale = new Vector3(1.1f);
        var renderer = blob.GetComponent<MeshRenderer>()!;
        renderer.sharedMaterial = Surface("Suck", new Color(0.2f, 0.85f, 0.95f), 0.7f, 0f);
        var point = blob.AddComponent<DemoSuckPoint>();
        point.target = renderer;
        // A world position, (0.2, 3, 1.5), taken once from the blob: DemoSuckPoint swings around
        // it, and moving the blob later would not carry it along.
        point.centre = blob.transform.position + new Vector3(-1f, 0.3f, -0.5f);
    }

    private static void BuildLabel(Camera main)
    {
        var overlayGo = new GameObject("Label Camera");
        overlayGo.transform.position = new Vector3(0f, 200f, 0f);
        var overlay = overlayGo.AddComponent<Camera>();
        overlay.renderType = CameraRenderType.Overlay;
        overlay.orthographic = true;
        overlay.orthographicSize = 24f;
        overlay.clearFlags = CameraClearFlags.Depth;
        overlay.cullingMask = 1 << LabelLayer;
        // The overlay is drawn as part of the main camera's stack, and clearing only depth keeps
        // the picture already drawn beneath it.
        main.cameraStack.Add(overlay);
        // Both camera and label sit around y = 200. The orthographic size is half the view's
        // height, so 14 above the centre of 24 puts the label at about (14 / 24 + 1) / 2 = 0.79 of
        // the way up the screen.
        var label = BlockLabel.Create("NOZZLE", new Vector3(0f, 200f + 14f, 8f), Surface("Label", new Color(1f, 0.55f, 0.15f), 0.5f, 0f), LabelLayer);
        label.transform.rotation = Rotation.Euler(-15f, 20f, 0f);
        label.AddComponent<DemoSpinner>().degreesPerSecond = 0f;
    }
}
