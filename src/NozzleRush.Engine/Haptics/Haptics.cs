using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>One-shot vibrations of named strengths for the running game. On the desktop each is a short camera shake.</summary>
public static class Haptics
{
    private static HapticsState S => HapticsState.For(Runtime.Require());

    /// <summary>The haptics-enabled switch; while off, vibrations are neither played nor recorded.</summary>
    public static bool enabled
    {
        get => S.enabled;
        set => S.enabled = value;
    }

    /// <summary>Plays a vibration; false when haptics are off.</summary>
    public static bool Play(HapticType type) => S.Play(type);

    /// <summary>How many vibrations have played in this game.</summary>
    public static int playedCount => S.played;

    /// <summary>The last vibrations played, oldest first.</summary>
    public static IReadOnlyList<HapticEvent> recent => S.history;

    public static float StrengthOf(HapticType type) => HapticsState.StrengthOf(type);

    /// <summary>The camera shake now, in the camera's own axes (x right, y up), in metres.</summary>
    public static Vector3 shakeOffset => S.ShakeOffset;
}
