using NozzleRush.Engine;
using Zu;

namespace NozzleRush.Desktop.Demos;

/// <summary>
/// Opens the banner and a minute-long rewarded video once the demo scene is up (the publisher managers wake after
/// the build), and logs the video's result, so a window test can close it early and read what came back.
/// </summary>
public sealed class AdOverlayDemoDriver : Behaviour
{
    public const float VideoSeconds = 60f;

    protected override void Start()
    {
        PublisherBridge.Instance.settings.videoSeconds = VideoSeconds;
        HalvoManager.instance!.ShowAdBanner();
        ADManager.Instance.OpenAd("box_mfzs", static (result, _) => Log.Info("ad-overlay: video " + result));
    }
}
