using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Hides a piece of the play HUD while the shop, the settings or the exit panel is up: the level's gem count
/// means nothing there, and the shop has its own balance in its place. While <see cref="alsoUnder"/> is up (the
/// win screen's reward part, whose own counter shows the same count) the piece is only not drawn: its counter
/// goes on stepping, so the amount the needle multiplier multiplies keeps up with the level's gems.
/// With <see cref="onlyInPlay"/> it is also not drawn on the menu, before any gem of the level can be taken (the
/// menu has the saved balance in its other corner), nor on the fail screen, where the level's gems are lost.
/// </summary>
public sealed class HideUnderPanels : Behaviour
{
    public GameObject? target;
    public GameObject? alsoUnder;
    public bool onlyInPlay;

    private Graphic[] graphics = [];
    private bool drawn = true;

    protected override void Start()
    {
        if (target is not null)
            graphics = target.GetComponentsInChildren<Graphic>(true);
    }

    protected override void Update()
    {
        if (target is null)
            return;
        var show = UIManager.instance?.PanelOver != true;
        if (target.activeSelf != show)
            target.SetActive(show);
        var draw = !(alsoUnder is not null && IsAlive(alsoUnder) && alsoUnder.activeInHierarchy) && (!onlyInPlay || InPlay());
        if (draw == drawn)
            return;
        drawn = draw;
        foreach (var g in graphics)
        {
            if (IsAlive(g))
                g.enabled = draw;
        }
    }

    private static bool InPlay() =>
        GameManager.Instance?.currentState is GameManager.State.Playing or GameManager.State.Win;
}
