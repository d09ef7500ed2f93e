using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>An in-game level caption with a next-level button.</summary>
public sealed class UIInGame : Behaviour
{
    public Text? levelText;

    protected override void Start()
    {
        if (levelText is not null && GameManager.Instance is { } gm)
            levelText.text = GUIMainUI.LevelCaption(gm);
    }

    public void OnClickNextLevel()
    {
        if (GameManager.Instance is not { } gm)
            return;
        HalvoManager.instance?.OnShowAdPlaque("game_fail", gm.levelIndex + 1);
        gm.NextLevel();
    }
}
