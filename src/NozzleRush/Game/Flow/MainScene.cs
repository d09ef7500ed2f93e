using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// The play scene's controller: builds the chosen level and theme, dresses the player, forwards touches to 2D
/// buttons, and runs the win sequence (gems ahead fly into the nozzle, then the second part of the win screen).
/// </summary>
public sealed class MainScene : Behaviour
{
    /// <summary>Seconds after which the gem pick-up ends even if gems are still missing.</summary>
    private const float MaxCollectSeconds = 10f;

    public Camera? UICamera;
    public GameObject? WinScreenPart2;
    public GameObject? WinScrenConfetti;
    public ProgressionSkinUI? ProgressUI;
    public GameObject? ContinueButton;
    public GameObject? DebugUI;

    private int gemsToCollect = -1;
    private float winTime = 100000f;
    private bool hasCollected;
    private bool subscribed;

    public int GemsToCollect => gemsToCollect;

    public bool HasCollected => hasCollected;

    protected override void Awake()
    {
        if (GameManager.Instance is not { } gm)
            return;
        gm.player = FindObjectOfType<VacuumPlayer>();
        gm.SetState(GameManager.State.Start);
        // Before the menu reads the balance.
        gm.PayUnclaimedGems();
        // Before the menu shows the level's number: a level that does not load is passed over here. Start builds it.
        gm.ChooseLevel();
    }

    protected override void Start()
    {
        gemsToCollect = -1;
        hasCollected = false;
        Application.targetFrameRate = 60;
        var gm = GameManager.Instance;
        if (gm is not null)
        {
            gm.watchedInterstitialThisRound = false;
            gm.watchedRVThisRound = false;
            BuildLevel(gm);
            if (DebugUI is not null)
                DebugUI.SetActive(gm.debugInfo);
            if (UICamera is not null)
                UICamera.enabled = gm.ui;

            gm.player = FindObjectOfType<VacuumPlayer>();
            if (gm.vacuumSkin is not null && gm.player is not null)
                gm.player.SetSkin(gm.vacuumSkin);
            Log.Info(gm.player is null ? "null" : gm.player.ToString());
            Log.Info("MAINSCENE START");
            gm.OnStateChange += onStateChange;
            subscribed = true;
        }
    }

    private static void BuildLevel(GameManager gm)
    {
        var template = gm.ChooseLevel();
        if (template is null)
            return;
        var made = Instantiate(template.gameObject);
        var p = made.transform.position;
        made.transform.position = new System.Numerics.Vector3(0f, p.Y, p.Z);
        gm.level = made.GetComponent<Level>();

        var theme = gm.ChooseTheme(template);
        if (template.Environment is null || theme is null)
            return;
        Instantiate(theme.gameObject);
        if (theme.PrimaryMaterial is not null)
            Paint("LevelPrimary", theme.PrimaryMaterial);
        if (template.Environment.SecondaryMaterial is not null)
            Paint("LevelSecondary", theme.SecondaryMaterial);
    }

    private static void Paint(string tag, Material? material)
    {
        foreach (var go in GameObject.FindGameObjectsWithTag(tag))
        {
            if (go.GetComponent<Renderer>() is { } renderer)
                renderer.sharedMaterial = material;
        }
    }

    protected override void Update()
    {
        if (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began && UICamera is not null)
            ForwardTouch(Input.GetTouch(0).position);

        var gm = GameManager.Instance;
        if (gm is null || gm.currentState != GameManager.State.Win || hasCollected || gemsToCollect == -1)
            return;
        var collected = gm.level is null ? 0 : gm.level.gems;
        if (collected < gemsToCollect - 2 && Time.time - winTime <= MaxCollectSeconds)
            return;
        hasCollected = true;
        var nozzle = gm.player?.Nozzle;
        if (nozzle is not null)
        {
            nozzle.forceSuck = false;
            nozzle.suckEffect?.SetActive(false);
        }
        if (gm.InterstitialBeforeWin && gm.ShowInterstitial())
        {
            Invoke(nameof(didAdStart), 2f);
            gm.OnInterstitialClosed += activateWinPart2;
            return;
        }
        activateWinPart2();
    }

    private void ForwardTouch(System.Numerics.Vector2 position)
    {
        var ray = UICamera!.ScreenPointToRay(position);
        var hit = Physics2D.GetRayIntersection(ray.origin, ray.direction);
        if (hit.collider is null)
            return;
        if (hit.collider.GetComponent<SimpleButton>() is { } button)
            button.OnTouch();
        else if (hit.collider.GetComponent<SecretDebugButton>() is { } secret)
            secret.OnTouch();
    }

    private void onStateChange()
    {
        var gm = GameManager.Instance;
        if (gm is { currentState: GameManager.State.Fail })
            ClearViewAfterDeath(gm);
        if (gm is null || gm.currentState != GameManager.State.Win)
            return;
        Invoke(nameof(collectGems), 0.5f);
        var player = gm.player;
        if (player is not null)
        {
            player.ShootOff();
            if (player.Nozzle is { } nozzle)
            {
                nozzle.suckEffect?.SetActive(true);
                nozzle.shootEffect?.SetActive(false);
            }
        }
        winTime = Time.time;
    }

    // The camera tumbles to the floor behind the fail screen: what the nozzle held drops, the hose (which would now
    // run from the camera to the fallen nozzle across the view), the effects and the fire caption go, and so do
    // floating gems close enough to loom over the captions.
    private static void ClearViewAfterDeath(GameManager gm)
    {
        if (gm.player?.Nozzle is { } nozzle)
        {
            nozzle.DropAll();
            if (nozzle.Hose is { } hose)
                hose.enabled = false;
        }
        foreach (var go in GameObject.FindGameObjectsWithTag("Shoot"))
            go.SetActive(false);
        if (Camera.main is not { } cam)
            return;
        var eye = cam.transform.position;
        foreach (var gem in FindObjectsOfType<Gem>())
        {
            if (System.Numerics.Vector3.Distance(gem.transform.position, eye) < NearGemDistance)
                gem.gameObject.SetActive(false);
        }
    }

    /// <summary>Gems nearer than this to the dead player's camera would fill the fail screen.</summary>
    public const float NearGemDistance = 8f;

    public void collectGems()
    {
        var gm = GameManager.Instance;
        if (gm is null)
            return;
        gemsToCollect = gm.level is null ? 0 : gm.level.gems;
        var nozzle = gm.player?.Nozzle;
        var suckZ = nozzle?.SuckTarget is { } target ? target.position.Z : float.NegativeInfinity;
        foreach (var gem in FindObjectsOfType<Gem>())
        {
            if (gem.transform.position.Z > suckZ)
            {
                gemsToCollect++;
                gem.GoToPlayer();
            }
        }
        if (nozzle is not null)
            nozzle.forceSuck = true;
        gm.player?.crossHairSuck?.gameObject.SetActive(false);
    }

    public void didAdStart()
    {
        if (GameManager.Instance is { adIsPlaying: false })
            activateWinPart2();
    }

    public void activateWinPart2()
    {
        var gm = GameManager.Instance;
        WinScreenPart2?.SetActive(true);
        AmmoUI.Instance?.HideAmmoBar();
        if (gm?.level is { } level && level.gems < 30)
            WinScrenConfetti?.SetActive(false);
        if (gm?.player?.Nozzle is { } nozzle)
        {
            nozzle.canSuck = false;
            nozzle.FinishInFlight();
        }
        // A win that completes a skin leads on through the claim or no-thanks buttons only.
        if (ProgressUI is not null && ProgressUI.isClaiming)
            ContinueButton?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (subscribed && GameManager.Instance is { } gm)
        {
            gm.OnStateChange -= onStateChange;
            gm.OnInterstitialClosed -= activateWinPart2;
        }
    }
}
