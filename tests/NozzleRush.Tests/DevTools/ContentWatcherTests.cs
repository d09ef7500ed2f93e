using System.Diagnostics;
using NozzleRush.Engine;
using NozzleRush.Engine.Testing;
using NozzleRush.Tests.Acceptance;

namespace NozzleRush.Tests.DevTools;

/// <summary>--watch on a copy of the shipped content: real files edited while level 2 is up.</summary>
public sealed class ContentWatcherTests : IDisposable
{
    private readonly string copy = Path.Combine(Path.GetTempPath(), "nozzlerush-watch-" + Guid.NewGuid().ToString("N"));

    public ContentWatcherTests()
    {
        var shipped = Autopilot.ShippedContent();
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(copy))
            Directory.Delete(copy, true);
    }

    private string Level2 => Path.Combine(copy, "levels", "level2.yaml");

    private GameHarness Start()
    {
        var game = new GameHarness(new RuntimeOptions { contentFolder = copy });
        GameSetup.Configure(game.runtime, startLevel: 2);
        GameSetup.Start(game.runtime);
        game.Step(2);
        return game;
    }

    /// <summary>Steps frames, on the wall clock too, until <paramref name="done"/> or five seconds pass.</summary>
    private static void StepUntil(GameHarness game, Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), what + " within 5 s");
            game.Step();
            Thread.Sleep(10);
        }
        game.Step(2);
    }

    private static Level Built() => GameManager.Instance!.level!;

    [Fact]
    public void An_edit_reloads_the_level_being_played_and_a_broken_one_keeps_the_last_good_level_with_its_error_shown()
    {
        using var game = Start();
        using var watch = ContentWatcher.Start(game.runtime);
        Assert.Equal("Gem Alley", Built().LevelName);
        var good = File.ReadAllText(Level2);

        File.WriteAllText(Level2, good.Replace("LevelName: Gem Alley", "LevelName: Gem Avenue"));
        StepUntil(game, () => watch.reloads == 1, "a reload");
        Assert.Equal(1, GameManager.Instance!.levelIndex);
        Assert.Equal("Gem Avenue", Built().LevelName);
        Assert.Equal(GameManager.State.Start, GameManager.Instance.currentState);
        Assert.Contains("RELOADED LEVEL 2", watch.noticeShown);
        game.StepSeconds(ContentWatcher.ReloadedNoticeSeconds + 0.1f);
        Assert.Equal("", watch.noticeShown);

        var before = Built();
        File.WriteAllText(Level2, good.Replace("components:", "components: [", StringComparison.Ordinal));
        StepUntil(game, () => watch.errors is not null, "the broken edit seen");
        Assert.Equal(1, watch.reloads);
        Assert.Same(before, Built());
        Assert.False(before.IsDestroyed);
        Assert.StartsWith("CONTENT ERROR, KEPT THE LAST GOOD LEVEL\nlevels/level2.yaml:", watch.noticeShown);
        // A broken level breaks no other document (the group plays on without it), so nothing else is counted.
        Assert.DoesNotContain("fail only because", watch.noticeShown, StringComparison.Ordinal);
        Assert.Contains(game.Errors, e => e.StartsWith("watch: levels/level2.yaml:", StringComparison.Ordinal));
        // Play on the last good level meanwhile: PLAY still starts it.
        new Autopilot(game).Press("UI/MainUI/StartButton");
        Assert.Equal(GameManager.State.Playing, GameManager.Instance.currentState);

        File.WriteAllText(Level2, good);
        StepUntil(game, () => watch.reloads == 2, "the mended edit reloaded");
        Assert.Null(watch.errors);
        Assert.Equal("Gem Alley", Built().LevelName);
        Assert.Equal(1, GameManager.Instance.levelIndex);
        Assert.DoesNotContain("CONTENT ERROR", watch.noticeShown);
        // The broken level's error, said once by the watcher (the group names its levels without loading them, so
        // the check's load of the group reports nothing of its own); nothing that uses it fails.
        Assert.All(game.Errors, e => Assert.Contains("levels/level2.yaml:", e));
        Assert.Equal(["watch"], game.Errors.Select(e => e[..e.IndexOf(':', StringComparison.Ordinal)]));
    }
}
