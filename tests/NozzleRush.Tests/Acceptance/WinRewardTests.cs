using NozzleRush.Engine;
using NozzleRush.Engine.Testing;

namespace NozzleRush.Tests.Acceptance;

/// <summary>A won level's gems on the shipped play scene: kept from the win on, credited once, never lost.</summary>
public sealed class WinRewardTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "reward-" + Guid.NewGuid().ToString("N"));

    private string Data => Path.Combine(root, "data");

    public void Dispose()
    {
        if (Directory.Exists(root))
            Directory.Delete(root, true);
    }

    /// <summary>Starts level 1 and wins it at once with <paramref name="gems"/> collected, through the real win test.</summary>
    private static GameManager WinLevelOne(GameHarness game, int gems)
    {
        var gm = GameManager.Instance!;
        new Autopilot(game).Press("UI/MainUI/StartButton");
        gm.level!.gems = gems;
        gm.player!.Nozzle!.isBlowing = true;
        game.Step();
        Assert.Equal(GameManager.State.Win, gm.currentState);
        return gm;
    }

    // The win screen's reward offers are up (on level 1 the triple, free).
    private static bool NextShown() => Autopilot.Find("UI/WinPanel/Part2/Rewards/Three") is { activeInHierarchy: true };

    // What a killed process leaves: the files as they are on disk now, with no save at the exit.
    private string CopyOfDisk()
    {
        var copy = Path.Combine(root, "killed-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        foreach (var file in Directory.GetFiles(Data))
        {
            // The running game's folder lock dies with a killed process; it is not part of what is left.
            if (Path.GetFileName(file) != ".lock")
                File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        }
        return copy;
    }

    public enum Moment { AtTheWin, DuringThePickUp, OnTheWinCard }

    public enum Ending { Quit, Kill }

    [Theory]
    [InlineData(Moment.AtTheWin, Ending.Quit)]
    [InlineData(Moment.AtTheWin, Ending.Kill)]
    [InlineData(Moment.DuringThePickUp, Ending.Kill)]
    [InlineData(Moment.OnTheWinCard, Ending.Quit)]
    [InlineData(Moment.OnTheWinCard, Ending.Kill)]
    public void A_win_left_unclaimed_is_paid_once_at_the_next_start(Moment moment, Ending ending)
    {
        int owed;
        string next;
        using (var game = Autopilot.StartGame(Data))
        {
            var gm = WinLevelOne(game, 7);
            if (moment == Moment.DuringThePickUp)
                game.StepSeconds(0.9f); // the gems ahead are on their way, some in
            if (moment == Moment.OnTheWinCard)
            {
                game.StepUntil(NextShown, 60 * 12, "the win card");
                Assert.True(gm.level!.gems > 7, "the gems ahead joined the reward");
            }
            // Every gem counted so far is owed, whenever the game ends.
            owed = gm.level!.gems;
            Assert.Equal(0, gm.GetGenNum());
            next = ending == Ending.Kill ? CopyOfDisk() : Data;
        }

        using (var game = Autopilot.StartGame(next))
        {
            var gm = GameManager.Instance!;
            Assert.Equal(owed, gm.GetGenNum());
            Assert.Equal(0, gm.UnclaimedGems);
            Assert.Equal(1, gm.levelIndex);
            Assert.Equal(owed.ToString(), Autopilot.Find("UI/MainUI/Balance/Count")!.GetComponent<Text>()!.text);
            Assert.Contains(game.Logs, l => l.message == "UNCLAIMED GEMS PAID:" + owed);
        }
        using (var game = Autopilot.StartGame(next))
            Assert.Equal(owed, GameManager.Instance!.GetGenNum()); // paid once, not at every start
    }

    [Fact]
    public void The_reward_credits_what_the_win_screen_shows_and_leaves_nothing_to_pay_later()
    {
        string killed;
        int credited;
        using (var game = Autopilot.StartGame(Data))
        {
            var gm = WinLevelOne(game, 5);
            game.StepUntil(NextShown, 60 * 12, "the win card");
            game.Step(30); // stragglers of the pick-up may still arrive
            var card = Autopilot.Find("UI/WinPanel/Part2/Gems/Count")!.GetComponent<Text>()!.text;
            new Autopilot(game).Press("UI/WinPanel/Part2/Rewards/Three");
            Assert.Equal(3 * int.Parse(card, System.Globalization.CultureInfo.InvariantCulture), gm.GetGenNum());
            Assert.False(Prefs.HasKey(GameManager.UnclaimedGemsKey));
            Assert.Empty(game.Errors);
            killed = CopyOfDisk();
            credited = gm.GetGenNum();
        }
        // Quit or killed right after the claim: the balance holds the gems once.
        foreach (var folder in new[] { Data, killed })
        {
            using var game = Autopilot.StartGame(folder);
            Assert.Equal(credited, GameManager.Instance!.GetGenNum());
            Assert.DoesNotContain(game.Logs, l => l.message.StartsWith("UNCLAIMED GEMS PAID", StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData(false, 4, 0)] // no saved level: the store stays without one
    [InlineData(true, 4, 2)]
    public void A_level_picked_on_the_command_line_is_played_without_moving_the_saved_progress(bool saved, int picked, int stored)
    {
        if (saved)
        {
            using var first = Autopilot.StartGame(Data);
            Prefs.SetInt("levelIndex", stored);
            Prefs.Save();
        }
        using var game = Autopilot.StartGame(Data, level: picked);
        var gm = GameManager.Instance!;
        Assert.Equal(picked - 1, gm.levelIndex);
        new Autopilot(game).Press("UI/MainUI/StartButton");
        gm.player!.Nozzle!.isBlowing = true;
        game.Step();
        Assert.Equal(GameManager.State.Win, gm.currentState);
        Assert.Equal(picked, gm.levelIndex); // this run goes on with the next level
        Assert.Equal(saved, Prefs.HasKey("levelIndex"));
        Assert.Equal(stored, Prefs.GetInt("levelIndex", 0));
        Assert.Equal(0.334f, Prefs.GetFloat("unlockLevel", 0f), 1e-4f); // the rest of the progress is saved as usual
    }
}
