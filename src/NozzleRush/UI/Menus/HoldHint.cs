using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Shows the "hold to suck" hint only while it helps: on the menu and in play until the player first holds the
/// pointer long enough to suck; never on the end screens, nor under the shop, settings or exit panel.
/// </summary>
public sealed class HoldHint : Behaviour
{
    public GameObject? hint;

    private bool held;
    private float pressedSince = -1f;

    public bool HasHeld => held;

    protected override void Update()
    {
        var state = GameManager.Instance?.currentState ?? GameManager.State.Start;
        if (!held && state == GameManager.State.Playing)
            WatchPointer();
        var show = !held && state is GameManager.State.Start or GameManager.State.Playing && UIManager.instance?.PanelOver != true;
        if (hint is not null && hint.activeSelf != show)
            hint.SetActive(show);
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
