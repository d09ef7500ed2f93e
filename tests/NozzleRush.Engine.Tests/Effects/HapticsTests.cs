/*
 * Follows the haptics through one scene: a light and a heavy vibration are played, compared by
 * their shake and found in the record, then the switch is turned off and a further one is refused.
 */
using NozzleRush.Engine.Testing;

namespace NozzleRush.Engine.Tests.Effects;

public sealed class HapticsTests
{
    [Fact]
    public void Vibrations_are_recorded_shake_by_strength_and_are_gated_by_the_switch()
    {
        using var game = new GameHarness();
        game.LoadScene("s", () => { });
        Assert.True(Haptics.Play(HapticType.LightImpact));
        var light = Haptics.shakeOffset.Length();
        // Thirty frames are enough for the light shake to die out, so the heavy one is measured
        // alone.
        game.Step(30);
        Assert.Equal(0f, Haptics.shakeOffset.Length());
        Haptics.Play(HapticType.HeavyImpact);
        game.Step();
        var heavy = Haptics.shakeOffset.Length();
        Assert.True(heavy > light, $"heavy {heavy} vs light {light}");

        Haptics.enabled = false;
        Assert.False(Haptics.Play(HapticType.Failure));
        Assert.Equal(0f, Haptics.shakeOffset.Length());
        // The refused vibration is neither counted nor recorded.
        Assert.Equal(2, Haptics.playedCount);
        Assert.Equal([HapticType.LightImpact, HapticType.HeavyImpact], Haptics.recent.Select(e => e.type));
        Assert.Equal(31, Haptics.recent[1].frame - Haptics.recent[0].frame + 1);
    }
}
