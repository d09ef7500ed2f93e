using System.Globalization;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>The stepping gem counter; <see cref="GemUI"/> and <see cref="GUIGemUI"/> differ only in the label they write.</summary>
public abstract class GemCounterLabel : Behaviour
{
    private int gems;

    /// <summary>Written before the number ("+" marks the level's gems apart from the saved balance).</summary>
    public string prefix = "";

    public int Shown => gems;

    /// <summary>Writes the number on the counter's label.</summary>
    protected abstract void Show(string text);

    protected override void Start()
    {
        if (GemCounter.Target() is int target)
        {
            gems = target;
            Show(prefix + gems.ToString(CultureInfo.InvariantCulture));
        }
    }

    protected override void Update()
    {
        if (GemCounter.Target() is not int target || target == gems)
            return;
        gems = GemCounter.Step(gems, target);
        var gm = GameManager.Instance!;
        gm.gems = gems;
        Show(prefix + gm.gems.ToString(CultureInfo.InvariantCulture));
    }

    public void SetGems(int value) => gems = value;
}
