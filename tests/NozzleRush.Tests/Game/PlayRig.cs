using System.Numerics;
using NozzleRush.Engine;
using NozzleRush.Engine.Testing;

namespace NozzleRush.Tests.Game;

/// <summary>
/// A play scene built in code: game manager, ground, the player rig (body, camera, nozzle with its trigger and suck
/// point), optionally a MainScene, so game behaviour runs headless against real physics.
/// </summary>
internal sealed class PlayRig : IDisposable
{
    public readonly GameHarness game;
    public GameManager gm = null!;
    public VacuumPlayer player = null!;
    public VacuumNozzle nozzle = null!;
    public Camera camera = null!;

    public static readonly Vector2 ScreenCentre = new(270, 480);

    public PlayRig(bool keepData = false, RuntimeOptions? options = null)
    {
        game = options is null ? new GameHarness(keepData: keepData) : new GameHarness(options);
    }

    /// <summary>Loads a scene with the rig; <paramref name="extra"/> adds level content after it.</summary>
    public PlayRig Load(Action<PlayRig>? extra = null, bool withMainScene = false, GameManager.State state = GameManager.State.Playing, float walkSpeed = 0f)
    {
        game.LoadScene("Main", () =>
        {
            gm = new GameObject("GameManager").AddComponent<GameManager>();
            gm.isTestScene = false;
            var ground = new GameObject("Ground");
            ground.transform.position = new Vector3(0, -0.5f, 100);
            ground.AddComponent<BoxCollider>().size = new Vector3(30, 1, 400);
            BuildPlayer(walkSpeed);
            if (withMainScene)
                new GameObject("MainScene").AddComponent<MainScene>();
            extra?.Invoke(this);
        });
        game.Step();
        if (state != GameManager.State.Start)
            gm.SetState(state);
        return this;
    }

    private void BuildPlayer(float walkSpeed)
    {
        var body = new GameObject("Player") { tag = "Player" };
        body.transform.position = new Vector3(0, 1.05f, 0);
        var controller = body.AddComponent<CharacterController>();
        controller.height = 2f;
        controller.radius = 0.4f;
        player = body.AddComponent<VacuumPlayer>();
        player.WalkSpeed = walkSpeed;
        player.MovementLimitMin = new Vector2(-1, -0.5f);
        player.MovementLimitMax = new Vector2(1, 0.5f);

        var cam = new GameObject("Main Camera", body.transform) { tag = Camera.MainCameraTag };
        cam.transform.localPosition = new Vector3(0, 0.6f, 0);
        camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 74.67486f;

        var holder = new GameObject("NozzleHolder", cam.transform);
        holder.transform.localPosition = new Vector3(0, -0.5f, 0.8f);
        var nz = new GameObject("Nozzle", holder.transform);
        nozzle = nz.AddComponent<VacuumNozzle>();
        nz.AddComponent<CapsuleCollider>();
        var suck = new GameObject("SuckTarget", nz.transform);
        suck.transform.localPosition = new Vector3(0, 0, 0.5f);
        nozzle.SuckTarget = suck.transform;
        nozzle.suckForceCurve = AnimationCurve.Linear(0f, 0.3f, 1f, 1f);
        nozzle.suckMaterial = new Material("Suck") { name = "SuckTemplate" };
        player.Nozzle = nozzle;
    }

    /// <summary>A loose prop: a 0.5 m box with a rigid body and a mesh renderer of the named material.</summary>
    public static Suckable Prop(Vector3 position, string material = "Crate", Transform? parent = null)
    {
        var go = parent is null ? new GameObject("Prop") : new GameObject("Prop", parent);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        go.AddComponent<Rigidbody>().mass = 1f;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material { name = material };
        return go.AddComponent<Suckable>();
    }

    public static T Add<T>(Vector3 position, string name = "Thing") where T : Suckable, new()
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = 0.2f;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        return go.AddComponent<T>();
    }

    /// <summary>Holds the pointer down at the screen centre (no drag, so the nozzle keeps looking straight ahead).</summary>
    public void Hold() => game.PointerDown(ScreenCentre);

    public void Release() => game.PointerUp();

    public Vector3 SuckPoint => nozzle.SuckTarget!.position;

    public void Dispose() => game.Dispose();
}
