using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Hides a piece of the play HUD while the shop, the settings or the exit panel is up: the level's gem count
/// means nothing there, and the shop has its own balance in its place.
/// </summary>
public sealed class HideUnderPanels : Behaviour
{
    public GameObject? target;

    protected override void Update()
    {
        if (target is null)
            return;
        var show = UIManager.instance?.PanelOver != true;
        if (target.activeSelf != show)
            target.SetActive(show);
    }
}
