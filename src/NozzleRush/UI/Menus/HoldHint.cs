using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Shows the "hold to suck" hint only while it helps: on the menu and in play until the player first holds the
/// pointer long enough to suck; never on the end screens, nor while a panel over the menu (shop, settings) is open.
/// </summary>
public sealed class HoldHint : Behaviour
{
    public GameObject? hint;

    /// <summary>Panels that hide the hint while they are open.</summary>
    public GameObject[] coveredBy = [];

    private bool held;
    private float pressedSince = -1f;

    public bool HasHeld => held;

    protected override void Update()
    {
        var state = GameManager.Instance?.currentState ?? GameManager.State.Start;
        if (!held && state == GameManager.State.Playing)
            WatchPointer();
        var show = !held && state is (GameManager.State.Start or GameManager.State.Playing) && !Covered();
        if (hint is not null && hint.activeSelf != show)
            hint.SetActive(show);
    }

    private bool Covered()
    {
        foreach (var panel in coveredBy)
        {
            if (panel is not null && panel.activeInHierarchy)
                return true;
        }
        return false;
    }

    // A hold is a press that lasts as long as the nozzle needs to open: a tap does not count.
    private void WatchPointer()
    {
        if (!Input.GetMouseButton(0))
        {
            pressedSince = -1f;
            return;
        }
        if (pressedSince < 0f)
            pressedSince = Time.time;
        if (Time.time - pressedSince >= VacuumNozzle.PressDelay)
            held = true;
    }
}
