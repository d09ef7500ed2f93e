namespace Zu;

/// <summary>How the publisher shows an ad position: a strip, a native slot over a screen area, or a full-screen ad.</summary>
public enum AdKind
{
    Banner,
    Native,
    Interstitial,
    Rewarded,
}
