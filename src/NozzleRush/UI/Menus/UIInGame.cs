using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// The level caption during play, with a developer corner (the next-level button, the frame rate) that shows only
/// while the developer keys are on: in a player's game the button would skip levels.
/// </summary>
public sealed class UIInGame : Behaviour
{
    public Text? levelText;

    /// <summary>Shown only with the developer keys (<c>--dev</c> or the debug menu's DEV KEYS); may be unset.</summary>
    public GameObject? developerCorner;

    protected override void Start()
    {
        var gm = GameManager.Instance;
        if (levelText is not null && gm is not null)
            levelText.text = GUIMainUI.LevelCaption(gm);
        if (IsAlive(developerCorner))
            developerCorner!.SetActive(gm is { developerKeys: true });
    }

    public void OnClickNextLevel()
    {
        // Gated as the developer keys are: a scene event bound to it must not skip a player's level either.
        if (GameManager.Instance is not { developerKeys: true } gm)
            return;
        HalvoManager.instance?.OnShowAdPlaque("game_fail", gm.levelIndex + 1);
        // NextLevel only reloads the play scene (a win has raised the index already): mid-level that would replay
        // the same level, so the index steps first, as the debug menu's level step does (saved with the next save).
        gm.levelIndex = Math.Min(gm.levelIndex + 1, GameManager.MaxLevel - 1);
        gm.NextLevel();
    }
}
