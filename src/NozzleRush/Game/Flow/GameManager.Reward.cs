using System.Globalization;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// A won level's gems, kept in the store from the moment of the win until the win screen credits them, so that a
/// quit or a crash on the win screen does not lose them: an unclaimed reward is paid when the next play scene starts.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>The store key of the won level's gems that have not been credited yet.</summary>
    public const string UnclaimedGemsKey = "unclaimedGems";

    // The value last written under the key, so the per-frame follow-up writes only on a change.
    private int keptUnclaimed = -1;

    /// <summary>The won level's gems waiting in the store to be credited; 0 when there are none.</summary>
    public int UnclaimedGems => Prefs.GetInt(UnclaimedGemsKey, 0);

    /// <summary>
    /// Credits the win's gems to the saved balance, clears the unclaimed reward and flushes the store. The win
    /// screen calls it once with what it shows (the level's gems, or a multiple of them for a reward). The credit and
    /// the cleared reward reach the disk in one write, so no kill can pay a reward twice.
    /// </summary>
    public void CreditWinGems(int gems)
    {
        AddGems(gems);
        Prefs.DeleteKey(UnclaimedGemsKey);
        keptUnclaimed = -1;
        Prefs.Save();
        Log.Info("CREDITED GEMS:" + gems.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Pays a reward left unclaimed by an earlier play scene or run (a quit or a crash on the win screen).</summary>
    public void PayUnclaimedGems()
    {
        if (!Prefs.HasKey(UnclaimedGemsKey))
            return;
        var gems = UnclaimedGems;
        Log.Info("UNCLAIMED GEMS PAID:" + gems.ToString(CultureInfo.InvariantCulture));
        CreditWinGems(gems);
    }

    // Written with the win's save, then kept equal to the level's count while the gems ahead fly in, each change on
    // disk by the end of its frame (a flush costs about a millisecond, and only frames in which a gem lands pay it).
    private void KeepUnclaimedGems(bool flush)
    {
        var gems = IsAlive(level) ? level!.gems : 0;
        if (gems == keptUnclaimed)
            return;
        keptUnclaimed = gems;
        Prefs.SetInt(UnclaimedGemsKey, gems);
        if (flush)
            Prefs.Save();
    }
}
