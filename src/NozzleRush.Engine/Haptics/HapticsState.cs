using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>
/// The vibrations of one game. On the desktop a vibration is a short camera shake scaled by its strength: the
/// host adds <see cref="ShakeOffset"/> to the main camera's view when drawing, so game code that reads the
/// camera's transform never sees it. Played vibrations are kept (the last <see cref="HistoryLimit"/>) for tests.
/// </summary>
internal sealed class HapticsState(Runtime runtime)
{
    public const int HistoryLimit = 64;

    // The strongest shake moves the view by this many metres and lasts MaxShakeSeconds.
    private const float MaxShakeMetres = 0.035f;
    private const float MinShakeSeconds = 0.06f;
    private const float MaxShakeSeconds = 0.22f;

    public readonly List<HapticEvent> history = new(HistoryLimit);
    public bool enabled = true;
    public int played;
    private double shakeStart = double.NegativeInfinity;
    private float shakeStrength;

    public static HapticsState For(Runtime runtime) => runtime.GetService(static r => new HapticsState(r));

    public static float StrengthOf(HapticType type) => type switch
    {
        HapticType.Selection => 0.15f,
        HapticType.LightImpact => 0.3f,
        HapticType.MediumImpact => 0.55f,
        HapticType.HeavyImpact => 1f,
        HapticType.Success => 0.45f,
        HapticType.Warning => 0.6f,
        _ => 0.8f,
    };

    public bool Play(HapticType type)
    {
        if (!enabled)
            return false;
        var strength = StrengthOf(type);
        var now = runtime.time.unscaledTime;
        if (history.Count == HistoryLimit)
            history.RemoveAt(0);
        history.Add(new HapticEvent(type, strength, runtime.time.frameCount, now));
        played++;
        // A weaker buzz during a stronger one does not cut it short.
        if (strength >= CurrentStrength(now))
        {
            shakeStart = now;
            shakeStrength = strength;
        }
        return true;
    }

    public Vector3 ShakeOffset
    {
        get
        {
            var now = runtime.time.unscaledTime;
            var age = (float)(now - shakeStart);
            var length = ShakeLength(shakeStrength);
            if (!enabled || age < 0f || age >= length)
                return Vector3.Zero;
            var amplitude = MaxShakeMetres * shakeStrength * (1f - age / length);
            // Two unrelated fast wobbles so the view jitters rather than swings.
            return new Vector3(MathF.Sin(age * 173f) * amplitude, MathF.Sin(age * 131f + 1.3f) * amplitude, 0f);
        }
    }

    private float CurrentStrength(double now)
    {
        var age = (float)(now - shakeStart);
        var length = ShakeLength(shakeStrength);
        return age >= 0f && age < length ? shakeStrength * (1f - age / length) : 0f;
    }

    private static float ShakeLength(float strength) => MinShakeSeconds + (MaxShakeSeconds - MinShakeSeconds) * strength;
}
