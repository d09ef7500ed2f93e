using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// The win screen's reward multiplier: a needle swings over a dial until the stop button stops it; the angle picks
/// 4, 3 or 2, and the second tap multiplies the game manager's shown <c>gems</c> and hands over to continue.
/// </summary>
public sealed class MultiplierMiniGame : Behaviour
{
    public float NeedleSpeed = 1f;
    public GameObject? needle;
    public float needleMaxAmplitude;
    public float x2AmplitudeThreshold;
    public float x3AmplitudeThreshold;
    public MultiplierGameStopButton? stopButton;
    public GameObject? confetti;
    public GameObject? continueButton;

    /// <summary>
    /// The dial's five tiles from left to right (x2, x3, x4, x3, x2): the one the needle stopped on swells, so the
    /// multiplier won reads at a glance beside the amount on the stop button.
    /// </summary>
    public Transform[] zoneTiles = [];

    /// <summary>How much the won tile swells.</summary>
    public const float WonTileScale = 1.35f;

    private bool _isSpinning = true;
    private int multiplier;
    private float needlePosition;
    private float time;
    private int score;

    public bool IsSpinning => _isSpinning;

    public int Multiplier => multiplier;

    /// <summary>The multiplied amount the stop button showed; 0 while the needle swings.</summary>
    public int Score => score;

    /// <summary>The swing value, −1 to 1; the needle's angle is this times <see cref="needleMaxAmplitude"/>.</summary>
    public float NeedlePosition => needlePosition;

    /// <summary>
    /// The multiplier for a swing value. The zones are read on a 90° scale whatever the needle's amplitude, and the
    /// zone named after 3 gives 4 (results 4, 3, 2).
    /// </summary>
    public static int Decide(float needlePosition, float x3AmplitudeThreshold, float x2AmplitudeThreshold)
    {
        var a = MathF.Abs(needlePosition * 90f);
        if (a < x3AmplitudeThreshold)
            return 4;
        if (a < x2AmplitudeThreshold)
            return 3;
        return 2;
    }

    protected override void Start() => stopButton?.OnClickEvent.AddListener(OnClickStopButton);

    protected override void OnDestroy() => stopButton?.OnClickEvent.RemoveListener(OnClickStopButton);

    protected override void Update()
    {
        if (!_isSpinning)
            return;
        time += Time.deltaTime * NeedleSpeed;
        needlePosition = MathF.Cos(time);
        PlaceNeedle();
    }

    public void OnClickStopButton()
    {
        if (stopButton is null)
            return;
        switch (stopButton.CurrentState)
        {
            case StopButtonState.CLICK_STOP:
                _isSpinning = false;
                multiplier = Decide(needlePosition, x3AmplitudeThreshold, x2AmplitudeThreshold);
                score = multiplier * Gems();
                stopButton.SetScore(score);
                PlaceNeedle();
                MarkWonTile();
                stopButton.SetButtonState(StopButtonState.CLICK_SCORE);
                confetti?.SetActive(true);
                break;
            case StopButtonState.CLICK_SCORE:
                if (GameManager.Instance is { } gm)
                    gm.gems *= multiplier;
                continueButton?.SetActive(true);
                stopButton.gameObject.SetActive(false);
                gameObject.SetActive(false);
                break;
        }
    }

    /// <summary>The tile of <see cref="zoneTiles"/> the needle stopped on; a positive swing is to the left.</summary>
    public static int WonTile(int multiplier, float needlePosition) => multiplier switch
    {
        4 => 2,
        3 => needlePosition > 0f ? 1 : 3,
        _ => needlePosition > 0f ? 0 : 4,
    };

    private void MarkWonTile()
    {
        if (zoneTiles.Length != 5 || zoneTiles[WonTile(multiplier, needlePosition)] is not { } tile || !IsAlive(tile))
            return;
        tile.localScale *= WonTileScale;
        // Drawn over its neighbours.
        tile.localPosition -= new Vector3(0f, 0f, 0.05f);
    }

    private static int Gems() => GameManager.Instance?.gems ?? 0;

    private void PlaceNeedle()
    {
        if (needle is not null)
            needle.transform.eulerAngles = new Vector3(0, 0, needlePosition * needleMaxAmplitude);
    }
}
