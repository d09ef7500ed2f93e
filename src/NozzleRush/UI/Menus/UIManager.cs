using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>Holds the play scene's six full-screen panels and switches them.</summary>
public sealed class UIManager : Behaviour
{
    private static readonly RuntimeLocal<UIManager> current = new();

    public GameObject? MainUI;
    public GameObject? Win;
    public GameObject? Setting;
    public GameObject? Shop;
    public GameObject? Exit;
    public GameObject? Fail;

    /// <summary>The manager of the loaded scene (the last one made).</summary>
    public static UIManager? instance => current.Value is { } found && IsAlive(found) ? found : null;

    protected override void Awake() => current.Value = this;

    /// <summary>Whether the shop, the settings or the exit panel is up over the screen below.</summary>
    public bool PanelOver => Up(Shop) || Up(Setting) || Up(Exit);

    private static bool Up(GameObject? panel) => panel is not null && panel.activeInHierarchy;

    public void Show(GameObject? open) => open?.SetActive(true);

    public void Hide(GameObject? hide) => hide?.SetActive(false);

    /// <summary>Closes all six panels in order, then opens <paramref name="open"/>.</summary>
    public void ShowAndCloseAll(GameObject? open)
    {
        Hide(MainUI);
        Hide(Win);
        Hide(Setting);
        Hide(Shop);
        Hide(Exit);
        Hide(Fail);
        Show(open);
    }
}
