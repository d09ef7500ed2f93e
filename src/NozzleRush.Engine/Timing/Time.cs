namespace NozzleRush.Engine;

/// <summary>
/// Game time of the running game. Game time is scaled by <see cref="timeScale"/>; inside FixedUpdate and physics
/// callbacks <see cref="deltaTime"/> is the fixed step and <see cref="time"/> the fixed time.
/// </summary>
public static class Time
{
    private static TimeState S => Runtime.Require().time;

    public static float time
    {
        get
        {
            var s = S;
            return (float)(s.inFixedStep ? s.fixedTime : s.time);
        }
    }

    public static double timeAsDouble => S.inFixedStep ? S.fixedTime : S.time;

    public static float deltaTime
    {
        get
        {
            var s = S;
            return s.inFixedStep ? s.fixedDeltaTime : s.deltaTime;
        }
    }

    public static float unscaledTime => (float)S.unscaledTime;

    public static float unscaledDeltaTime => S.unscaledDeltaTime;

    public static float fixedTime => (float)S.fixedTime;

    public static float fixedDeltaTime
    {
        get => S.fixedDeltaTime;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(value, 0f);
            S.fixedDeltaTime = value;
        }
    }

    public static float maximumDeltaTime
    {
        get => S.maximumDeltaTime;
        set => S.maximumDeltaTime = Math.Max(value, S.fixedDeltaTime);
    }

    /// <summary>Game-time speed: 1 normal, 0 frozen (delayed calls, WaitForSeconds and fixed steps stop; unscaled time goes on).</summary>
    public static float timeScale
    {
        get => S.timeScale;
        set => S.timeScale = Math.Max(0f, value);
    }

    public static int frameCount => S.frameCount;

    /// <summary>When above 0, each frame advances time by 1/captureFramerate whatever the wall clock did.</summary>
    public static int captureFramerate
    {
        get => S.captureFramerate;
        set => S.captureFramerate = Math.Max(0, value);
    }

    /// <summary>Seconds since start as the host counts them (the headless host counts simulated frames).</summary>
    public static float realtimeSinceStartup => (float)S.realtimeSinceStartup;

    public static float smoothDeltaTime => S.smoothDeltaTime;

    public static bool inFixedTimeStep => S.inFixedStep;
}
