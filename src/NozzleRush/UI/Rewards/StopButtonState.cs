namespace NozzleRush;

/// <summary>What the multiplier's stop button does on its next tap.</summary>
public enum StopButtonState
{
    CLICK_STOP = 0,
    CLICK_SCORE = 1,
}
