namespace Zu;

/// <summary>An interstitial position and the first level (1-based) from which the publisher lets it open.</summary>
[Serializable]
public sealed class InterstitialRule
{
    public string position = "";
    public int fromLevel = 1;
}

/// <summary>
/// What the simulated publisher answers: the channel, which ad positions are ready, which interstitials open from
/// which level, and whether the channel has its own exit dialog. Read from content/publisher.yaml; --channel wins.
/// </summary>
[Serializable]
public sealed class PublisherSettings : NozzleRush.Engine.Asset
{
    public string channel = "desktop";

    /// <summary>Positions that report ready; "*" means every position.</summary>
    public List<string> readyPositions = ["*"];

    public List<InterstitialRule> interstitials = [];

    public bool supportsExit;

    /// <summary>How long a simulated video runs before it reports success (unscaled seconds).</summary>
    public float videoSeconds = 3f;

    public bool IsReady(string position) => readyPositions.Contains("*") || readyPositions.Contains(position);
}
