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

    /// <summary>Every position the game opens, with its kind; a position not listed here never shows.</summary>
    public List<AdPosition> positions =
    [
        new() { name = "banner", kind = AdKind.Banner },
        new() { name = "mini_video", kind = AdKind.Native },
        new() { name = "load_msg", kind = AdKind.Native },
        new() { name = "level_win", kind = AdKind.Interstitial },
        new() { name = "level_fail", kind = AdKind.Interstitial },
        new() { name = "game_fail", kind = AdKind.Interstitial },
        new() { name = "exit_game", kind = AdKind.Interstitial },
        new() { name = "box_mfzs", kind = AdKind.Rewarded },
        new() { name = "pass_mfzs", kind = AdKind.Rewarded },
        new() { name = "gift_mfzs", kind = AdKind.Rewarded },
    ];

    /// <summary>Positions that report ready; "*" means every position.</summary>
    public List<string> readyPositions = ["*"];

    public List<InterstitialRule> interstitials = [];

    public bool supportsExit;

    /// <summary>How long a simulated video runs before it reports success (unscaled seconds).</summary>
    public float videoSeconds = 3f;

    public bool IsReady(string position) => KindOf(position) is not null && (readyPositions.Contains("*") || readyPositions.Contains(position));

    /// <summary>The configured kind of <paramref name="position"/>, or null when it is not configured.</summary>
    public AdKind? KindOf(string position)
    {
        foreach (var p in positions)
        {
            if (p.name == position)
                return p.kind;
        }
        return null;
    }
}
