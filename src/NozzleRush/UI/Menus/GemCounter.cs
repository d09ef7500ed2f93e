namespace NozzleRush;

/// <summary>The gem counters' step toward the level's count: hundreds, then tens, then ones; down in tens and ones.</summary>
public static class GemCounter
{
    public static int Step(int shown, int target)
    {
        if (shown < target)
        {
            var gap = target - shown;
            return shown + (gap > 100 ? 100 : gap > 10 ? 10 : 1);
        }
        if (shown > target)
        {
            var excess = shown - target;
            return shown - (excess > 10 ? 10 : 1);
        }
        return shown;
    }

    /// <summary>The level's gem count, or null when there is no game manager or no level.</summary>
    /// <remarks>
    /// A reloaded play scene's counters start before it builds its level, while the game manager still holds the
    /// last one, destroyed: that is no level, or the counters would start from the last level's count.
    /// </remarks>
    public static int? Target() => GameManager.Instance?.level is { } level && Engine.EngineObject.IsAlive(level) ? level.gems : null;
}
