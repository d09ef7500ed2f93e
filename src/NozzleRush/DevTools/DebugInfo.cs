/*
 * Rewrites a text mesh from the game manager's state on a timer: Start sets the first deadline,
 * and Update passes the manager to Compose once it has gone by.
 */
using System.Globalization;
using System.Text;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>The play scene's debug overlay: game state, level, frame rate, render scale and ad pacing, refreshed twice a second.</summary>
public sealed class DebugInfo : Behaviour
{
    public TextMesh? debugText;
    public float refreshTime = 0.5f;

    private float nextUpdateTime = -1f;
    private readonly StringBuilder buffer = new();

    protected override void Start() => nextUpdateTime = Time.time + refreshTime;

    protected override void Update()
    {
        if (Time.time <= nextUpdateTime)
            return;
        if (debugText is not null && GameManager.Instance is { } gm)
            debugText.text = Compose(gm);
        // Counted from now, not from the old deadline, so a late frame causes no catch-up: a
        // refresh at 10.02 waits until 10.52. It also moves on when there was nothing to write.
        nextUpdateTime = Time.time + refreshTime;
    }

    /// <summary>The overlay text for the game manager's present state.</summary>
    public string Compose(GameManager gm)
    {
        var c = CultureInfo.InvariantCulture;
        // The builder is reused between calls, so old text must go first.
        buffer.Clear();
        buffer.Append("STATE:").Append(gm.currentState.ToString());
        // A missing or destroyed level just drops this line.
        if (gm.level is not null && IsAlive(gm.level))
            buffer.Append("\nLEVEL NAME:").Append(gm.level.gameObject.name);
        buffer.Append("\n FPS:").Append(gm.fps.ToString(c));
        buffer.Append("\n RENDERSCALE:").Append(RenderSettings.renderScale.ToString(c));
        buffer.Append("\n InterstitialCapSeconds:").Append(gm.InterstitialCapSeconds.ToString(c));
        buffer.Append("\n InterstitialMinLevel:").Append(gm.InterstitialMinLevel.ToString(c));
        buffer.Append("\n InterstitialBeforeWin:").Append(gm.InterstitialBeforeWin ? "True" : "False");
        return buffer.ToString();
    }
}
