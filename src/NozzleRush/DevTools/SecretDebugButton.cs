using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// An invisible touch target in the play scene: four taps within 1.5 s of the first open the debug menu. The
/// window opens at the first tap and closes on its own, whatever happens in between.
/// </summary>
public sealed class SecretDebugButton : Behaviour
{
    private const float BurstSeconds = 1.5f;
    private const int TapsToOpen = 4;

    private int debugClickCount;

    /// <summary>Called by the play scene's touch handling when a touch begins on the button.</summary>
    public void OnTouch()
    {
        Log.Info("CLICK!!");
        if (debugClickCount == 0)
            Invoke(nameof(resetClickCount), BurstSeconds);
        debugClickCount++;
        if (debugClickCount >= TapsToOpen)
            GameManager.Instance?.DebugMenu();
    }

    public void resetClickCount() => debugClickCount = 0;
}
