using System.Globalization;
using NozzleRush.Engine;

namespace NozzleRush;

public sealed partial class ProgressionSkinUI
{
    // "0%" … "100%", so the running fill formats nothing per frame.
    private static readonly string[] PercentCaptions = MakePercentCaptions();

    /// <summary>Shows <paramref name="percent"/>, then runs the fill up to it from a quarter below.</summary>
    public void SetPercent(float percent, float animationTime, float delay)
    {
        SetCaption((int)MathF.Floor(percent * 100f));
        Tween.Value(percent - 0.25f, percent, animationTime, v =>
            {
                if (skinIcon is not null)
                    skinIcon.fillAmount = v;
                SetCaption((int)Math.Round(v * 100f, MidpointRounding.ToEven));
            })
            .SetDelay(delay)
            .SetEase(Ease.OutCirc)
            .SetTarget(this);
        if ((double)percent >= 0.99)
        {
            Invoke(nameof(Win), animationTime - 0.05f);
        }
        else
        {
            Hide(claimButton);
            Hide(nothanks);
            Invoke(nameof(ShowOne), SecondChoiceDelay);
            if (IsFirstWin)
                Show(three);
            else if (Halvo() is { } halvo && three is not null)
                halvo.CheckAdReady(TripleVideo, three.gameObject);
        }
        Log.Info("Set percent");
    }

    private void SetCaption(int percent)
    {
        if (percentText is not null)
            percentText.text = percent >= 0 && percent < PercentCaptions.Length ? PercentCaptions[percent] : percent.ToString(CultureInfo.InvariantCulture) + "%";
    }

    private void Win()
    {
        if (Halvo() is { } halvo && claimButton is not null)
            halvo.CheckAdReady(ClaimVideo, claimButton.gameObject);
        Invoke(nameof(ShowNoThanks), SecondChoiceDelay);
        Hide(three);
        Hide(one);
        Hide(percentText);
    }

    /// <summary>The claim button: the finished skin for a rewarded video.</summary>
    public void Claim()
    {
        if (paid || Halvo() is not { } halvo)
            return;
        halvo.OnShowAd(ClaimVideo, () =>
        {
            giveSkin();
            Hide(nothanks);
        });
    }

    private void giveSkin()
    {
        if (!TakePayment() || GameManager.Instance is not { } gm)
            return;
        Hide(claimButton);
        Show(gotIt);
        if (skin is not null)
            gm.UnlockSkin(skin, false);
        gm.CreditWinGems(LevelGems());
        Invoke(nameof(MoveOn), MoveOnDelay);
    }

    /// <summary>Declines the finished skin: the level's gems once, and on at once.</summary>
    public void OnClickNoThanks()
    {
        if (!TakePayment() || GameManager.Instance is not { } gm)
            return;
        gm.CreditWinGems(LevelGems());
        MoveOn();
    }

    /// <summary>The plain reward: the level's gems once (with the win interstitial where the channel shows it here).</summary>
    public void OnClickOne()
    {
        if (!TakePayment() || GameManager.Instance is not { } gm)
            return;
        if (Halvo() is { } halvo && !halvo.GetChannel("oppo"))
            halvo.OnShowAdPlaque(WinInterstitial, gm.levelIndex);
        gm.CreditWinGems(LevelGems());
        MoveOn();
    }

    /// <summary>The triple reward: free on the first level, through a rewarded video after it.</summary>
    public void OnClickThree()
    {
        if (paid || GameManager.Instance is not { } gm)
            return;
        if (IsFirstWin)
        {
            PayTriple();
            return;
        }
        if (Halvo() is { } halvo)
            halvo.OnShowAd(TripleVideo, PayTriple);
    }

    private void PayTriple()
    {
        if (!TakePayment() || GameManager.Instance is not { } gm)
            return;
        if (gm.level is { } level)
            level.gems *= 3;
        gm.CreditWinGems(LevelGems());
        Hide(three);
        Hide(one);
        Invoke(nameof(MoveOn), MoveOnDelay);
    }

    /// <summary>The multiplier's continue button: pays the amount its stop button showed.</summary>
    public void OnClickMultiplied()
    {
        if (multiplier is null || multiplier.IsSpinning || !TakePayment() || GameManager.Instance is not { } gm)
            return;
        if (gm.level is { } level)
            level.gems = multiplier.Score;
        gm.CreditWinGems(multiplier.Score);
        multiplier.continueButton?.SetActive(false);
        MoveOn();
    }

    public void ShowOne()
    {
        if (one is null || paid)
            return;
        one.gameObject.SetActive(!IsFirstWin && !multiplierTaken);
    }

    public void ShowNoThanks()
    {
        if (!paid)
            Show(nothanks);
    }

    public void MoveOn() => GameManager.Instance?.NextLevel();

    // One reward per win: the first path to pay hides the others, and a second tap or a late video pays nothing.
    private bool TakePayment()
    {
        if (paid)
            return false;
        paid = true;
        multiplierReward?.SetActive(false);
        if (GameManager.Instance?.level is { } level && IsAlive(level))
            level.gemsSettled = true;
        return true;
    }

    private static int LevelGems() => GameManager.Instance?.level is { } level && IsAlive(level) ? level.gems : 0;

    private static string[] MakePercentCaptions()
    {
        var captions = new string[101];
        for (var i = 0; i < captions.Length; i++)
            captions[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        return captions;
    }
}
