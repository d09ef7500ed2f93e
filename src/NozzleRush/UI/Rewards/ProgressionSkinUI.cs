using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// The second part of the win screen: the next skin's silhouette fills up to the new progress, then either the
/// finished skin is offered through a rewarded video (claim or no thanks), or the level's gems are paid once, three
/// times through a video (free on the first level), or by the multiplier's stopped needle. Every path credits the
/// gems and loads the next level; the first path to pay ends the others.
/// </summary>
public sealed partial class ProgressionSkinUI : Behaviour
{
    public const string ClaimVideo = "pass_mfzs";
    public const string TripleVideo = "gift_mfzs";
    public const string BottomAd = "load_msg";
    public const string WinInterstitial = "level_win";

    /// <summary>How long the fill runs up to the new progress.</summary>
    public const float FillSeconds = 1.8f;

    /// <summary>The plain reward and "no thanks" wait this long, so the player sees the better offers first.</summary>
    public const float SecondChoiceDelay = 3f;

    /// <summary>Time for the gem counter to count up to a multiplied reward before the reload.</summary>
    public const float MoveOnDelay = 2f;

    // Progress fractions this close above a whole number mean the win just completed a skin.
    private const float CompleteBelow = 0.05f;

    public RectTransform? claimButton;
    public RectTransform? nothanks;
    public RectTransform? three;
    public RectTransform? one;
    public Text? percentText;
    public Image? skinIcon;
    public Image? blackIcon;
    public RectTransform? rewardButton;
    public GameObject? rewardButtonImage;
    public RectTransform? gotIt;
    public RectTransform? part;
    public RectTransform? gemUI;
    public bool isClaiming;
    public VacuumSkin? skin;

    /// <summary>The multiplier offered beside the plain and tripled rewards on a win that completes no skin.</summary>
    public GameObject? multiplierReward;

    /// <summary>The needle game inside <see cref="multiplierReward"/>; its stopped score is what its continue pays.</summary>
    public MultiplierMiniGame? multiplier;

    private bool paid;
    private bool multiplierTaken;

    /// <summary>True once one of the reward paths has credited the gems.</summary>
    public bool Paid => paid;

    protected override void Awake()
    {
        Hide(claimButton);
        Show(percentText);
        isClaiming = false;
        skin = null;
        var gm = GameManager.Instance;
        if (gm is not null)
            skin = ChooseSkin(gm.progressSkins, gm.unlockLevel, id => Prefs.HasKey(id));

        if (gemUI is not null)
            gemUI.anchoredPosition = new Vector2(0f, -750f);
        if (part is not null)
            part.anchoredPosition = new Vector2(0f, -800f);

        if (skin is null)
        {
            Hide(part);
            Place(three, 0f, 400f);
            Place(one, 0f, 300f);
            Invoke(nameof(ShowOne), SecondChoiceDelay);
            ShowMultiplier(true);
            return;
        }
        Show(part);
        Place(three, 0f, 50f);
        Place(one, 0f, -50f);
        setSkin(skin);
        var f = ProgressFraction(gm!.unlockLevel);
        if (f < CompleteBelow)
        {
            Log.Info("UNLOCKSKIN!");
            SetPercent(1f, FillSeconds, 0f);
            isClaiming = true;
            // This win offers the skin: the gem rewards, which the claim takes the place of once the fill is done,
            // are not shown meanwhile only to be taken away.
            Hide(three);
            Hide(one);
            if (gemUI is not null)
                gemUI.anchoredPosition = new Vector2(0f, -380f);
            if (part is not null)
                part.anchoredPosition = new Vector2(0f, -1000f);
        }
        else
        {
            SetPercent(f, FillSeconds, 0f);
        }
        ShowMultiplier(!isClaiming);
    }

    /// <summary>The win of the first level (the saved level is already the second): its triple is free and it offers nothing else.</summary>
    public static bool IsFirstWin => GameManager.Instance?.levelIndex == 1;

    protected override void OnEnable()
    {
        if (IsFirstWin)
        {
            Hide(one);
            rewardButtonImage?.SetActive(false);
            Place(rewardButton, 0f, 0f);
        }
        else
        {
            rewardButtonImage?.SetActive(true);
            Place(rewardButton, 30f, 0f);
        }
        if (Halvo() is not { } halvo)
            return;
        var levelIndex = GameManager.Instance?.levelIndex ?? 0;
        halvo.OnTjStartWin(levelIndex);
        halvo.OnShowMSG(BottomAd);
        if (halvo.GetChannel("oppo"))
            halvo.OnShowAdPlaque(WinInterstitial, levelIndex);
    }

    protected override void OnDisable() => Halvo()?.OnHideMSG(BottomAd);

    protected override void Update()
    {
        // Taking the multiplier's score commits to it: the other offers go, its continue button leads on.
        if (multiplierTaken || multiplier?.continueButton is not { activeSelf: true })
            return;
        multiplierTaken = true;
        Hide(three);
        Hide(one);
        // The gem counters count up to the multiplied amount, which continue then pays.
        if (multiplier is not null && GameManager.Instance?.level is { } level && IsAlive(level))
        {
            level.gems = multiplier.Score;
            level.gemsSettled = true;
        }
    }

    /// <summary>
    /// The skin worked toward: the first locked one of the progress list, searched from the cycle the progress is in
    /// (a skin just completed still counts to the cycle before), wrapping around; none when all are unlocked.
    /// </summary>
    public static VacuumSkin? ChooseSkin(IReadOnlyList<VacuumSkin?> progressSkins, float unlockLevel, Func<string, bool> isUnlocked)
    {
        ArgumentNullException.ThrowIfNull(progressSkins);
        ArgumentNullException.ThrowIfNull(isUnlocked);
        var n = progressSkins.Count;
        if (n == 0)
            return null;
        var start = (int)Math.Truncate((double)unlockLevel - 0.05);
        for (var i = 0; i < n; i++)
        {
            var candidate = progressSkins[(((start + i) % n) + n) % n];
            if (candidate is not null && !isUnlocked(candidate.id))
                return candidate;
        }
        return null;
    }

    /// <summary>The progress inside the current cycle: 0.334 → 0.334, 1 → 0, 1.668 → 0.668.</summary>
    public static float ProgressFraction(float unlockLevel) => unlockLevel - MathF.Truncate(unlockLevel);

    private void setSkin(VacuumSkin v)
    {
        SkinIcons.Ensure(v);
        if (skinIcon is not null)
            skinIcon.sprite = v.icon;
        if (blackIcon is not null)
            blackIcon.sprite = v.blackIcon;
    }

    private void ShowMultiplier(bool offered)
    {
        multiplierReward?.SetActive(offered);
    }

    private static void Place(RectTransform? element, float x, float y)
    {
        if (element is not null)
            element.localPosition = new Vector3(x, y, 0f);
    }

    private static void Show(Component? element) => element?.gameObject.SetActive(true);

    private static void Hide(Component? element) => element?.gameObject.SetActive(false);

    private static HalvoManager? Halvo() => HalvoManager.instance is { } halvo && IsAlive(halvo) ? halvo : null;
}
