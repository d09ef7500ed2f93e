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

    // The labels of the counts a level reaches, written at the start: stepping in play then makes no strings.
    private const int WrittenAhead = 1000;
    private string[]? written;

    /// <summary>Writes the number on the counter's label.</summary>
    protected abstract void Show(string text);

    protected override void Start()
    {
        written = new string[WrittenAhead];
        for (var i = 0; i < WrittenAhead; i++)
            written[i] = prefix + i.ToString(CultureInfo.InvariantCulture);
        if (GemCounter.Target() is int target)
        {
            gems = target;
            Show(Label(gems));
        }
    }

    protected override void Update()
    {
        if (GemCounter.Target() is not int target || target == gems)
            return;
        gems = GemCounter.Step(gems, target);
        var gm = GameManager.Instance!;
        gm.gems = gems;
        Show(Label(gems));
    }

    private string Label(int count) =>
        written is not null && count >= 0 && count < written.Length ? written[count] : prefix + count.ToString(CultureInfo.InvariantCulture);

    public void SetGems(int value) => gems = value;
}
