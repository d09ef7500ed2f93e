using NozzleRush.Engine;

namespace NozzleRush.Tests.Acceptance;

/// <summary>The levels after the first five: each one is won by a newcomer who holds and aims at what comes.</summary>
public sealed class LevelCurveTests
{
    /// <summary>The first level of the later part of the curve; the ones before it have their own tests.</summary>
    private const int FirstLaterLevel = 6;

    public static TheoryData<int> LaterLevels()
    {
        using var game = Autopilot.StartGame();
        var data = new TheoryData<int>();
        for (var n = FirstLaterLevel; n <= GameManager.Instance!.Levels.Length; n++)
            data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(LaterLevels))]
    public void The_autopilot_wins_the_level(int level)
    {
        using var game = Autopilot.StartGame(level: level);
        var gm = GameManager.Instance!;
        Assert.StartsWith("Level" + level, gm.level!.name);
        var pilot = new Autopilot(game);
        pilot.Press("UI/MainUI/StartButton");

        var frames = pilot.HoldAndAim(() => gm.currentState != GameManager.State.Playing, 60 * 100);
        var player = gm.player!;
        Assert.True(gm.currentState == GameManager.State.Win,
            $"level {level}: state {gm.currentState} after {frames / 60f:0.0} s, player at {player.transform.position}");
        Assert.False(player.isDead);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void In_level_seven_the_gunmen_fire_and_the_nozzle_catches_their_bullets()
    {
        using var game = Autopilot.StartGame(level: 7);
        var gm = GameManager.Instance!;
        var caught = new HashSet<Bullet>();
        var pilot = new Autopilot(game);
        pilot.Press("UI/MainUI/StartButton");
        pilot.HoldAndAim(() =>
        {
            foreach (var s in gm.player!.Nozzle!.suckedObjects)
                if (s is Bullet b)
                    caught.Add(b);
            return gm.currentState != GameManager.State.Playing;
        }, 60 * 100);
        Assert.Equal(GameManager.State.Win, gm.currentState);
        Assert.True(caught.Count >= 2, $"{caught.Count} bullets caught");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void In_level_nine_an_idle_player_steps_on_a_mine_and_the_autopilot_sucks_up_every_mine()
    {
        using (var idle = Autopilot.StartGame(level: 9))
        {
            var gm = GameManager.Instance!;
            new Autopilot(idle).Press("UI/MainUI/StartButton");
            idle.StepUntil(() => gm.currentState != GameManager.State.Playing, 60 * 30, "the end of the idle walk");
            Assert.Equal(GameManager.State.Fail, gm.currentState);
            Assert.Contains(EngineObject.FindObjectsOfType<Dangerous>(), d => d.isHit && d.GetComponent<Suckable>() is not null);
        }
        using var game = Autopilot.StartGame(level: 9);
        var manager = GameManager.Instance!;
        var mines = EngineObject.FindObjectsOfType<Dangerous>().Where(d => d.radius > 0f).ToList();
        Assert.Equal(4, mines.Count);
        var pilot = new Autopilot(game);
        pilot.Press("UI/MainUI/StartButton");
        pilot.HoldAndAim(() => manager.currentState != GameManager.State.Playing, 60 * 100);
        Assert.Equal(GameManager.State.Win, manager.currentState);
        Assert.All(mines, m => Assert.False(m.isHit));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void In_level_twelve_the_shuffling_enemies_break_into_a_run()
    {
        using var game = Autopilot.StartGame(level: 12);
        var changes = EngineObject.FindObjectsOfType<EnemyChange>();
        Assert.Equal(3, changes.Count);
        Assert.All(changes, c => Assert.True(c.GetComponent<Enemy>()!.runSpeed < 1f));
        game.StepSeconds(10f);
        Assert.All(changes, c => Assert.Equal(c.runSpeed, c.GetComponent<Enemy>()!.runSpeed));
        Assert.All(changes, c => Assert.True(c.runSpeed > 2f));
    }

    [Fact]
    public void Level_tens_chute_pours_only_in_play_and_its_stream_stays_a_few_dozen_balls()
    {
        using var game = Autopilot.StartGame(level: 10);
        var gm = GameManager.Instance!;
        game.StepSeconds(3f);
        Assert.Empty(StreamBalls());
        var pilot = new Autopilot(game);
        pilot.Press("UI/MainUI/StartButton");
        var most = 0;
        pilot.HoldAndAim(() =>
        {
            most = Math.Max(most, StreamBalls().Count);
            return gm.currentState != GameManager.State.Playing;
        }, 60 * 100);
        Assert.Equal(GameManager.State.Win, gm.currentState);
        Assert.InRange(most, 10, 45);
        Assert.Empty(game.Errors);
    }

    private static List<AutoDestroy> StreamBalls() =>
        EngineObject.FindObjectsOfType<AutoDestroy>().Where(a => a.gameObject.name.StartsWith("StreamBall", StringComparison.Ordinal)).ToList();

    /// <summary>How long an idle player may take beyond the level's own walk to win or lose.</summary>
    private const float IdleSlackSeconds = 20f;

    [Theory]
    [MemberData(nameof(NoStallTests.ShippedLevels), MemberType = typeof(NoStallTests))]
    public void An_idle_player_wins_or_loses_within_the_walk_plus_twenty_seconds(int level)
    {
        using var game = Autopilot.StartGame(level: level);
        var gm = GameManager.Instance!;
        var walk = WalkSeconds(gm.player!);
        new Autopilot(game).Press("UI/MainUI/StartButton");
        var limit = (int)Math.Ceiling((walk + IdleSlackSeconds) * 60f);
        var frames = 0;
        while (gm.currentState == GameManager.State.Playing && frames < limit)
        {
            game.Step();
            frames++;
        }
        Assert.True(gm.currentState != GameManager.State.Playing,
            $"level {level}: still playing {frames / 60f:0.0} s after the start, the walk takes {walk:0.0} s");
    }

    /// <summary>
    /// The walk from the start to the final zone at the player's pace: slow zones at theirs, and each standing zone
    /// for its time limit. A standing zone without a limit before the final zone never ends.
    /// </summary>
    private static float WalkSeconds(VacuumPlayer player)
    {
        var zones = EngineObject.FindObjectsOfType<WalkZone>();
        var final = zones.Where(z => z.Shoot).Min(z => ZoneStart(z));
        var seconds = (final - player.transform.position.Z) / player.WalkSpeed;
        foreach (var zone in zones.Where(z => !z.Shoot && ZoneStart(z) < final))
        {
            var depth = zone.GetComponent<BoxCollider>()!.size.Z;
            if (zone.WalkSpeed > 0f)
                seconds += depth / zone.WalkSpeed - depth / player.WalkSpeed;
            else
                seconds += zone.maxTimeSeconds > 0f ? zone.maxTimeSeconds : float.PositiveInfinity;
        }
        return seconds;
    }

    private static float ZoneStart(WalkZone zone) => zone.transform.position.Z - zone.GetComponent<BoxCollider>()!.size.Z / 2f;
}
