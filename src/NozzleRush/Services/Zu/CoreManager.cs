namespace Zu;

/// <summary>The channel name and the legal pages.</summary>
public sealed class CoreManager : ZuManager<CoreManager>
{
    public string GetChannel() => bridge.getChannel();

    public void OpenPrivacyPolicy() => bridge.openPrivacyPolicy();

    public void OpenUserAgreementByWeb() => bridge.openUserAgreementByWeb();
}
