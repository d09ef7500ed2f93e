using System.Globalization;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// The multiplier's two-state button: "stop" while the needle swings, then the multiplied amount to take.
/// The scene binds its press to <see cref="OnClick"/>; the mini-game listens on <see cref="OnClickEvent"/>.
/// </summary>
public sealed class MultiplierGameStopButton : Behaviour
{
    public SceneEvent OnClickEvent = new();
    public GameObject? stopText;
    public GameObject? scoreGameObject;
    public TextMesh? scoreText;
    public GameObject? gemIcon;

    private StopButtonState _currentState = StopButtonState.CLICK_STOP;

    public StopButtonState CurrentState => _currentState;

    protected override void Start()
    {
        // The icon sits on the button; its own collider would catch the press instead.
        if (gemIcon is not null && gemIcon.GetComponent<Collider2D>() is { } icon)
            icon.enabled = false;
    }

    public void SetButtonState(StopButtonState state)
    {
        _currentState = state;
        switch (state)
        {
            case StopButtonState.CLICK_STOP:
                stopText?.SetActive(true);
                scoreGameObject?.SetActive(false);
                break;
            case StopButtonState.CLICK_SCORE:
                stopText?.SetActive(false);
                scoreGameObject?.SetActive(true);
                break;
        }
    }

    public void OnClick() => OnClickEvent.Invoke(this, nameof(OnClickEvent));

    public void SetScore(float score)
    {
        if (scoreText is not null)
            scoreText.text = score.ToString(CultureInfo.InvariantCulture);
    }
}
