using System.Diagnostics;
using System.Globalization;
using NozzleRush.Engine;

namespace NozzleRush.Desktop;

/// <summary>
/// --check-levels: plays every level of the level group headless, each run in its own runtime (side by side on
/// threads), and prints one row per level: the autoplayer wins it (taking every second level's reward through the
/// needle multiplier), idle play ends it without a stall, and seeded random input ends it without an error. Exit
/// code 1 on any failing row.
/// </summary>
internal static class LevelCheckRun
{
    /// <summary>Seeded random-input runs per level.</summary>
    public const int RandomRuns = 3;

    private sealed record Job(int level, LevelRunKind kind, int seed);

    public static int Run(LaunchOptions options, TextWriter output, TextWriter errorOutput)
    {
        var watch = Stopwatch.StartNew();
        var names = LevelNames(options, out var problem);
        if (names is null)
        {
            errorOutput.WriteLine($"nozzlerush: --check-levels: {problem}");
            return 1;
        }
        if (options.level is { } only && only > names.Count)
        {
            errorOutput.WriteLine($"nozzlerush: --check-levels --level {only}: the level group has {names.Count} levels");
            return CommandLine.UsageError;
        }
        var levels = options.level is { } one ? [one] : Enumerable.Range(1, names.Count).ToList();
        // A level that does not load is a failing row of its own; playing its number would play the next level.
        var playable = levels.Where(n => names[n - 1].broken is null).ToList();
        if (options.recordReplays is { } folder)
            Directory.CreateDirectory(folder);

        var jobs = new List<Job>();
        foreach (var n in playable)
        {
            jobs.Add(new Job(n, LevelRunKind.Autoplay, 0));
            jobs.Add(new Job(n, LevelRunKind.Idle, 0));
            for (var seed = 1; seed <= RandomRuns; seed++)
                jobs.Add(new Job(n, LevelRunKind.Random, seed));
        }
        var results = new LevelRunResult[jobs.Count];
        // Longest first would be better, but every level is a few seconds: spread them over the cores as they come.
        Parallel.For(0, jobs.Count, i => results[i] = Play(options, jobs[i]));

        var failing = 0;
        foreach (var n in levels)
        {
            var (name, broken) = names[n - 1];
            if (broken is not null)
            {
                failing++;
                output.WriteLine(Invariant($"FAIL level {n,2} {name,-22} does not load: {broken}"));
                errorOutput.WriteLine($"nozzlerush: level {n} ({name}) does not load: {broken}");
                continue;
            }
            var runs = jobs.Select((j, i) => (j, r: results[i])).Where(x => x.j.level == n).Select(x => x.r).ToList();
            var faults = runs.Select(r => r.fault).OfType<string>().ToList();
            var row = Row(n, name, runs, faults);
            output.WriteLine(row);
            if (faults.Count > 0)
            {
                failing++;
                errorOutput.WriteLine($"nozzlerush: level {n} '{name}' fails the check: {string.Join("; ", faults)}");
            }
        }
        output.WriteLine(Invariant($"level check: {levels.Count} level{(levels.Count == 1 ? "" : "s")}, {failing} failing, {jobs.Count} runs in {watch.Elapsed.TotalSeconds:0.0} s ({options.contentDir ?? "shipped content"})"));
        return failing == 0 ? 0 : 1;
    }

    private static string Row(int n, string name, List<LevelRunResult> runs, List<string> faults)
    {
        var auto = runs.Single(r => r.kind == LevelRunKind.Autoplay);
        var idle = runs.Single(r => r.kind == LevelRunKind.Idle);
        var random = runs.Where(r => r.kind == LevelRunKind.Random).ToList();
        var taken = auto.multiplier > 0 ? Invariant($" (x{auto.multiplier})") : "";
        var won = auto.ended == GameManager.State.Win ? Invariant($"won in {auto.seconds:0.0} s, {auto.gems} gems{taken}") : $"not won ({auto.ended})";
        var randomEnds = string.Join(", ", random.Select(r => Invariant($"{r.ended} {r.seconds:0.0} s")));
        var verdict = faults.Count == 0 ? "ok  " : "FAIL";
        return Invariant($"{verdict} level {n,2} {name,-22} {won} | idle {idle.ended} at {idle.seconds:0.0} s of {idle.boundSeconds:0.0} s | random {randomEnds}")
            + (faults.Count == 0 ? "" : " | " + string.Join("; ", faults));
    }

    /// <summary>
    /// The level group's levels in play order, from a runtime at the menu, each built to read its name: a level that
    /// does not load is named by its path, with its first error. Null with the reason when the group holds none.
    /// </summary>
    private static List<(string name, string? broken)>? LevelNames(LaunchOptions options, out string? problem)
    {
        problem = null;
        var errors = new List<string>();
        using var runtime = new Runtime(CheckOptions(options, null, errors));
        using var scope = runtime.Enter();
        if (!Launcher.Prepare(runtime, options with { level = null, scene = null }))
        {
            problem = "the game could not be set up";
            return null;
        }
        runtime.Frame(HeadlessHost.FrameTime);
        var levels = GameManager.Instance?.Levels ?? [];
        if (levels.Length == 0)
        {
            problem = "the level group holds no levels" + (errors.Count > 0 ? $" ({errors[0]})" : "");
            return null;
        }
        var names = new List<(string, string?)>(levels.Length);
        foreach (var level in levels)
        {
            if (level.TryLoad(out var built, out var error))
                names.Add((built!.LevelName, null));
            else
                names.Add((level.path, Describe(level.path, error!)));
        }
        return names;
    }

    /// <summary>The first error of a level that does not load, placed in its file (or the level's path, when it has none).</summary>
    private static string Describe(string path, ContentException error)
    {
        var first = error.errors[0];
        var located = first.file.Length == 0 ? first with { file = path } : first;
        var more = error.errors.Count > 1 ? Invariant($" (and {error.errors.Count - 1} more)") : "";
        return located + more;
    }

    private static RuntimeOptions CheckOptions(LaunchOptions options, string? dataFolder, List<string> errors) =>
        Launcher.RuntimeOptionsFor(options, headless: true) with
        {
            dataFolder = dataFolder,
            logToFile = false,
            logToConsole = false,
            logListener = (message, _, type) =>
            {
                if (type is LogType.Error or LogType.Exception or LogType.Assert)
                {
                    lock (errors)
                        errors.Add(message);
                }
            },
        };

    private static LevelRunResult Play(LaunchOptions options, Job job)
    {
        var errors = new List<string>();
        // A fresh data folder, as a replay test gives its run, so a recorded replay plays back alike.
        var data = Path.Combine(Path.GetTempPath(), "nozzlerush-check-" + Guid.NewGuid().ToString("N"));
        var record = job.kind == LevelRunKind.Autoplay && options.recordReplays is { } folder ? ReplayPath(folder, job.level) : null;
        var partial = record is null ? null : record + ".partial";
        try
        {
            using var runtime = new Runtime(CheckOptions(options, data, errors));
            using var scope = runtime.Enter();
            if (!Launcher.Prepare(runtime, options with { level = job.level, scene = null }))
                return new LevelRunResult { kind = job.kind, seed = job.seed, errors = ["the game could not be set up"] };
            IInputSource input = job.kind switch
            {
                // Every second level's win goes through the needle multiplier, so both reward paths are played.
                LevelRunKind.Autoplay => new Autoplayer { pressOnFromEndScreens = false, takeMultiplier = TakesMultiplier(job.level) },
                LevelRunKind.Idle => new Autoplayer(hold: false) { pressOnFromEndScreens = false },
                _ => new RandomFinger(job.seed),
            };
            var recorder = partial is null ? null : new InputRecorder(runtime, partial);
            LevelRunResult result;
            try
            {
                result = LevelRun.Play(runtime, input, job.kind, job.seed, errors);
            }
            catch (Exception ex)
            {
                result = new LevelRunResult { kind = job.kind, seed = job.seed, errors = [$"{ex.GetType().Name}: {ex.Message}"] };
            }
            recorder?.Dispose();
            if (partial is not null)
            {
                // Only a winning run replaces the kept replay.
                if (result.fault is null)
                    File.Move(partial, record!, overwrite: true);
                else
                    File.Delete(partial);
            }
            runtime.Shutdown();
            return result;
        }
        finally
        {
            if (Directory.Exists(data))
            {
                try
                {
                    Directory.Delete(data, true);
                }
                catch (IOException)
                {
                }
            }
        }
    }

    /// <summary>Whether the autoplayer takes level <paramref name="n"/>'s reward through the multiplier (even levels).</summary>
    public static bool TakesMultiplier(int n) => n % 2 == 0;

    /// <summary>Where --record-replays keeps level N's winning run.</summary>
    public static string ReplayPath(string folder, int level) => Path.Combine(folder, $"level{level}-win.jsonl");

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
