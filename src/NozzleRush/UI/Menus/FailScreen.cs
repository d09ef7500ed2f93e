using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// The fail panel: reports the lost level, keeps the bottom native ad up while shown, and retries the same level.
/// The "oppo" channel shows its interstitial on opening, every other channel on the retry press.
/// </summary>
public sealed class FailScreen : Behaviour
{
    public const string InterstitialPosition = "level_fail";
    public const string BottomAdPosition = "load_msg";

    private bool pressed;

    protected override void OnEnable()
    {
        var level = LostLevel();
        if (Halvo() is not { } halvo)
            return;
        halvo.OnTjLevelFail(level);
        halvo.OnShowMSG(BottomAdPosition);
        if (halvo.GetChannel("oppo"))
            halvo.OnShowAdPlaque(InterstitialPosition, level);
    }

    protected override void OnDisable() => Halvo()?.OnHideMSG(BottomAdPosition);

    /// <summary>The retry button: a lost level keeps its index, so the reload plays it again.</summary>
    public void FailNextLevel()
    {
        // One reload per panel: a second tap before it happens would show a second interstitial.
        if (pressed || GameManager.Instance is not { } gm)
            return;
        pressed = true;
        if (Halvo() is { } halvo && !halvo.GetChannel("oppo"))
            halvo.OnShowAdPlaque(InterstitialPosition, gm.levelIndex + 1);
        gm.NextLevelWithoutAd();
    }

    private static int LostLevel() => (GameManager.Instance?.levelIndex ?? 0) + 1;

    private static HalvoManager? Halvo() => HalvoManager.instance is { } halvo && IsAlive(halvo) ? halvo : null;
}
