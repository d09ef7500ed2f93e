namespace Zu;

/// <summary>The channel's own exit and more-games dialogs.</summary>
public sealed class PayManager : ZuManager<PayManager>
{
    public bool IsSupportExit() => bridge.isSupportExit();

    public void OpenExitGame() => bridge.openExitGame();

    public void OpenMoreGame() => bridge.openMoreGame();
}
