namespace Zu;

/// <summary>The channel name and the legal pages.</summary>
public sealed class CoreManager : ZuManager<CoreManager>
{
    public string GetChannel() => bridge.getChannel();

    public void OpenPrivacyPolicy() => bridge.openPrivacyPolicy();

    public void OpenUserAgreementByWeb() => bridge.openUserAgreementByWeb();

    /// <summary>Shuts the legal page in front, as the back key does on a phone; false when none was open.</summary>
    public bool ClosePage() => bridge.ClosePage();
}
