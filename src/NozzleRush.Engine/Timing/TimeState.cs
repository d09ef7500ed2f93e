namespace NozzleRush.Engine;

/// <summary>The clock of one running game; <see cref="Time"/> reads it.</summary>
internal sealed class TimeState
{
    public const float DefaultFixedDeltaTime = 0.02f;

    public double time;
    public double unscaledTime;
    public double fixedTime;
    public double realtimeSinceStartup;
    public float deltaTime;
    public float unscaledDeltaTime;
    public float smoothDeltaTime = 1f / 60f;
    public float fixedDeltaTime = DefaultFixedDeltaTime;
    public float maximumDeltaTime = 0.3333333f;
    public float timeScale = 1f;
    public int captureFramerate;
    public int frameCount;
    public double fixedAccumulator;
    public bool inFixedStep;

    /// <summary>Advances the clock for a new frame that took <paramref name="realDelta"/> seconds of wall time.</summary>
    public void BeginFrame(double realDelta)
    {
        frameCount++;
        realtimeSinceStartup += realDelta;
        var unscaled = captureFramerate > 0 ? 1.0 / captureFramerate : realDelta;
        unscaledDeltaTime = (float)unscaled;
        unscaledTime += unscaled;
        var clamped = Math.Min(unscaled, maximumDeltaTime);
        deltaTime = (float)(clamped * timeScale);
        time += deltaTime;
        smoothDeltaTime += (deltaTime - smoothDeltaTime) * 0.2f;
        fixedAccumulator += deltaTime;
    }
}
