using NozzleRush.Engine;
using NozzleRush.Tests.Game;

namespace NozzleRush.Tests.Rewards;

public sealed class MultiplierMiniGameTests
{
    /// <summary>A mini-game with its stop button, needle, confetti and continue button, over a rig's game manager.</summary>
    private sealed class Dial
    {
        public MultiplierMiniGame game = null!;
        public MultiplierGameStopButton button = null!;
        public GameObject needle = null!, confetti = null!, continueButton = null!, stopText = null!, score = null!;
        public BoxCollider2D iconCollider = null!;

        public void Build(float speed, float amplitude, float x3, float x2)
        {
            var root = new GameObject("Multiplier");
            needle = new GameObject("Needle", root.transform);
            confetti = new GameObject("Confetti", root.transform);
            confetti.SetActive(false);
            continueButton = new GameObject("Continue");
            continueButton.SetActive(false);

            var buttonGo = new GameObject("StopButton");
            buttonGo.AddComponent<BoxCollider2D>();
            stopText = new GameObject("Stop", buttonGo.transform);
            score = new GameObject("Score", buttonGo.transform);
            score.SetActive(false);
            var icon = new GameObject("Gem", score.transform);
            iconCollider = icon.AddComponent<BoxCollider2D>();
            button = buttonGo.AddComponent<MultiplierGameStopButton>();
            button.stopText = stopText;
            button.scoreGameObject = score;
            button.scoreText = score.AddComponent<TextMesh>();
            button.gemIcon = icon;

            game = root.AddComponent<MultiplierMiniGame>();
            game.NeedleSpeed = speed;
            game.needle = needle;
            game.needleMaxAmplitude = amplitude;
            game.x3AmplitudeThreshold = x3;
            game.x2AmplitudeThreshold = x2;
            game.stopButton = button;
            game.confetti = confetti;
            game.continueButton = continueButton;
        }
    }

    private static float NeedleZ(Dial dial)
    {
        var z = dial.needle.transform.eulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }

    [Theory]
    [InlineData(0.1f, 15f, 45f, 4)]
    [InlineData(0.3f, 15f, 45f, 3)]
    [InlineData(-0.8f, 15f, 45f, 2)]
    [InlineData(-0.1f, 15f, 45f, 4)] // both sides of the dial read alike
    [InlineData(0.5f, 15f, 45f, 2)] // a = 45 is not below the x2 limit
    [InlineData(0.5f, 45f, 90f, 3)] // nor below the x3 limit
    [InlineData(1f, 90f, 90f, 2)] // full deflection with limits of 90 or less
    [InlineData(1f, 91f, 45f, 4)] // x3 is tested first whatever x2 says
    [InlineData(0f, 0f, 0f, 2)]
    public void The_needle_angle_on_a_90_degree_scale_picks_the_zone(float position, float x3, float x2, int expected) =>
        Assert.Equal(expected, MultiplierMiniGame.Decide(position, x3, x2));

    [Theory]
    // Speed 0 holds the phase at 0: full deflection, a = 90 whatever the needle's amplitude.
    [InlineData(0f, 30f, 15f, 45f, 2, 80)]
    [InlineData(0f, 30f, 15f, 91f, 3, 120)]
    // A quarter swing (phase π/2 after one second) brings the needle to the middle.
    [InlineData(MathF.PI / 2, 60f, 15f, 45f, 4, 160)]
    public void Stopping_fixes_the_needle_shows_the_product_and_taking_it_multiplies_the_gems(
        float speed, float amplitude, float x3, float x2, int multiplier, int shown)
    {
        var dial = new Dial();
        using var rig = new PlayRig().Load(_ => dial.Build(speed, amplitude, x3, x2));
        rig.gm.gems = 40;
        Assert.False(dial.iconCollider.enabled);

        rig.game.StepSeconds(1f);
        // The rig's first frame adds a frame to the second stepped here.
        Assert.True(dial.game.IsSpinning);
        Assert.Equal(MathF.Cos(speed * 1f), dial.game.NeedlePosition, 0.05f);
        Assert.Equal(dial.game.NeedlePosition * amplitude, NeedleZ(dial), 0.01f);

        dial.button.OnClick();
        Assert.False(dial.game.IsSpinning);
        Assert.Equal(multiplier, dial.game.Multiplier);
        Assert.Equal(shown.ToString(System.Globalization.CultureInfo.InvariantCulture), dial.button.scoreText!.text);
        Assert.Equal(StopButtonState.CLICK_SCORE, dial.button.CurrentState);
        Assert.True(dial.confetti.activeSelf);
        Assert.False(dial.stopText.activeSelf);
        Assert.True(dial.score.activeSelf);
        Assert.Equal(40, rig.gm.gems);

        // Stopped means stopped: later frames leave the needle where it was.
        var stoppedAt = NeedleZ(dial);
        rig.game.StepSeconds(0.5f);
        Assert.Equal(stoppedAt, NeedleZ(dial), 0.01f);

        dial.button.OnClick();
        Assert.Equal(shown, rig.gm.gems);
        Assert.True(dial.continueButton.activeSelf);
        Assert.False(dial.button.gameObject.activeSelf);
        Assert.False(dial.game.gameObject.activeSelf);
        Assert.Empty(rig.game.Errors);
    }

    [Theory]
    [InlineData(StopButtonState.CLICK_STOP, true, false)]
    [InlineData(StopButtonState.CLICK_SCORE, false, true)]
    [InlineData((StopButtonState)7, false, true)] // an unknown state stores itself and changes nothing
    public void The_button_state_shows_the_stop_caption_or_the_score(StopButtonState state, bool stopShown, bool scoreShown)
    {
        var dial = new Dial();
        using var rig = new PlayRig().Load(_ => dial.Build(1f, 30f, 15f, 45f));
        dial.button.SetButtonState(StopButtonState.CLICK_SCORE);
        dial.button.SetButtonState(state);
        Assert.Equal(state, dial.button.CurrentState);
        Assert.Equal(stopShown, dial.stopText.activeSelf);
        Assert.Equal(scoreShown, dial.score.activeSelf);

        // In an unknown state a tap does nothing at all.
        dial.button.OnClick();
        Assert.Equal(state == StopButtonState.CLICK_STOP, !dial.game.IsSpinning);
        Assert.Empty(rig.game.Errors);
    }
}
