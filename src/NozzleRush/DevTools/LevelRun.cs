using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>How the level checker plays a level.</summary>
public enum LevelRunKind
{
    /// <summary>The autoplayer, which must win.</summary>
    Autoplay,

    /// <summary>PLAY, then no input: the level must end by itself, and the walk must never stall.</summary>
    Idle,

    /// <summary>Seeded random input: the level must end, with no error on the way.</summary>
    Random,
}

/// <summary>What one run of a level came to.</summary>
public sealed record LevelRunResult
{
    public required LevelRunKind kind { get; init; }

    public int seed { get; init; }

    /// <summary>The state play ended in; Playing when it had not ended within the bound.</summary>
    public GameManager.State ended { get; init; }

    /// <summary>Game seconds from PLAY to the end of play (or to the bound).</summary>
    public float seconds { get; init; }

    /// <summary>The level's gems once the win's pick-up is over (multiplied, when the multiplier was taken).</summary>
    public int gems { get; init; }

    /// <summary>Whether the autoplayer was to take the win's reward through the needle multiplier.</summary>
    public bool wantedMultiplier { get; init; }

    /// <summary>The multiplier the needle stopped on when the autoplayer took it; 0 otherwise.</summary>
    public int multiplier { get; init; }

    /// <summary>The walk's limit for this level (its walking time plus the slack).</summary>
    public float boundSeconds { get; init; }

    /// <summary>The first stall, when the run watched for one.</summary>
    public string? stall { get; init; }

    /// <summary>Error, assert and exception lines logged during the run.</summary>
    public IReadOnlyList<string> errors { get; init; } = [];

    /// <summary>What went wrong with this run, or null when it did what its kind must.</summary>
    public string? fault
    {
        get
        {
            var what = kind == LevelRunKind.Random ? $"random run {seed}" : kind == LevelRunKind.Idle ? "idle play" : "the autoplayer";
            if (errors.Count > 0)
                return $"{what} logged {errors.Count} error{(errors.Count == 1 ? "" : "s")}, the first: {errors[0]}";
            if (stall is not null)
                return $"{what}: the player {stall}";
            if (ended == GameManager.State.Playing || ended == GameManager.State.Start)
                return Invariant($"{what} had not ended the level after {boundSeconds:0.0} s (its walk and 20 s)");
            if (kind == LevelRunKind.Autoplay && ended != GameManager.State.Win)
                return Invariant($"the autoplayer did not win: {ended} at {seconds:0.0} s");
            if (wantedMultiplier && multiplier == 0)
                return "the autoplayer could not take the win's reward through the multiplier";
            return null;
        }
    }

    private static string Invariant(FormattableString s) => s.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// Plays one level once for the level checker, in a runtime already at the level's menu: PLAY is pressed by the
/// given input, then frames run until play ends or the level's bound is past.
/// </summary>
public static class LevelRun
{
    /// <summary>Slack over the walking time before a level that has not ended counts as stuck.</summary>
    public const float SlackSeconds = 20f;

    /// <summary>The most the menu may take to start play, and a win's pick-up to reach the end screen.</summary>
    public const float ScreenSeconds = 15f;

    /// <summary>
    /// Seconds a body needs to walk the level from where it stands: to the near edge of its last standing zone
    /// without a time limit (the final zone), else to the far end of its solid parts; slow zones at their speed,
    /// timed standing zones for their time.
    /// </summary>
    public static float WalkingSeconds(Level level, VacuumPlayer player)
    {
        var start = player.transform.position.Z;
        var speed = MathF.Max(player.WalkSpeed, 0.01f);
        var end = start;
        foreach (var c in level.GetComponentsInChildren<Collider>())
        {
            if (!c.isTrigger)
                end = MathF.Max(end, c.bounds.max.Z);
        }
        var zones = level.GetComponentsInChildren<WalkZone>();
        foreach (var zone in zones)
        {
            if (zone.WalkSpeed <= 0f && zone.maxTimeSeconds <= 0f && zone.GetComponent<Collider>() is { } box && box.bounds.min.Z > start)
                end = MathF.Min(end, box.bounds.min.Z);
        }
        var seconds = (end - start) / speed;
        foreach (var zone in zones)
        {
            if (zone.GetComponent<Collider>() is not { } box)
                continue;
            var from = MathF.Max(box.bounds.min.Z, start);
            var to = MathF.Min(box.bounds.max.Z, end);
            if (to <= from)
                continue;
            if (zone.WalkSpeed > 0f)
                seconds += (to - from) * (1f / zone.WalkSpeed - 1f / speed);
            else if (zone.maxTimeSeconds > 0f)
                seconds += zone.maxTimeSeconds;
        }
        return MathF.Max(seconds, 0f);
    }

    /// <summary>Plays the level in <paramref name="runtime"/> (made current by the caller) with <paramref name="input"/>.</summary>
    public static LevelRunResult Play(Runtime runtime, IInputSource input, LevelRunKind kind, int seed, IReadOnlyList<string> errors)
    {
        runtime.Input.overrideSource = input;
        var frame = (float)HeadlessHost.FrameTime;
        var gm = GameManager.Instance;
        for (var t = 0f; t < ScreenSeconds && gm is not null && gm.currentState == GameManager.State.Start; t += frame)
        {
            runtime.Frame(HeadlessHost.FrameTime);
            gm = GameManager.Instance;
        }
        if (gm is null || !EngineObject.IsAlive(gm.player) || gm.level is null || gm.currentState != GameManager.State.Playing)
            return new LevelRunResult { kind = kind, seed = seed, ended = gm?.currentState ?? GameManager.State.Start, errors = [.. errors, "play did not start: no PLAY button led on from the menu"] };

        var player = gm.player!;
        var bound = WalkingSeconds(gm.level, player) + SlackSeconds;
        var watch = kind == LevelRunKind.Idle ? new StallWatch(player) : null;
        var played = 0f;
        while (gm.currentState == GameManager.State.Playing && played < bound && watch?.stall is null)
        {
            runtime.Frame(HeadlessHost.FrameTime);
            played += Time.deltaTime;
            if (gm.currentState == GameManager.State.Playing)
                watch?.Observe(Time.deltaTime, played);
        }
        var ended = gm.currentState;
        if (ended == GameManager.State.Win && input is Autoplayer pilot)
        {
            // The gems are counted once the win has pulled in what lay ahead.
            for (var t = 0f; t < ScreenSeconds && !pilot.atEndScreen; t += frame)
                runtime.Frame(HeadlessHost.FrameTime);
        }
        return new LevelRunResult
        {
            kind = kind,
            seed = seed,
            ended = ended,
            seconds = played,
            gems = gm.level is { IsDestroyed: false } level ? level.gems : 0,
            wantedMultiplier = input is Autoplayer { takeMultiplier: true } && ended == GameManager.State.Win,
            multiplier = input is Autoplayer taker ? taker.takenMultiplier : 0,
            boundSeconds = bound,
            stall = watch?.stall,
            errors = [.. errors],
        };
    }
}
