using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// The player: a first-person body that walks along +z by itself and holds the nozzle. Dragging aims the nozzle
/// and moves it inside a small box; walk zones switch it between suction and shooting; a hit kills it.
/// </summary>
public sealed partial class VacuumPlayer : Behaviour
{
    /// <summary>Screen pixels the aim point moves per dragged pixel, across and up.</summary>
    public const float AimGainX = 1.5f;
    public const float AimGainY = 2.5f;

    /// <summary>Nozzle units per aim pixel, before <see cref="NozzleMovementFactor"/>.</summary>
    public const float NozzleUnitsPerPixel = 0.07f;

    /// <summary>Depth in front of the camera of the point the nozzle looks at.</summary>
    public const float AimDepth = 30f;

    public float NozzleMovementFactor = 1.2f;
    public Vector2 MovementLimitMax = new(1f, 0.6f);
    public Vector2 MovementLimitMin = new(-1f, -0.6f);
    public float WalkSpeed = 4f;
    public VacuumNozzle? Nozzle;
    public Transform? SkinParent;
    public float ZoneWalkSpeed = -1f;
    public bool isDead;

    [SerializeField]
    private GameObject? shootingTarget = null;

    private Camera? cam;
    private CharacterController? controller;
    private Vector2 mouseStart;
    private Vector3 nozzleStartPos;
    public bool changeFOVWhenShooting = true;
    private GameObject[] suckObjects = [];
    private GameObject[] shootObjects = [];
    public Transform? shootParticles;
    public Transform? crossHairSuck;
    public Transform? HoseBase;
    public float timeScale = 1f;
    public Vector2 aimTarget;
    private Vector2 lastMousePos;
    private Vector3 moveTarget;
    private Vector3 playerVelocity;
    private bool groundedPlayer;
    private readonly float gravityValue = -9.81f;

    public Vector3 MoveTarget => moveTarget;

    public Vector3 PlayerVelocity => playerVelocity;

    protected override void Start()
    {
        cam = Camera.main;
        if (Nozzle is not null)
            nozzleStartPos = Nozzle.transform.localPosition;
        moveTarget = nozzleStartPos;
        aimTarget = new Vector2(Screen.width / 2, Screen.height / 2);
        controller = GetComponent<CharacterController>();
        suckObjects = GameObject.FindGameObjectsWithTag("Suck");
        shootObjects = GameObject.FindGameObjectsWithTag("Shoot");
        SetAll(shootObjects, false);
        SetAll(suckObjects, true);
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        if (controller is { enabled: true })
        {
            groundedPlayer = controller.isGrounded;
            if (groundedPlayer && playerVelocity.Y < 0f)
                playerVelocity.Y = 0f;
            playerVelocity.Y += gravityValue * dt;
            controller.Move(playerVelocity * dt);
        }

        if (Input.GetMouseButtonDown(0))
        {
            mouseStart = Input.mousePosition;
            lastMousePos = Input.mousePosition;
        }

        var gm = GameManager.Instance;
        if (gm is not null && gm.currentState == GameManager.State.Win && Nozzle is not null)
        {
            var centre = new Vector2(Math.Clamp(Screen.width / 2f, 0f, Screen.width), Math.Clamp(Screen.height / 2f, 0f, Screen.height));
            LookAtScreenPoint(centre);
        }
        if (gm is not null && gm.currentState != GameManager.State.Playing)
            return;

        if (Input.GetMouseButton(0))
            Drag(Input.mousePosition, dt);

        if (controller is { enabled: true })
        {
            var speed = ZoneWalkSpeed >= 0f ? ZoneWalkSpeed : WalkSpeed;
            controller.SimpleMove(Vectors.Forward * speed);
        }

        // Developer keys only: a player's Space must not win a level with an empty nozzle.
        var developer = gm is { developerKeys: true };
        Time.timeScale = !developer ? timeScale : Input.GetKey(KeyCode.LeftShift) ? 0.3f : Input.GetKey(KeyCode.LeftControl) ? 0.1f : timeScale;

        if (developer && Input.GetKeyDown(KeyCode.Space) && Nozzle is not null)
        {
            if (Nozzle.isBlowing)
                ShootOff();
            else
                ShootOn();
        }
    }

    private void Drag(Vector2 pointer, float dt)
    {
        var d = pointer - lastMousePos;
        aimTarget.X = Math.Clamp(aimTarget.X + AimGainX * d.X, 0f, Screen.width);
        aimTarget.Y = Math.Clamp(aimTarget.Y + AimGainY * d.Y, 0f, Screen.height);
        moveTarget.X = Math.Clamp(moveTarget.X + AimGainX * d.X * NozzleUnitsPerPixel * NozzleMovementFactor, MovementLimitMin.X, MovementLimitMax.X);
        moveTarget.Y = Math.Clamp(moveTarget.Y + AimGainY * d.Y * NozzleUnitsPerPixel * NozzleMovementFactor, MovementLimitMin.Y, MovementLimitMax.Y);
        if (Nozzle is not null)
        {
            LookAtScreenPoint(aimTarget);
            var t = MathF.Min(1f, dt * 1.25f);
            var p = Nozzle.transform.localPosition;
            Nozzle.transform.localPosition = p + (moveTarget - p) * t;
        }
        lastMousePos = pointer;
    }

    private void LookAtScreenPoint(Vector2 screenPoint)
    {
        if (cam is null || Nozzle is null)
            return;
        Nozzle.transform.LookAt(cam.ScreenToWorldPoint(new Vector3(screenPoint, AimDepth)));
    }

    private static void SetAll(GameObject[] objects, bool on)
    {
        foreach (var go in objects)
            go.SetActive(on);
    }

    public void JumpUp(float jumpForce) => playerVelocity.Y = jumpForce;

    public void OnObjectDestroy(Suckable obj) => Nozzle?.OnObjectDestroy(obj);

    public Transform? GetShootingTarget() => shootingTarget?.transform;

    public void SetSkin(VacuumSkin skin)
    {
        if (SkinParent is null)
            return;
        for (var i = SkinParent.childCount - 1; i >= 0; i--)
            Destroy(SkinParent.GetChild(i).gameObject);
        if (skin.model is not null)
            Instantiate(skin.model, SkinParent);
        Log.Info("SET SKIN!!");
    }

    /// <summary>The vertical field of view, in degrees, for a horizontal one at a width/height ratio.</summary>
    public static float HorizontalToVerticalFOV(float horizontalFOV, float aspect) =>
        MathF.Atan(MathF.Tan(horizontalFOV * MathF.PI / 180f / 2f) / aspect) * 114.59156f;
}
