using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// A state-driven win/fail switcher for prototype scenes: objects tagged "Win" or "Fail" come on with their state.
/// W and F end a level being played at once, through the game manager's own win and loss (so a developer's win
/// advances the level and the skin progress and reports the level as a played one does); they are developer keys,
/// answering only while the game manager's <see cref="GameManager.developerKeys"/> is on, as Space, Shift and Ctrl do.
/// </summary>
public sealed class PrototypeUI : Behaviour
{
    public GameObject? winScreen;
    public GameObject? failScreen;

    private GameObject[] winObjects = [];
    private GameObject[] failObjects = [];
    private GameManager? subscribed;

    protected override void Start()
    {
        if (GameManager.Instance is { } gm)
        {
            // The game manager outlives the scene; the handler goes with this component.
            gm.OnStateChange += OnStateChanged;
            subscribed = gm;
        }
        winObjects = GameObject.FindGameObjectsWithTag("Win");
        failObjects = GameObject.FindGameObjectsWithTag("Fail");
        SetAll(winObjects, false);
        SetAll(failObjects, false);
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null)
            subscribed.OnStateChange -= OnStateChanged;
        subscribed = null;
    }

    private void OnStateChanged()
    {
        if (GameManager.Instance is not { } gm)
            return;
        if (gm.currentState == GameManager.State.Win)
            Show(winScreen, failScreen, winObjects);
        if (gm.currentState == GameManager.State.Fail)
            Show(failScreen, winScreen, failObjects);
    }

    private static void Show(GameObject? on, GameObject? off, GameObject[] objects)
    {
        AmmoUI.Instance?.HideAmmoBar();
        if (IsAlive(on))
            on!.SetActive(true);
        if (IsAlive(off))
            off!.SetActive(false);
        SetAll(objects, true);
    }

    private static void SetAll(GameObject[] objects, bool active)
    {
        foreach (var go in objects)
        {
            if (IsAlive(go))
                go.SetActive(active);
        }
    }

    protected override void Update()
    {
        if (GameManager.Instance is not { currentState: GameManager.State.Playing, developerKeys: true } gm)
            return;
        if (Input.GetKeyDown(KeyCode.W))
        {
            Log.Info("LALA");
            gm.DeclareWin();
        }
        if (Input.GetKeyDown(KeyCode.F))
            gm.DeclareFail();
    }
}
