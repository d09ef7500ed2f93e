using System.Globalization;
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// The older win screen, built from world sprites and 3D text: the same skin progress, shown by a mask sliding up
/// over the skin's picture. Its claim credits the gems without a video or a skin; the skin comes only through
/// <see cref="giveSkin"/>, which the shipped screen never reaches.
/// </summary>
public sealed class GUIWin : Behaviour
{
    // The mask stands this far below the picture at 0 % and slides up to 0 at 100 %.
    private const float MaskTravel = 4f;

    public GameObject? claimButton;
    public TextMesh? percentText;
    public TextMesh? winText;
    public SpriteRenderer? skinIcon;
    public SpriteRenderer? skinOutline;
    public Transform? skinMask;
    public TweenAnimation? skinImageContainer;
    public GameObject? gotIt;
    public bool isClaiming;
    public VacuumSkin? skin;

    // Claim and MoveOn both credit the level's gems; a win pays them once.
    private bool credited;

    protected override void Awake()
    {
        claimButton?.SetActive(false);
        percentText?.gameObject.SetActive(true);
        winText?.gameObject.SetActive(false);
        skinImageContainer?.Pause();
        var gm = GameManager.Instance;
        skin = gm is null ? null : ProgressionSkinUI.ChooseSkin(gm.progressSkins, gm.unlockLevel, id => Prefs.HasKey(id));
        if (skin is null)
        {
            gameObject.SetActive(false);
            return;
        }
        SkinIcons.Ensure(skin);
        if (skinIcon is not null)
            skinIcon.sprite = skin.icon;
        if (skinOutline is not null)
            skinOutline.sprite = skin.icon;
        Log.Info("setSkin");
        var f = ProgressionSkinUI.ProgressFraction(gm!.unlockLevel);
        if (f < 0.05f)
        {
            Log.Info("UNLOCKSKIN!");
            SetPercent(1f, ProgressionSkinUI.FillSeconds, 0f);
            isClaiming = true;
        }
        else
        {
            SetPercent(f, ProgressionSkinUI.FillSeconds, 0f);
        }
    }

    public void SetPercent(float percent, float animationTime, float delay)
    {
        SetLabel((int)MathF.Floor(percent * 100f));
        if (skinMask is not null)
        {
            var mask = skinMask;
            var from = mask.localPosition.Y;
            Tween.Value(from, percent * MaskTravel - MaskTravel, animationTime, y => mask.localPosition = mask.localPosition.WithY(y))
                .SetDelay(delay).SetEase(Ease.OutCirc).SetTarget(mask);
        }
        Tween.Value(percent - 0.25f, percent, animationTime, v => SetLabel((int)Math.Round(v * 100f, MidpointRounding.ToEven)))
            .SetDelay(delay).SetEase(Ease.OutCirc).SetTarget(this);
        if ((double)percent >= 0.99)
            Invoke(nameof(Win), animationTime - 0.05f);
    }

    private void SetLabel(int percent)
    {
        if (percentText is not null)
            percentText.text = percent.ToString(CultureInfo.InvariantCulture) + "%";
    }

    private void Win()
    {
        claimButton?.SetActive(true);
        percentText?.gameObject.SetActive(false);
        winText?.gameObject.SetActive(true);
    }

    /// <summary>Credits the level's gems; this screen has no rewarded video behind its claim.</summary>
    public void Claim()
    {
        Credit();
        Log.Warning("IMPLEMENT RV AD AND GIVE REWARD HERE!");
    }

    public void giveSkin()
    {
        winText?.gameObject.SetActive(false);
        claimButton?.SetActive(false);
        gotIt?.SetActive(true);
        if (skin is not null)
            GameManager.Instance?.UnlockSkin(skin, false);
        skinImageContainer?.Play();
        Invoke(nameof(MoveOn), 2f);
    }

    /// <summary>Credits the level's gems and loads the next level without an interstitial.</summary>
    public void MoveOn()
    {
        Credit();
        GameManager.Instance?.NextLevelWithoutAd();
    }

    private void Credit()
    {
        if (credited || GameManager.Instance is not { } gm)
            return;
        credited = true;
        gm.CreditWinGems(gm.level is { } level && IsAlive(level) ? level.gems : 0);
    }
}
