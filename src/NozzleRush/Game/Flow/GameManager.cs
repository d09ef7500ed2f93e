using NozzleRush.Engine;
using NozzleRush.Services;

namespace NozzleRush;

/// <summary>
/// The one central object: game state, win and loss tests, saved progress, levels and skins. The first copy lives
/// for the whole run; a copy in a reloaded play scene removes itself.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    public enum State
    {
        Start = 0,
        Playing = 1,
        Fail = 2,
        Win = 3,
    }

    private static readonly RuntimeLocal<GameManager> current = new();

    public Level? overrideLevel;
    public LevelEnvironment? overrideTheme;
    public bool isTestScene = true;
    public GameObject? TransitionOutPrefab;
    public int overrideThemeIndex;
    /// <summary>The level group's levels in play order; each is built when first loaded (<see cref="ChooseLevel"/>).</summary>
    public AssetRef<Level>[] Levels = [];
    public Level? level;
    public int levelIndex;
    public float unlockLevel;
    public int gems;
    public bool ui = true;
    public bool debugInfo;

    /// <summary>The developer keys (shooting switch, slow motion) answer; off for players.</summary>
    public bool developerKeys;
    public bool haptics = true;
    public bool showAds = true;
    public LevelGroup? LevelGroupA;
    public VacuumSkin[] skins = [];
    public VacuumSkin[] progressSkins = [];
    public VacuumSkin? vacuumSkin;
    public VacuumSkin? defaultSkin;
    public VacuumPlayer? player;

    private State state = State.Start;

    /// <summary>
    /// Raised after every change of <see cref="currentState"/>; listeners read it, in the order they were added. Kept
    /// as a list rather than a delegate chain: every enemy listens, and one leaving mid-level (a fall, a knock-down's
    /// end) would otherwise make the chain anew.
    /// </summary>
    public event Action? OnStateChange
    {
        add
        {
            if (value is not null)
                stateListeners.Add(value);
        }
        remove
        {
            // As with a delegate chain, the last one added of equal listeners goes.
            var at = value is null ? -1 : stateListeners.LastIndexOf(value);
            if (at >= 0)
                stateListeners.RemoveAt(at);
        }
    }

    // Room for a level's listeners; a snapshot per nested raise, since a listener may change the state again.
    private readonly List<Action> stateListeners = new(64);
    private readonly List<Action[]> stateSnapshots = new(4);
    private int stateRaises;

    private int frameCount;
    private float dt;
    public float fps;
    private readonly float updateRate = 0.5f;

    public LocaleManager localeManager = new();
    public TextAsset? localeJson;

    public event Action? OnRewardedClosed;
    public event Action? OnRewardedReward;
    public event Action? OnInterstitialClosed;

    public bool waitingForAdToShow;
    public bool nextLevelAfterAd;
    public bool adIsPlaying;
    public bool watchedInterstitialThisRound;
    public bool watchedRVThisRound;
    public float lastInterstitialTime;
    public float InterstitialCapSeconds = 45f;
    public float InterstitialMinLevel = 2f;
    public bool InterstitialBeforeWin;
    public string lastRewarded = "";

    // A duplicate made by a reloaded play scene does nothing but go away.
    private bool isDuplicate;

    // Set by a start level from the command line: "levelIndex" in the store is not this run's to change.
    private bool levelPickedForRun;

    public static GameManager? Instance
    {
        get
        {
            var found = current.Value;
            return IsAlive(found) ? found : null;
        }
    }

    public State currentState => state;

    protected override void Awake()
    {
        if (Instance is { } existing && existing != this)
        {
            isDuplicate = true;
            Destroy(gameObject);
            return;
        }
        current.Value = this;
        DontDestroyOnLoad(gameObject);
        // Listeners leave by the default comparer, made at its first use: the first enemy to go in play.
        _ = EqualityComparer<Action>.Default;

        levelIndex = StoredInt(LevelIndexKey, MaxLevel - 1);
        if (GameOptions.Of(Runtime.Current!).startLevel is int start)
        {
            // A level picked for one run: saves leave the stored progress where it was.
            levelIndex = Math.Clamp(start, 1, MaxLevel) - 1;
            levelPickedForRun = true;
        }
        developerKeys = GameOptions.Of(Runtime.Current!).developerMode;
        unlockLevel = StoredFloat("unlockLevel", MaxLevel);
        Levels = LevelGroupA?.levels ?? [];

        localeManager = new LocaleManager();
        if (localeJson is not null)
            localeManager.init(localeJson.text);

        var stored = Prefs.GetString("skin", "");
        Log.Info("CURRENTSKINID" + stored);
        VacuumSkin? worn = null;
        foreach (var skin in skins)
        {
            if (skin is null)
                continue;
            skin.locked = !Prefs.HasKey(skin.id);
            if (skin.id == stored)
                worn = skin;
        }
        vacuumSkin = worn ?? defaultSkin;
    }

    protected override void Start()
    {
        if (isDuplicate)
            return;
        var halvo = HalvoManager.instance;
        if (halvo is not null && halvo.GetChannel())
        {
            if (GetGenNum() < 50000)
                Prefs.SetInt("GenNum", 50000);
            foreach (var skin in skins)
            {
                if (skin is not null)
                    Prefs.SetInt(skin.id, 1);
            }
        }
        if (skins.Length > 0 && skins[0] is not null)
            Prefs.SetInt(skins[0].id, 1);

        Application.targetFrameRate = 60;
        Application.vSyncCount = 0;
        // Full size: on software GL the scaled pass costs more than it saves (docs/performance.md), and it softens edges.
        RenderSettings.SetDefaultRenderScale(1f);

        lastInterstitialTime = 0f;
        ui = true;
        if (GameObject.FindWithTag("Player") is { } tagged && tagged.GetComponent<VacuumPlayer>() is { } found)
            player = found;

        if (isTestScene)
        {
            SetState(State.Playing);
            var uiCamera = GameObject.FindWithTag("UICamera")?.GetComponent<Camera>();
            if (uiCamera is not null && Camera.main is { } main && !main.cameraStack.Contains(uiCamera))
                main.cameraStack.Add(uiCamera);
            level ??= FindObjectOfType<Level>();
        }
        halvo?.OnTjStartLevel(levelIndex + 1);
    }

    public void SetState(State value)
    {
        if (value == state)
            return;
        if (value == State.Start)
        {
            waitingForAdToShow = false;
            nextLevelAfterAd = false;
        }
        state = value;
        RaiseStateChange();
    }

    /// <summary>Calls the listeners there were when the state changed: one added or removed meanwhile counts from the next change.</summary>
    private void RaiseStateChange()
    {
        var n = stateListeners.Count;
        if (n == 0)
            return;
        if (stateSnapshots.Count == stateRaises)
            stateSnapshots.Add(new Action[Math.Max(n, stateListeners.Capacity)]);
        var snapshot = stateSnapshots[stateRaises];
        if (snapshot.Length < n)
            stateSnapshots[stateRaises] = snapshot = new Action[n * 2];
        stateListeners.CopyTo(snapshot);
        stateRaises++;
        try
        {
            for (var i = 0; i < n; i++)
                snapshot[i]();
        }
        finally
        {
            stateRaises--;
            Array.Clear(snapshot, 0, n);
        }
    }

    protected override void Update()
    {
        if (isDuplicate)
            return;
        if (state == State.Playing && IsAlive(player))
        {
            var nozzle = player!.Nozzle;
            if (nozzle is not null && nozzle.isBlowing && nozzle.suckedObjects.Count == 0)
                DeclareWin();
            // Both tests read the current values: a win and a death in one frame pass through Win and end at Fail.
            if (player.isDead)
                DeclareFail();
        }

        frameCount++;
        // Real seconds: with play stopped (the exit panel) the scaled clock stands while frames are still drawn.
        dt += Time.unscaledDeltaTime;
        if (dt > 1f / updateRate)
        {
            fps = MathF.Ceiling(frameCount / dt);
            frameCount = 0;
            dt -= 1f / updateRate;
        }
    }

    // After every Update of the frame, so the gems that landed in it are on disk when it ends.
    protected override void LateUpdate()
    {
        if (!isDuplicate && state == State.Win && keptUnclaimed >= 0)
            KeepUnclaimedGems(flush: true);
    }

    /// <summary>The level's win: the completion event, the next level, the skin progress, the save, then <see cref="State.Win"/>.</summary>
    internal void DeclareWin()
    {
        Analytics.Instance.NewProgressionEvent(GAProgressionStatus.Complete, "level_" + (levelIndex + 1));
        levelIndex = Math.Min(levelIndex + 1, MaxLevel - 1);
        AmmoUI.Instance?.HideAmmoBar();
        unlockLevel = AdvanceSkinProgress(unlockLevel);
        Log.Info("UNLOCKLEVEL:" + unlockLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The level's gems are the player's from here on; the save below flushes them with the progress. Written
        // whatever was kept before: the store may have been wiped since (the debug menu's reset).
        keptUnclaimed = -1;
        KeepUnclaimedGems(flush: false);
        Save();
        SetState(State.Win);
    }

    /// <summary>The level's loss: the failure event, then <see cref="State.Fail"/>.</summary>
    internal void DeclareFail()
    {
        Analytics.Instance.NewProgressionEvent(GAProgressionStatus.Fail, "level_" + (levelIndex + 1));
        SetState(State.Fail);
        AmmoUI.Instance?.HideAmmoBar();
    }

    /// <summary>One win's step of the skin progress: +0.334, snapped down to the whole number when within 0.05 of it.</summary>
    public static float AdvanceSkinProgress(float progress)
    {
        var next = progress + 0.334f;
        var whole = MathF.Truncate(next);
        return next - whole < 0.05f ? whole : next;
    }

    protected override void OnDestroy()
    {
        if (current.Value == this)
            current.Value = null;
    }
}
