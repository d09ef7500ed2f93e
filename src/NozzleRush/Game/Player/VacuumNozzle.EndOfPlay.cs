namespace NozzleRush;

public sealed partial class VacuumNozzle
{
    /// <summary>
    /// At the win screen: what the nozzle is still pulling arrives at once, so that nothing hangs in front of the
    /// camera behind the win screen's captions and buttons. Gems still flying in land by themselves (see Gem).
    /// </summary>
    public void FinishInFlight()
    {
        // Taken in quietly: no haptic per object, which would shake the win screen.
        CopyTargets();
        activeTargets.Clear();
        foreach (var target in targetScratch)
        {
            if (target is Gem)
                GetGem();
            target.gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// After the player's death: what the nozzle was pulling falls where it is instead of following it down (the
    /// trigger and effects are off already, as at any time out of play).
    /// </summary>
    public void DropAll()
    {
        CopyTargets();
        activeTargets.Clear();
        // Letting go gives each its body back; a gem keeps floating.
        foreach (var target in targetScratch)
        {
            target.ResetMaterials();
            target.OnStopSuck();
        }
    }
}
