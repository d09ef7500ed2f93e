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

    /// <summary>
    /// How far inside the view's edges the nozzle's centre stays, metres at its depth: its mouth is about 0.1 across
    /// its axis, so this keeps the whole nozzle and a little room in view at every window size and field of view.
    /// </summary>
    public const float NozzleViewMargin = 0.15f;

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
    private Vector2 screenSize;
    private RectTransform? crossHairRect;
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
        screenSize = new Vector2(Screen.width, Screen.height);
        crossHairRect = crossHairSuck?.GetComponent<RectTransform>();
        controller = GetComponent<CharacterController>();
        suckObjects = GameObject.FindGameObjectsWithTag("Suck");
        shootObjects = GameObject.FindGameObjectsWithTag("Shoot");
        // Shown first at the first walk zone: their captions are localised now.
        foreach (var shown in shootObjects)
        {
            foreach (var label in shown.GetComponentsInChildren<Localize>(true))
                label.Apply();
        }
        SetAll(shootObjects, false);
        SetAll(suckObjects, true);
        PrepareFovTween();
        // Delayed calls first made at the first walk zone and at a hit.
        PrepareInvoke(nameof(startShootingForReal));
        PrepareInvoke(nameof(delayedHit));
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

        KeepAimOnScreen();
        if (Input.GetMouseButton(0))
            Drag(Input.mousePosition, dt);
        KeepNozzleInView();
        ShowCrossHair(Input.GetMouseButton(0) && !isDead);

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
        var (min, max) = NozzleLimits();
        moveTarget.X = Math.Clamp(moveTarget.X + AimGainX * d.X * NozzleUnitsPerPixel * NozzleMovementFactor, min.X, max.X);
        moveTarget.Y = Math.Clamp(moveTarget.Y + AimGainY * d.Y * NozzleUnitsPerPixel * NozzleMovementFactor, min.Y, max.Y);
        if (Nozzle is not null)
        {
            LookAtScreenPoint(aimTarget);
            var t = MathF.Min(1f, dt * 1.25f);
            var p = Nozzle.transform.localPosition;
            Nozzle.transform.localPosition = p + (moveTarget - p) * t;
        }
        lastMousePos = pointer;
    }

    /// <summary>
    /// A resized window keeps the aim point where it was relative to the screen, so the nozzle does not swing toward
    /// a point outside it.
    /// </summary>
    private void KeepAimOnScreen()
    {
        var size = new Vector2(Screen.width, Screen.height);
        if (size == screenSize)
            return;
        if (screenSize.X > 0f && screenSize.Y > 0f)
            aimTarget *= size / screenSize;
        aimTarget = Vector2.Clamp(aimTarget, Vector2.Zero, size);
        screenSize = size;
        if (Nozzle is not null && cam is not null)
            LookAtScreenPoint(aimTarget);
    }

    /// <summary>
    /// The movement limits narrowed to what the camera shows at the nozzle's depth (less <see cref="NozzleViewMargin"/>):
    /// a tall narrow window, or the narrower shooting view, must not push the nozzle off the screen.
    /// </summary>
    public (Vector2 min, Vector2 max) NozzleLimits()
    {
        var min = MovementLimitMin;
        var max = MovementLimitMax;
        if (cam is null || Nozzle?.transform.parent is not { } holder)
            return (min, max);
        // The holder sits square in the camera, so a nozzle at local p is at the holder's camera-space point plus p.
        var origin = cam.transform.InverseTransformPoint(holder.position);
        var depth = origin.Z + nozzleStartPos.Z;
        if (depth <= cam.nearClipPlane)
            return (min, max);
        var halfHeight = depth * MathF.Tan(cam.fieldOfView * MathF.PI / 360f);
        var half = new Vector2(halfHeight * cam.aspect, halfHeight) - new Vector2(NozzleViewMargin);
        var offset = new Vector2(origin.X, origin.Y);
        var viewMin = -half - offset;
        var viewMax = half - offset;
        min = Vector2.Max(min, viewMin);
        max = Vector2.Min(max, viewMax);
        // A view too small for the box leaves the nozzle at the view's middle.
        if (min.X > max.X)
            min.X = max.X = (viewMin.X + viewMax.X) / 2f;
        if (min.Y > max.Y)
            min.Y = max.Y = (viewMin.Y + viewMax.Y) / 2f;
        return (min, max);
    }

    private void KeepNozzleInView()
    {
        if (Nozzle is null)
            return;
        var (min, max) = NozzleLimits();
        moveTarget.X = Math.Clamp(moveTarget.X, min.X, max.X);
        moveTarget.Y = Math.Clamp(moveTarget.Y, min.Y, max.Y);
        var p = Nozzle.transform.localPosition;
        var clamped = new Vector3(Math.Clamp(p.X, min.X, max.X), Math.Clamp(p.Y, min.Y, max.Y), p.Z);
        if (clamped != p)
            Nozzle.transform.localPosition = clamped;
    }

    /// <summary>The suction cross-hair sits on the aim point while the pointer is held.</summary>
    private void ShowCrossHair(bool held)
    {
        if (crossHairSuck is null)
            return;
        if (crossHairSuck.gameObject.activeSelf != held)
            crossHairSuck.gameObject.SetActive(held);
        if (!held || crossHairRect is null)
            return;
        var scale = crossHairRect.GetComponentInParent<Canvas>()?.scaleFactor ?? 1f;
        var shift = (aimTarget - crossHairRect.screenRect.center) / scale;
        if (shift.LengthSquared() > 1e-6f)
            crossHairRect.anchoredPosition += shift;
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

    private readonly List<Renderer> rendererScratch = [];

    public void SetSkin(VacuumSkin skin)
    {
        if (SkinParent is null)
            return;
        for (var i = SkinParent.childCount - 1; i >= 0; i--)
            Destroy(SkinParent.GetChild(i).gameObject);
        if (skin.model is not null)
        {
            // The held nozzle floats in front of the eye: a blob on the floor far below it reads as a smudge, not a
            // shadow, so the skin casts none.
            var model = Instantiate(skin.model, SkinParent);
            rendererScratch.Clear();
            model.GetComponentsInChildren(rendererScratch);
            for (var i = 0; i < rendererScratch.Count; i++)
                rendererScratch[i].shadowCastingMode = ShadowCastingMode.Off;
        }
        Log.Info("SET SKIN!!");
    }

    /// <summary>The vertical field of view, in degrees, for a horizontal one at a width/height ratio.</summary>
    public static float HorizontalToVerticalFOV(float horizontalFOV, float aspect) =>
        MathF.Atan(MathF.Tan(horizontalFOV * MathF.PI / 180f / 2f) / aspect) * 114.59156f;
}
