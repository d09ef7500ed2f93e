/*
 * Starts the real game as a child process under bad conditions: a read-only data folder, an
 * unreadable store, a full disk, a signal, a malformed replay. The tests then judge the run from
 * outside, by its exit code, its stderr, the JSON summary on stdout and the files it leaves. xUnit
 * builds a new instance for each case, so each one works in its own temporary folder, which
 * Dispose removes.
 */
using System.Diagnostics;
using System.Text.Json;

namespace NozzleRush.Desktop.Tests;

/// <summary>The real executable in bad surroundings: each problem is one clear message, the run ends normally, saved data is untouched.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class BadSurroundingsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("nozzlerush-surroundings-").FullName;

    /// <summary>
    /// Deleting entries needs write and execute rights on their folder, and a test may have left
    /// one read-only, so the rights are restored before the delete.
    /// </summary>
    public void Dispose()
    {
        foreach (var d in Directory.EnumerateDirectories(dir, "*", SearchOption.AllDirectories).Prepend(dir))
            File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Counts lines that begin with the tag, so the word inside another message does not add to the
    /// number.
    /// </summary>
    private static int Warnings(GameProcess run) => run.stderr.Split('\n').Count(l => l.StartsWith("[warning]"));

    /// <summary>
    /// An empty store means that no prefs.json is written beforehand. The second store is valid
    /// JSON with a null where a number belongs, and it costs a second warning on top of the
    /// read-only one.
    /// </summary>
    [Theory]
    [InlineData("", "is not writable", 1)]
    [InlineData("{\"version\":1,\"values\":{\"levelIndex\":{\"int\":null}}}", "nothing is saved over it", 2)]
    [InlineData("{\"version\":1,\"values\":{\"levelIndex\":{\"int\":3}}}", "is not writable", 1)]
    public void A_read_only_data_folder_runs_without_saving_and_leaves_the_store_as_it_was(string store, string said, int warnings)
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var prefs = Path.Combine(data, "prefs.json");
        if (store.Length > 0)
            File.WriteAllText(prefs, store);
        // Reading and listing stay allowed while creating files is not. This has to follow the
        // write above, which needs the folder writable.
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);

        // Run without privileges because root is not held back by permission bits, and the folder
        // would then be writable after all.
        var run = GameProcess.RunUnprivileged(["--headless", "--frames", "30", "--data-dir", data]);
        Assert.True(run.exitCode == 0, run.stderr);
        Assert.Contains(said, run.stderr);
        Assert.Equal(warnings, Warnings(run));
        Assert.DoesNotContain("[exception]", run.stderr);
        // The stored levelIndex 3 shows as level 4; the other two cases are expected to report
        // level 1.
        Assert.Equal(store.Contains("\"int\":3") ? 4 : 1, run.Summary().GetProperty("level").GetInt32());
        // A missing file counts as empty text, so the first case also proves that no store was
        // created.
        Assert.Equal(store, File.Exists(prefs) ? File.ReadAllText(prefs) : "");
        // Catches other files left beside the store, such as a half-finished save.
        Assert.Equal(store.Length > 0 ? 1 : 0, Directory.GetFiles(data).Length);
    }

    [Fact]
    public void A_store_nobody_may_read_is_never_saved_over()
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var prefs = Path.Combine(data, "prefs.json");
        const string store = "{\"version\":1,\"values\":{\"levelIndex\":{\"int\":3}}}";
        File.WriteAllText(prefs, store);
        // Takes the rights from the owner too; the folder itself stays writable, so only the
        // game's own restraint keeps the store from being replaced.
        File.SetUnixFileMode(prefs, UnixFileMode.None);

        var run = GameProcess.RunUnprivileged(["--headless", "--frames", "30", "--data-dir", data]);
        Assert.True(run.exitCode == 0, run.stderr);
        Assert.Contains("could not be opened", run.stderr);
        Assert.Contains("nothing is saved over it", run.stderr);
        Assert.Equal(1, Warnings(run));
        // The test needs its read right back before it can compare the contents.
        File.SetUnixFileMode(prefs, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(store, File.ReadAllText(prefs));
    }

    [Fact]
    public void A_recording_to_a_full_disk_stops_with_one_error_and_the_run_ends_normally()
    {
        var data = Path.Combine(dir, "data");
        // Linux lets /dev/full be opened but fails writes to it with "no space left", which
        // imitates a full disk.
        var run = GameProcess.Run(["--headless", "--frames", "60", "--data-dir", data, "--record", "/dev/full"]);
        Assert.True(run.exitCode == 0, run.stderr);
        Assert.Single(run.stderr.Split('\n'), l => l.StartsWith("[error]"));
        Assert.Contains("--record /dev/full: writing failed", run.stderr);
        // All 60 frames ran, so the failed recording did not cut the game short.
        Assert.Equal(60, run.Summary().GetProperty("frames").GetInt32());
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "the store was saved at the end");
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public async Task A_signal_ends_the_game_as_a_normal_exit_does(string signal)
    {
        var data = Path.Combine(dir, "data-" + signal);
        // There is no frame limit here, so the signal is what has to end the run.
        using var game = GameProcess.Start(["--headless", "--data-dir", data]);
        // Reading starts at once and runs alongside the rest, so a full stdout pipe cannot block
        // the game.
        var stdout = game.StandardOutput.ReadToEndAsync();
        // The menu's start is logged once the first frames ran.
        while (await game.StandardError.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)) is { } line && !line.Contains("MAINSCENE START"))
        {
        }
        // Started only after the loop, since a reader does not allow two overlapping reads. It
        // drains the remaining log while the game shuts down.
        var stderr = game.StandardError.ReadToEndAsync();
        // The kill program is used because Process.Kill cannot send a chosen signal.
        using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString()]))
            await kill.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));
        try
        {
            await game.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        }
        finally
        {
            // After a timeout the game would otherwise outlive the test.
            if (!game.HasExited)
                game.Kill();
        }
        Assert.True(game.ExitCode == 0, await stderr);
        var summary = JsonDocument.Parse((await stdout).Trim()).RootElement;
        Assert.Equal("quit", summary.GetProperty("exitReason").GetString());
        Assert.Contains("skin", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

    [Theory]
    [InlineData("{\"t\":0}\n{\"t\":\"soon\"}\n", ":2: \"t\" is \"soon\", not a finite number")]
    [InlineData("{\"t\":0}\n{\"t\":3e38}\n", ":2: \"t\" 3E+38 is not a time from 0 to 86400 s")]
    [InlineData("{\"t\":1}\n\n{\"t\":0.5}\n", ":3: \"t\" 0.5 is before the previous line's 1")]
    public void A_malformed_replay_is_named_by_file_and_line_and_fails_the_run(string replay, string message)
    {
        var file = Path.Combine(dir, "bad.jsonl");
        File.WriteAllText(file, replay);
        var run = GameProcess.Run(["--headless", "--data-dir", Path.Combine(dir, "data"), "--replay", file]);
        Assert.Equal(1, run.exitCode);
        Assert.Contains(file + message, run.stderr);
        // Even the failed run prints its summary, and it ends as if the input had run out.
        Assert.Equal("inputended", run.Summary().GetProperty("exitReason").GetString());
    }
}
