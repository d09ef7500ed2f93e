using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>Writes the level caption on two 3D labels once, at start.</summary>
public sealed class MainUI : Behaviour
{
    public TextMesh? levelText;
    public TextMesh? levelTextGame;

    protected override void Start()
    {
        if (GameManager.Instance is not { } gm)
            return;
        var caption = GUIMainUI.LevelCaption(gm);
        if (levelText is not null)
            levelText.text = caption;
        if (levelTextGame is not null)
            levelTextGame.text = caption;
    }
}
