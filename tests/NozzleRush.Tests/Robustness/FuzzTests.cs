/*
 * Feeds damaged stores and replays to the shipped game and checks how it takes them. Both tests
 * make a sound text first, then hand Run a case that mutates it by number, writes it to the
 * temporary folder, starts a game on it and steps the frames. Run repeats the case until both the
 * minimum count and the time budget are met. A case may pass with or without a refusal, but a
 * refusal has to take the exact form the test checks.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using NozzleRush.Engine;
using NozzleRush.Tests.Acceptance;
using Xunit.Abstractions;

namespace NozzleRush.Tests.Robustness;

/// <summary>
/// Seeded random damage to the store the shipped game writes and to a shipped replay, each case run through load and
/// 300 headless frames of the shipped game under a time limit: no exception, no hang, every refusal names its file and
/// line, and a refused store is set aside byte for byte. The whole run is bounded in time; a failure names its seed.
/// </summary>
public sealed class FuzzTests(ITestOutputHelper output) : IDisposable
{
    // Fixed so CI runs the same cases each time; NOZZLERUSH_FUZZ_SEED picks another series.
    private static readonly int Seed = int.TryParse(Environment.GetEnvironmentVariable("NOZZLERUSH_FUZZ_SEED"), out var s) ? s : 16;
    /// <summary>
    /// Looked at only between cases, so a run can go past it by the length of its last case.
    /// </summary>
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(4);
    /// <summary>
    /// Turns a hang into a failure that names the case and the seed.
    /// </summary>
    private static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(30);
    private const int Frames = 300;
    /// <summary>
    /// Run even when the budget is already spent, so a slow machine still covers these.
    /// </summary>
    private const int MinCases = 6;

    private readonly string dir = Directory.CreateTempSubdirectory("nozzlerush-fuzz-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private static string Root() => Path.GetDirectoryName(Autopilot.ShippedContent())!;

    /// <summary>
    /// Raised from the task's thread, hence Interlocked, and read after the last case has been
    /// waited for. xUnit makes a new instance per test, so the two tests do not share it.
    /// </summary>
    private int refused;

    private void Run(string kind, Action<int> runCase)
    {
        var clock = Stopwatch.StartNew();
        var cases = 0;
        for (; cases < MinCases || clock.Elapsed < Budget; cases++)
        {
            // The lambda would otherwise capture the loop counter itself and not its value for
            // this case.
            var n = cases;
            // The case runs on another thread so that the wait can give up; an assertion failing
            // inside it is rethrown by Wait.
            var task = Task.Run(() => runCase(n));
            if (!task.Wait(CaseLimit))
                Assert.Fail($"{kind} case {n} (seed {Seed}) did not finish within {CaseLimit.TotalSeconds} s");
        }
        output.WriteLine($"{kind}: {cases} cases, {refused} refused, in {clock.Elapsed.TotalSeconds:0.0} s (seed {Seed})");
    }

    /// <summary>The store as the shipped game writes it after some play.</summary>
    private string ShippedStore()
    {
        var folder = Path.Combine(dir, "baseline");
        using (var game = Autopilot.StartGame(folder))
        {
            var gm = GameManager.Instance!;
            gm.levelIndex = 2;
            gm.unlockLevel = 0.668f;
            gm.Save();
            gm.SetGenNum(120);
            // The file is read only after the shutdown and the dispose, so the baseline is the
            // finished store.
            game.runtime.Shutdown();
        }
        return File.ReadAllText(Path.Combine(folder, "prefs.json"));
    }

    private static void AssertNoFault(Engine.Testing.GameHarness game, string input)
    {
        // Plain errors are left out, because a damaged replay is expected to log one. The store
        // test checks for errors on its own.
        var faults = game.Logs.Where(l => l.type is LogType.Exception or LogType.Assert).ToList();
        Assert.True(faults.Count == 0, $"{faults.FirstOrDefault().message}\ninput:\n{Short(input)}");
    }

    private static string Short(string text) => text.Length > 2000 ? text[..2000] + "…" : text;

    [Fact]
    public void Damaged_stores_start_the_game_or_are_set_aside_whole_naming_file_and_line()
    {
        var shipped = ShippedStore();
        Run("store", n =>
        {
            // The case number is part of the seed, so case 3 of seed 16 is always 16003 and can be
            // repeated alone.
            var damaged = new TextMutator(Seed * 1000 + n).Mutate(shipped);
            var folder = Path.Combine(dir, "store-" + n);
            Directory.CreateDirectory(folder);
            var file = Path.Combine(folder, "prefs.json");
            File.WriteAllText(file, damaged);
            // Read back before the game starts, since the game may rewrite the file, and as bytes
            // so that the copy set aside can be compared exactly.
            var bytes = File.ReadAllBytes(file);
            using var game = Autopilot.StartGame(folder);
            game.Step(Frames);
            AssertNoFault(game, damaged);
            Assert.True(!game.Errors.Any(), $"{game.Errors.FirstOrDefault()}\ninput:\n{Short(damaged)}");
            var refusals = game.Warnings.Where(w => w.Contains("could not be read")).ToList();
            // A path here means the store was refused. Then exactly one warning must name the file
            // and line, and otherwise none may appear.
            if (game.runtime.Prefs.setAsidePath is { } aside)
            {
                Interlocked.Increment(ref refused);
                Assert.Equal(bytes, File.ReadAllBytes(aside));
                var refusal = Assert.Single(refusals);
                Assert.Matches($"^Prefs: {Regex.Escape(file)}:\\d+: could not be read", refusal);
            }
            else
            {
                Assert.Empty(refusals);
            }
            // Has to come before the check below, which opens the same file with a second store.
            game.runtime.Shutdown();
            // Whatever it was, the next start reads what this one saved.
            Assert.Null(new PrefsStore(file, new Logger { consoleEnabled = false }).setAsidePath);
        });
    }

    [Fact]
    public void Damaged_replays_play_until_the_first_bad_line_and_name_it()
    {
        var shipped = File.ReadAllText(Path.Combine(Root(), "tests", "NozzleRush.Desktop.Tests", "Replays", "level1-win.jsonl"));
        Run("replay", n =>
        {
            var damaged = new TextMutator(Seed * 1000 + n).MutateLines(shipped);
            var file = Path.Combine(dir, $"replay-{n}.jsonl");
            File.WriteAllText(file, damaged);
            using var game = Autopilot.StartGame(level: 1);
            // Load hands back a replay even when it reports an error, so the game is still stepped
            // with it.
            using var replay = ReplayInput.Load(file, out var loadError);
            game.runtime.Input.overrideSource = replay;
            for (var i = 0; i < Frames && !replay.finished; i++)
                game.Step();
            AssertNoFault(game, damaged);
            // Errors met during play are in the game's log, but one found by Load comes back only
            // through loadError, so both are gathered.
            var refusals = game.Errors.ToList();
            if (loadError is not null)
                refusals.Add(loadError);
            // Playback ends at the first bad line, so a second refusal would mean it went on. None
            // at all is fine, as some damage leaves a valid replay.
            Assert.True(refusals.Count <= 1, string.Join('\n', refusals));
            if (refusals.Count > 0)
                Interlocked.Increment(ref refused);
            foreach (var refusal in refusals)
            {
                Assert.Equal(replay.error, refusal);
                Assert.Matches($"^{Regex.Escape(file)}:\\d+: ", refusal);
            }
        });
    }
}
