/*
 * Damages one randomly chosen shipped document per case and plays the result, looking for
 * exceptions, hangs and errors without a location. The test loop derives a random generator from
 * seed and case number, lets Mutate make one change, and gives an overlay holding it to RunCase.
 * RunCase runs Play on a separate thread with a time limit and turns whatever goes wrong into a
 * failure text, null meaning success. The shipped texts are read once and not altered, so cases do
 * not build on each other.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using NozzleRush.Engine;
using NozzleRush.Engine.Testing;
using Xunit.Abstractions;

namespace NozzleRush.Tests.Content;

/// <summary>
/// Random mutations of the shipped content documents, each loaded and played for 300 headless frames (a tap on PLAY,
/// then a held, dragging pointer): nothing may throw out of the game or log an exception, no case may hang, and every
/// error the check reports names its file and line. Seeded and bounded in time; NOZZLERUSH_FUZZ_SEED and
/// NOZZLERUSH_FUZZ_SECONDS run it longer or elsewhere, and a failure names the seed and case that reproduce it.
/// </summary>
public sealed partial class ContentFuzzTests(ITestOutputHelper output)
{
    private const int Frames = 300;
    /// <summary>
    /// Applies to one case and is separate from the time budget of the whole run, which is checked
    /// only between cases.
    /// </summary>
    private static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(30);
    private const int MinCases = 3;

    /// <summary>
    /// Chosen around the edges of number types: 2147483648 is one more than an int holds, 1e39 is
    /// beyond a float's range, and 1e-45 is close to its smallest positive value.
    /// </summary>
    private static readonly string[] Numbers = ["0", "-1", "1e39", "-1e39", "NaN", ".nan", ".inf", "-.inf", "400000000", "1.5e9", "2147483648", "-2147483649", "1e-45", "99999", "0.0001", "-0", "1e30", "-3e38", "1e9"];
    /// <summary>
    /// Mixes values of the wrong shape with an alias that has no anchor, a list that contains
    /// itself, paths leading out of the content folder and references to things that do not exist.
    /// </summary>
    private static readonly string[] Values = ["[]", "{}", "~", "''", "[1, 2]", "{ a: 1 }", "*nothing", "&self [*self]", "../outside/evil", "/etc/hostname", "prefabs/none", "#Nobody", "#Player:NoSuchType", "true", "Everything"];
    private static readonly string[] Junk = [":", "-", "[", "]", "{", "}", "\"", "'", "#", "&a ", "*a ", "!", "|", ">", "%", "@", "\t", ",", "?", "\n"];

    /// <summary>
    /// The lookarounds skip digits that belong to a word, so level3 is left alone while 1.5e3 is
    /// matched as a whole.
    /// </summary>
    [GeneratedRegex(@"(?<![\w.])-?\d+(\.\d+)?([eE][-+]?\d+)?(?![\w.])")]
    private static partial Regex NumberPattern();

    /// <summary>
    /// Takes what follows a colon up to a comma, closing bracket or line end. In { x: 1, y: 2 } it
    /// finds "1" and "2 ", the second with its trailing space, which is why the description trims
    /// it.
    /// </summary>
    [GeneratedRegex(@"(?<=:\s)[^\s{}\[\],#][^,}\]\n]*")]
    private static partial Regex ValuePattern();

    [Fact]
    public void Mutated_shipped_documents_load_and_play_without_an_exception_or_a_hang()
    {
        // An unset or unreadable variable falls back to the default; the invariant culture keeps
        // parsing the same on every machine.
        var seed = int.TryParse(Environment.GetEnvironmentVariable("NOZZLERUSH_FUZZ_SEED"), CultureInfo.InvariantCulture, out var s) ? s : 16;
        var budget = TimeSpan.FromSeconds(double.TryParse(Environment.GetEnvironmentVariable("NOZZLERUSH_FUZZ_SECONDS"), CultureInfo.InvariantCulture, out var b) ? b : 5);
        var shipped = new FolderContentStore(Acceptance.Autopilot.ShippedContent());
        var documents = shipped.Files().Where(f => f.EndsWith(".yaml", StringComparison.Ordinal) || f.EndsWith(".json", StringComparison.Ordinal)).ToArray();
        var texts = documents.ToDictionary(f => f, shipped.ReadText);

        var watch = Stopwatch.StartNew();
        var cases = 0;
        var refused = 0;
        var played = 0;
        // At least a few cases however loaded the machine is; more while the budget lasts.
        for (; cases < MinCases || watch.Elapsed < budget; cases++)
        {
            // Each case has its own generator, so it does not depend on how many cases ran before
            // it. Seed 16, case 2 gives 16 * 100003 + 2 = 1600050; unchecked lets a large seed
            // wrap round instead of throwing.
            var random = new Random(unchecked((seed * 100_003) + cases));
            var file = documents[random.Next(documents.Length)];
            var (mutated, what) = Mutate(texts[file], random);
            var where = $"seed {seed} case {cases}: {file}: {what}";
            var failure = RunCase(new OverlayContent(shipped).Replace(file, mutated), out var errors, out var reachedPlay);
            Assert.True(failure is null, $"{where}\n{failure}");
            // A reported error is an accepted outcome, since refusing a damaged document is
            // correct; it is only counted.
            if (errors.Count > 0)
                refused++;
            if (reachedPlay)
                played++;
            // An error starting with "missing: " may lack a line number, but still needs a file.
            foreach (var e in errors)
                Assert.True(e.file.Length > 0 && (e.line > 0 || e.message.StartsWith("missing: ", StringComparison.Ordinal)), $"{where}\nan error without file and line: {e}");
        }
        output.WriteLine($"content fuzz: seed {seed}, {cases} cases in {watch.Elapsed.TotalSeconds:F1} s, {refused} refused, {played} played a level");
        // Most mutations leave the play scene standing, so the frames really play a level.
        Assert.True(played * 2 > cases, $"only {played} of {cases} cases got to play");
    }

    /// <summary>Loads and plays one content on a thread of its own, so a hang fails the case instead of the run.</summary>
    private static string? RunCase(OverlayContent content, out IReadOnlyList<ContentError> errors, out bool reachedPlay)
    {
        // The thread writes to locals because a lambda cannot capture out parameters; they are
        // copied out once it has finished.
        string? failure = null;
        IReadOnlyList<ContentError> found = [];
        var playing = false;
        // The 16 MB stack leaves room for deep recursion, and a background thread that hangs does
        // not keep the test process alive.
        var thread = new Thread(() =>
        {
            try
            {
                found = Play(content, out failure, out playing);
            }
            catch (Exception ex)
            {
                // An exception that escaped the thread would end the whole test process, so it
                // becomes the failure text of this case.
                failure = "unhandled: " + ex;
            }
        }, 16 * 1024 * 1024) { IsBackground = true };
        thread.Start();
        reachedPlay = false;
        if (!thread.Join(CaseLimit))
        {
            // After a timeout the thread may still be running, so its variables are not read and
            // fixed results are returned instead.
            errors = [];
            return $"no result within {CaseLimit.TotalSeconds} s (a hang)";
        }
        errors = found;
        reachedPlay = playing;
        return failure;
    }

    private static IReadOnlyList<ContentError> Play(OverlayContent content, out string? failure, out bool reachedPlay)
    {
        failure = null;
        reachedPlay = false;
        using var game = content.StartGame();
        // Where PLAY sits on the 540 × 960 screen, then a held pointer that drags about like an aiming finger.
        var play = new Vector2(270, 220);
        game.Tap(play);
        game.PointerDown(play);
        for (var frame = 0; frame < Frames; frame++)
        {
            // Swings 60 pixels sideways and 40 up and down around PLAY, so x stays within 210 to
            // 330 and y within 180 to 260. The differing speeds keep the path from being a plain
            // circle.
            game.PointerMove(play + new Vector2(60f * MathF.Sin(frame * 0.05f), 40f * MathF.Cos(frame * 0.03f)));
            game.Step();
            // Once true it stays true, so dying or winning later still counts as played. The level
            // must be alive too, because the scene can stand without one.
            reachedPlay |= GameManager.Instance is { currentState: GameManager.State.Playing } gm && EngineObject.IsAlive(gm.level);
        }
        game.PointerUp();
        game.Step();
        // Exceptions the game catches and logs would not reach RunCase, so they are collected from
        // the log.
        var exceptions = game.Logs.Where(l => l.type == LogType.Exception).Select(l => l.message).ToList();
        if (exceptions.Count > 0)
            failure = $"{exceptions.Count} exceptions logged, the first: {exceptions[0]}";
        return AssetDatabase.Of(game.runtime)!.CheckAll();
    }

    private static (string text, string what) Mutate(string text, Random random)
    {
        var lines = text.Split('\n').ToList();
        var line = random.Next(lines.Count);
        // Cases that cannot apply fall to the default, which works on any text: 0 and 1 when
        // nothing matches, and 4 when the chosen line is the last and has no neighbour to swap
        // with.
        switch (random.Next(8))
        {
            case 0:
            {
                var numbers = NumberPattern().Matches(text);
                if (numbers.Count == 0)
                    goto default;
                var m = numbers[random.Next(numbers.Count)];
                var to = Numbers[random.Next(Numbers.Length)];
                return (text[..m.Index] + to + text[(m.Index + m.Length)..], $"number '{m.Value}' at {LineOf(text, m.Index)} → '{to}'");
            }
            case 1:
            {
                var values = ValuePattern().Matches(text);
                if (values.Count == 0)
                    goto default;
                var m = values[random.Next(values.Count)];
                var to = Values[random.Next(Values.Length)];
                return (text[..m.Index] + to + text[(m.Index + m.Length)..], $"value '{m.Value.Trim()}' at {LineOf(text, m.Index)} → '{to}'");
            }
            case 2:
                lines.RemoveAt(line);
                return (string.Join('\n', lines), $"line {line + 1} deleted");
            case 3:
                lines.Insert(line, lines[line]);
                return (string.Join('\n', lines), $"line {line + 1} doubled");
            case 4 when line + 1 < lines.Count:
                (lines[line], lines[line + 1]) = (lines[line + 1], lines[line]);
                return (string.Join('\n', lines), $"lines {line + 1} and {line + 2} swapped");
            case 5:
                // Removing the indent of a line that has none leaves the document unchanged, so
                // such a case plays the shipped content.
                lines[line] = random.Next(2) == 0 ? "  " + lines[line] : lines[line].TrimStart();
                return (string.Join('\n', lines), $"line {line + 1} re-indented");
            case 6:
            {
                // The upper bound is exclusive, hence the + 1: position 0 leaves an empty document
                // and the text's length cuts nothing.
                var at = random.Next(text.Length + 1);
                return (text[..at], $"cut at {LineOf(text, at)}");
            }
            default:
            {
                var at = random.Next(text.Length + 1);
                var junk = Junk[random.Next(Junk.Length)];
                return (text[..at] + junk + text[at..], $"'{junk}' inserted at {LineOf(text, at)}");
            }
        }
    }

    private static string LineOf(string text, int index) => "line " + (text.AsSpan(0, index).Count('\n') + 1);
}
