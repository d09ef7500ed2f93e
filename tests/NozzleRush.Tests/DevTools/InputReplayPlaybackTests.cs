/*
 * Tests how InputReplay plays a recorded input file back in place of live input. WriteLines, or a
 * test itself, writes the file with one InputSequence per line, and Player then builds a scene
 * whose replay is set to play that file. Stepping the game moves the playback on, and the test
 * reads the replay's input slots as game code would. When the file ends or cannot be read, the
 * replay turns inactive and its slots answer from live input again. The file must be complete
 * before the first step.
 */
using NozzleRush.Engine;
using NozzleRush.Engine.Testing;

namespace NozzleRush.Tests.DevTools;

public sealed class InputReplayPlaybackTests : IDisposable
{
    private readonly string file = Path.Combine(Path.GetTempPath(), "playback-" + Guid.NewGuid().ToString("N") + ".json");

    /// <summary>
    /// File.Delete accepts a file that does not exist, which the "missing" case relies on.
    /// </summary>
    public void Dispose() => File.Delete(file);

    /// <summary>
    /// Writes one line per tuple: t is the time in seconds at which the line falls due, held goes
    /// to the held list and down to the pressed list. Whatever else a sequence holds stays as
    /// Cleared left it.
    /// </summary>
    private void WriteLines(params (float t, int[] held, int[] down)[] lines)
    {
        var text = new List<string>();
        foreach (var (t, held, down) in lines)
        {
            var s = InputSequence.Cleared();
            s.t = t;
            s.gK.AddRange(held);
            s.gKD.AddRange(down);
            text.Add(InputSequenceFormat.Write(s));
        }
        File.WriteAllLines(file, text);
    }

    /// <summary>
    /// Counts the physics steps that really ran, so a test need not assume how many fall within a
    /// number of frames.
    /// </summary>
    private sealed class FixedCounter : Behaviour
    {
        public int steps;

        protected override void FixedUpdate() => steps++;
    }

    private InputReplay Player(GameHarness game, InputReplay.UpdateFunction cycle = InputReplay.UpdateFunction.Frame) =>
        Player(game, cycle, out _);

    /// <summary>
    /// The replay is configured inside the scene builder, before a frame can run it. LoadScene
    /// calls the builder before it returns, so both captured variables are set by the time they are
    /// handed back.
    /// </summary>
    private InputReplay Player(GameHarness game, InputReplay.UpdateFunction cycle, out FixedCounter counter)
    {
        InputReplay? replay = null;
        FixedCounter? fixedCounter = null;
        game.LoadScene("s", () =>
        {
            var go = new GameObject("Replay");
            fixedCounter = go.AddComponent<FixedCounter>();
            replay = go.AddComponent<InputReplay>();
            replay.active = true;
            replay.mode = InputReplay.Mode.PlayBack;
            replay.UpdateCycle = cycle;
            replay.FilePath = file;
        });
        counter = fixedCounter!;
        return replay!;
    }

    private const int A = (int)KeyCode.A;
    private const int B = (int)KeyCode.B;
    /// <summary>
    /// Mouse buttons share the key lists, numbered upwards from this code: Mouse0 + 1 in the held
    /// list answers GetMouseButton(1).
    /// </summary>
    private const int Mouse0 = 323;

    [Fact]
    public void Each_line_stays_current_until_the_next_is_due_and_the_last_never_reaches_the_slots()
    {
        // The times lie between frames of 1/60 s: frame 7 is at 0.1 s and frame 8 at about 0.117
        // s, so 0.105 falls due clearly at frame 8, and 0.205 in the same way at frame 14.
        WriteLines((0f, [A, Mouse0], [A, Mouse0]), (0.105f, [B], [B]), (0.205f, [], []));
        using var game = new GameHarness();
        var replay = Player(game);
        game.KeyDown(KeyCode.Z); // live input, hidden while playing

        var seen = new List<string>();
        for (var frame = 1; frame <= 16; frame++)
        {
            game.Step();
            seen.Add($"{replay.GetKeyDown!(KeyCode.A)}{replay.GetMouseButton!(0)}{replay.GetKey!((KeyCode)Mouse0)}"
                + $"{replay.GetKeyDown(KeyCode.B)}{replay.GetKey(KeyCode.Z)}{replay.active}");
        }

        // Frames 1-7 (elapsed 0 to 0.1 s): line 1, its down list still answering; frames 8-13: line 2; frame 14
        // makes line 3 current, finds the end of the file and returns to live input in the same step.
        var line1 = "TrueTrueTrueFalseFalseTrue";
        var line2 = "FalseFalseFalseTrueFalseTrue";
        var live = "FalseFalseFalseFalseTrueFalse";
        string[] expected = [.. Enumerable.Repeat(line1, 7), .. Enumerable.Repeat(line2, 6), .. Enumerable.Repeat(live, 3)];
        Assert.Equal(expected, seen);
        Assert.Single(game.Logs, l => l.message == "InputPlayback: EndOfFile");
    }

    public static TheoryData<InputReplay.UpdateFunction, bool, bool> Cycles => new()
    {
        { InputReplay.UpdateFunction.Frame, true, false },
        { InputReplay.UpdateFunction.PhysicsStep, false, true },
        { InputReplay.UpdateFunction.Both, true, true },
    };

    [Theory]
    [MemberData(nameof(Cycles))]
    public void Each_tick_of_the_chosen_cycle_advances_one_line(InputReplay.UpdateFunction cycle, bool frames, bool steps)
    {
        // Twenty lines all due at once: the playback falls behind and takes one line per tick.
        var lines = new (float, int[], int[])[20];
        // Line i holds just the key A + i, so the key that answers tells how many lines have been
        // taken.
        for (var i = 0; i < lines.Length; i++)
            lines[i] = (0f, [(int)KeyCode.A + i], []);
        WriteLines(lines);
        using var game = new GameHarness();
        var replay = Player(game, cycle, out var counter);
        game.Step(6);

        // With the Frame cycle six ticks reach the sixth line, whose key is A + 5. With physics
        // steps the count comes from the counter, and the check that it is above zero keeps that
        // case from passing on nothing.
        var ticks = (frames ? 6 : 0) + (steps ? counter.steps : 0);
        Assert.True(counter.steps > 0);
        Assert.True(replay.GetKey!((KeyCode)((int)KeyCode.A + ticks - 1)));
        Assert.True(replay.anyKey);
    }

    /// <summary>
    /// Every slot reads its own list: one line holds different keys held, down and up, different buttons held,
    /// down and up, and a world pointer apart from the screen pointer; the next holds keys without a press.
    /// </summary>
    [Fact]
    public void Each_slot_reads_its_own_part_of_the_line()
    {
        var first = InputSequence.Cleared();
        first.gK.AddRange([A, Mouse0 + 1]);
        first.gKD.AddRange([B, Mouse0]);
        first.gKU.AddRange([(int)KeyCode.C, Mouse0 + 2]);
        first.vB.Add("Fire1");
        first.vBD.Add("Jump");
        first.vBU.Add("Cancel");
        first.mP = new System.Numerics.Vector3(1, 2, 0);
        first.mWP = new System.Numerics.Vector3(7, 8, 9);
        var held = InputSequence.Cleared();
        held.t = 0.1f;
        held.gK.Add(A);
        var pressedOnly = InputSequence.Cleared();
        pressedOnly.t = 0.2f;
        pressedOnly.gKD.Add(B);
        // The last line of a file ends the playback as soon as it falls due, so this one is set at
        // 1 s to keep the line before it playable.
        var end = InputSequence.Cleared();
        end.t = 1f;
        File.WriteAllLines(file, new[] { first, held, pressedOnly, end }.Select(l => InputSequenceFormat.Write(l)));
        using var game = new GameHarness();
        var r = Player(game);
        game.Step();

        Assert.Equal(
            (true, false, true, false, true, false),
            (r.GetKey!(KeyCode.A), r.GetKey(KeyCode.B), r.GetKeyDown!(KeyCode.B), r.GetKeyDown(KeyCode.A), r.GetKeyUp!(KeyCode.C), r.GetKeyUp(KeyCode.B)));
        Assert.Equal(
            (true, false, true, false, true, false),
            (r.GetMouseButton!(1), r.GetMouseButton(0), r.GetMouseButtonDown!(0), r.GetMouseButtonDown(1), r.GetMouseButtonUp!(2), r.GetMouseButtonUp(0)));
        Assert.Equal(
            (true, false, true, false, true, false),
            (r.GetButton!("Fire1"), r.GetButton("Jump"), r.GetButtonDown!("Jump"), r.GetButtonDown("Fire1"), r.GetButtonUp!("Cancel"), r.GetButtonUp("Jump")));
        Assert.Equal((new System.Numerics.Vector3(1, 2, 0), new System.Numerics.Vector3(7, 8, 9)), (r.mousePosition, r.mouseWorldPosition));
        Assert.Equal((true, true), (r.anyKey, r.anyKeyDown));

        game.StepSeconds(0.1f);
        Assert.Equal((true, false), (r.anyKey, r.anyKeyDown)); // held, nothing pressed this line
        game.StepSeconds(0.1f);
        // A key in the pressed list alone does not count as held, so anyKey is false while
        // anyKeyDown is true.
        Assert.Equal((false, true), (r.anyKey, r.anyKeyDown));
    }

    [Fact]
    public void A_file_of_one_line_plays_nothing_but_is_not_empty()
    {
        WriteLines((0f, [A], [A]));
        using var game = new GameHarness();
        var replay = Player(game);
        // The single line is also the last, so the first step reaches the end of the file and
        // returns to live input, where A is not held.
        game.Step();
        Assert.False(replay.active);
        Assert.False(replay.GetKey!(KeyCode.A));
        Assert.Contains(game.Logs, l => l.message == "InputPlayback: EndOfFile");
        Assert.DoesNotContain(game.Logs, l => l.message == "InputReplay: empty file");
    }

    [Theory]
    [InlineData("empty", "InputReplay: empty file")]
    [InlineData("missing", "InputReplay: StreamReader({0}), file not found ?")]
    public void A_file_that_cannot_play_is_logged_and_leaves_live_input(string kind, string message)
    {
        if (kind == "empty")
            File.WriteAllText(file, "");
        using var game = new GameHarness();
        var replay = Player(game);
        game.KeyDown(KeyCode.Z);
        game.Step(2);
        Assert.False(replay.active);
        Assert.True(replay.GetKey!(KeyCode.Z));
        // The path fills {0} in the "missing" message; the "empty" one has no placeholder and
        // comes through Format unchanged.
        Assert.Contains(game.Logs, l => l.message == string.Format(message, file));
    }

    [Fact]
    public void A_malformed_line_is_named_and_ends_the_playback_there()
    {
        WriteLines((0f, [A], []), (0.5f, [B], []));
        File.AppendAllText(file, "{\"t\": nope}\n");
        using var game = new GameHarness();
        var replay = Player(game);
        game.StepSeconds(1f);
        Assert.False(replay.active);
        Assert.Contains(game.Errors, e => e.StartsWith("InputReplay: " + file + ":3: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Axes_answer_by_their_position_in_the_axis_list()
    {
        var s = InputSequence.Cleared();
        s.vA.AddRange([0.25f, -1f]);
        // The same line is written twice because the last one is not played.
        File.WriteAllLines(file, [InputSequenceFormat.Write(s), InputSequenceFormat.Write(s)]);
        using var game = new GameHarness();
        var replay = Player(game);
        // Values pair with names by index: "Horizontal" is 0 and reads 0.25, "Vertical" is 1 and
        // reads -1. "Jump" has no position in the list, so asking for it throws.
        replay.AxisList = ["Horizontal", "Vertical"];
        game.Step();
        Assert.Equal(-1f, replay.GetAxis!("Vertical"));
        Assert.Equal(0.25f, replay.GetAxis("Horizontal"));
        Assert.Throws<ArgumentException>(() => replay.GetAxis("Jump"));
    }
}
