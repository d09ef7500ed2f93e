/*
 * Starts the game on a temporary directory and checks how stored progress is read and written
 * back. The theory writes its values with a PrefsStore and saves them before the game starts,
 * while the second test changes the balance through GameManager and reads the file with a store of
 * its own. xUnit builds the class anew for each case, so each has its own directory, which Dispose
 * deletes with its contents.
 */
using NozzleRush.Engine;
using NozzleRush.Tests.Acceptance;

namespace NozzleRush.Tests.Game;

/// <summary>Stored progress out of any range the game makes is clamped where it is read, with one warning, and play goes on.</summary>
public sealed class StoredProgressTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("nozzlerush-progress-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// The level shown is the clamped index plus one: -1 becomes 0 and shows 1, and the largest int
    /// shows MaxLevel.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 0f, 1, 0, 0f, 1)]
    [InlineData(2147483647, 0, 0f, GameManager.MaxLevel, 0, 0f, 1)]
    [InlineData(2, -5, 0f, 3, 0, 0f, 1)]
    [InlineData(2, 2147483647, 0f, 3, GameManager.MaxGems, 0f, 1)]
    [InlineData(0, 10, -3.5f, 1, 10, 0f, 1)]
    [InlineData(4, 10, 1.5f, 5, 10, 1.5f, 0)]
    public void Out_of_range_progress_is_clamped_with_one_warning_each_and_a_level_builds(
        int levelIndex, int gems, float unlock, int shownLevel, int balance, float progress, int warnings)
    {
        var store = new PrefsStore(Path.Combine(dir, "prefs.json"), new Logger { consoleEnabled = false });
        store.SetInt("levelIndex", levelIndex);
        store.SetInt("GenNum", gems);
        store.SetFloat("unlockLevel", unlock);
        store.Save();

        using var game = Autopilot.StartGame(dir);
        var gm = GameManager.Instance!;
        game.Step(30);
        Assert.Equal(shownLevel, gm.levelIndex + 1);
        Assert.Equal(balance, gm.GetGenNum());
        Assert.Equal(progress, gm.unlockLevel);
        Assert.True(gm.level is { IsDestroyed: false }, "a level was built");
        Assert.Equal($"LEVEL {shownLevel}", Autopilot.Find("UI/MainUI/Level")!.GetComponent<Text>()!.text);
        Assert.Equal(warnings, game.Logs.Count(l => l.type == LogType.Warning && l.message.StartsWith("Prefs:")));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_balance_saturates_instead_of_wrapping_and_each_change_is_saved()
    {
        using var game = Autopilot.StartGame(dir);
        var gm = GameManager.Instance!;
        gm.SetGenNum(GameManager.MaxGems - 5);
        // Extreme arguments must leave the balance within 0 to MaxGems.
        gm.SetGenNum(int.MaxValue);
        Assert.Equal(GameManager.MaxGems, gm.GetGenNum());
        gm.SetGenNum(int.MinValue);
        Assert.Equal(0, gm.GetGenNum());
        gm.SetGenNum(42);
        // A new store can know the value only from the file, and the test never saves, so
        // SetGenNum must have.
        Assert.Equal(42, new PrefsStore(game.runtime.Prefs.path, new Logger { consoleEnabled = false }).GetInt("GenNum"));
    }
}
