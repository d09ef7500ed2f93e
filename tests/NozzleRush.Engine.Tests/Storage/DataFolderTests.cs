/*
 * Runs whole game runtimes, and a bare logger, against data folders that cannot be created, are
 * blocked by files, are already in use or sit on a full disk. Such trouble must cost at most
 * saving or the log file, never the game. Paths under /proc and /dev tie two of the checks to
 * Linux. Files are read back only after the runtimes using them have shut down.
 */
namespace NozzleRush.Engine.Tests.Storage;

/// <summary>Bad surroundings of the data folder: each is said once and the game runs on.</summary>
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each case, so every case starts with an empty
    /// folder of its own.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("nozzlerush-data-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>
    /// Five frames at 60 a second; the check is simply that none of them throws.
    /// </summary>
    private static void Play(Runtime runtime)
    {
        for (var i = 0; i < 5; i++)
            runtime.Frame(1 / 60.0);
    }

    /// <summary>
    /// The {root} mark stands in for the temporary folder, because attribute arguments must be
    /// constants and that path is known only at run time. The last column tells whether progress
    /// can still be saved.
    /// </summary>
    [Theory]
    [InlineData("/proc/nozzlerush-x", "cannot be used", false)]     // cannot be created, even by root
    [InlineData("{root}/a-file/sub", "cannot be used", false)]       // under a file
    [InlineData("{root}/logs-is-a-file", "log file", true)]         // logs is a file: no log, the store still saves
    [InlineData("{root}/log-is-a-folder", "log file", true)]        // logs/game.log is a folder
    public void A_data_folder_that_cannot_be_used_is_said_once_and_the_game_runs_on(string folder, string said, bool saves)
    {
        File.WriteAllText(Path.Combine(root, "a-file"), "x");
        Directory.CreateDirectory(Path.Combine(root, "logs-is-a-file"));
        File.WriteAllText(Path.Combine(root, "logs-is-a-file", "logs"), "x");
        Directory.CreateDirectory(Path.Combine(root, "log-is-a-folder", "logs", "game.log"));
        folder = folder.Replace("{root}", root);

        var warnings = new List<string>();
        // The listener goes in through the options because the warning is raised while the
        // constructor runs, before messageReceived could be subscribed to.
        var runtime = new Runtime(new RuntimeOptions
        {
            dataFolder = folder,
            logToFile = true,
            logToConsole = false,
            logListener = (m, _, t) =>
            {
                if (t == LogType.Warning)
                    warnings.Add(m);
            },
        });
        Assert.Contains(said, Assert.Single(warnings));
        Assert.Null(runtime.Logger.filePath);
        Play(runtime);
        runtime.Prefs.SetInt("levelIndex", 2);
        // Without a folder the store lives in memory only.
        Assert.Equal(saves, runtime.Prefs.path is not null && runtime.Prefs.Save());
        runtime.Shutdown();
    }

    [Fact]
    public void A_second_game_on_one_folder_runs_without_saving_and_logs_to_its_own_file()
    {
        var first = new Runtime(new RuntimeOptions { dataFolder = root, logToFile = true, logToConsole = false });
        first.Prefs.SetInt("levelIndex", 4);
        // Saved before the second runtime starts, so there is progress on disk for it to read.
        Assert.True(first.Prefs.Save());
        var second = new Runtime(new RuntimeOptions { dataFolder = root, logToFile = true, logToConsole = false });
        Assert.Equal(4, second.Prefs.GetInt("levelIndex")); // it reads the progress
        Assert.Contains("in use by another running game", second.Prefs.notSavedBecause);
        // The 9 lives only in the second game's memory; Save returns false because the first game
        // holds the folder.
        second.Prefs.SetInt("levelIndex", 9);
        Assert.False(second.Prefs.Save());
        Assert.NotEqual(first.Logger.filePath, second.Logger.filePath);
        first.Logger.Info("first");
        second.Logger.Info("second");
        second.Shutdown();
        first.Shutdown();
        // Both games have shut down, and a fresh store still finds the first game's 4.
        Assert.Equal(4, new PrefsStore(Path.Combine(root, "prefs.json"), new Logger { consoleEnabled = false }).GetInt("levelIndex"));
        Assert.Contains("first", File.ReadAllText(Path.Combine(root, "logs", "game.log")));
        Assert.DoesNotContain("second", File.ReadAllText(Path.Combine(root, "logs", "game.log")));

        // Once the first has gone, the folder is free again.
        var third = new Runtime(new RuntimeOptions { dataFolder = root, logToFile = true, logToConsole = false });
        Assert.Null(third.Prefs.notSavedBecause);
        third.Shutdown();
    }

    [Fact]
    public void A_log_file_on_a_full_disk_is_dropped_with_one_warning()
    {
        var warnings = new List<string>();
        using var log = new Logger { consoleEnabled = false };
        log.messageReceived += (m, _, t) =>
        {
            if (t == LogType.Warning)
                warnings.Add(m);
        };
        // /dev/full is a Linux device that can be opened but fails writes as a full disk does. The
        // first failure drops the file and warns, so the lines after it have no file left to fail
        // on.
        log.OpenFile("/dev/full");
        for (var i = 0; i < 3; i++)
            log.Info("line " + i);
        Assert.Contains("cannot be written", Assert.Single(warnings));
        Assert.Null(log.filePath);
    }
}
