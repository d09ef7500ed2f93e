using NozzleRush.Engine;

namespace NozzleRush;

public sealed partial class VacuumNozzle
{
    /// <summary>
    /// At the win screen: what the nozzle is still pulling arrives at once, so that nothing hangs in front of the
    /// camera behind the win screen's captions and buttons. Gems still flying in land by themselves (see Gem).
    /// </summary>
    public void FinishInFlight()
    {
        var now = Time.time;
        CopyTargets();
        foreach (var target in targetScratch)
            Swallow(target, now);
    }

    /// <summary>After the player's death: what the nozzle was pulling falls where it is instead of following it down.</summary>
    public void DropAll()
    {
        CopyTargets();
        activeTargets.Clear();
        foreach (var target in targetScratch)
        {
            target.IsSucked = false;
            if (target.rb is not null && target.shouldUseGravity)
                target.rb.useGravity = true;
            target.ResetMaterials();
            target.OnStopSuck();
        }
        if (suckCollider is not null)
            suckCollider.enabled = false;
        suckEffect?.SetActive(false);
        shootEffect?.SetActive(false);
    }
}
