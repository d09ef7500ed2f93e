/*
 * Covers input recordings from sampling to playback: the comparison that decides whether a frame
 * needs a new line, the text format of a line, and the ReplayInput that feeds lines back to the
 * game. The main test plays Script into a game with an InputRecorder attached, then steps a second
 * game from the file and compares Snapshot texts frame by frame. A replay acts once it is
 * installed as the input's overrideSource, and its lines come due by their time t as the game is
 * stepped. The other tests call the comparison, reader and sampler directly or write small files
 * by hand.
 */
using System.Numerics;
using NozzleRush.Engine;
using NozzleRush.Engine.Testing;

namespace NozzleRush.Tests.DevTools;

public sealed class ReplayTests : IDisposable
{
    private readonly string file = Path.Combine(Path.GetTempPath(), "replay-" + Guid.NewGuid().ToString("N") + ".json");

    /// <summary>
    /// File.Delete does nothing when the file is missing, so tests that never write one need no
    /// check here.
    /// </summary>
    public void Dispose() => File.Delete(file);

    /// <summary>
    /// Flattens one frame's input into text so that whole sessions can be compared as lists. It
    /// must be taken after every Step, because the down flag and the scroll belong to a single
    /// frame.
    /// </summary>
    private static string Snapshot() =>
        $"{Input.GetMouseButton(0)}|{Input.GetMouseButtonDown(0)}|{Input.GetKey(KeyCode.Space)}|{Input.mousePosition}|{Input.mouseScrollDelta}";

    /// <summary>
    /// Plays a fixed session and adds one snapshot per frame to seen: 3 + 2 + 10 + 1 + 3 + 20 = 39
    /// in all. Events are queued before the step that should see them.
    /// </summary>
    private static void Script(GameHarness game, List<string> seen)
    {
        void Frame(int n = 1)
        {
            for (var i = 0; i < n; i++)
            {
                game.Step();
                seen.Add(Snapshot());
            }
        }

        Frame(3);
        game.PointerDown(new Vector2(270.25f, 480.5f));
        // Two frames, so that the first shows the button going down and the second shows it merely
        // held.
        Frame(2);
        for (var i = 1; i <= 10; i++)
        {
            // Fractional steps make positions that have to survive the trip through text.
            game.PointerMove(new Vector2(270.25f + i * 7.3f, 480.5f - i * 3.1f));
            Frame();
        }
        game.input.Scroll(new Vector2(0, 2));
        game.KeyDown(KeyCode.Space);
        Frame();
        // The same tick on the next frames: each is its own event and must replay as one.
        for (var i = 0; i < 3; i++)
        {
            game.input.Scroll(new Vector2(0, 2));
            Frame();
        }
        game.KeyUp(KeyCode.Space);
        game.PointerUp();
        Frame(20);
    }

    [Fact]
    public void A_recorded_session_replays_frame_for_frame()
    {
        var recorded = new List<string>();
        using (var game = new GameHarness())
        {
            game.LoadScene("s", () => { });
            // Declared after the game, so it is disposed first when the block ends, and the file
            // is complete before it is read below.
            using var recorder = new InputRecorder(game.runtime, file);
            Script(game, recorded);
        }
        var lines = File.ReadAllLines(file);
        // The script makes 16 changes: one press, ten moves, a scroll with a key, three more
        // scrolls and one release. A line per frame would give 39 and fail.
        Assert.InRange(lines.Length, 14, 20); // one per change, not one per frame

        var replayed = new List<string>();
        using (var game = new GameHarness())
        {
            game.LoadScene("s", () => { });
            var replay = ReplayInput.Load(file, out var error);
            Assert.Null(error);
            game.runtime.Input.overrideSource = replay;
            // The second game takes as many steps as the first and gets no events of its own, so
            // whatever it sees comes from the file.
            for (var i = 0; i < recorded.Count; i++)
            {
                game.Step();
                replayed.Add(Snapshot());
            }
            Assert.True(replay.finished);
        }
        Assert.Equal(recorded, replayed);
    }

    [Fact]
    public void Sequences_round_trip_through_a_line_with_exact_floats()
    {
        var s = InputSequence.Cleared();
        // A third has no exact decimal form, so the writer must put out enough digits for the same
        // float to come back.
        s.t = 1.0f / 3.0f;
        s.gK.AddRange([32, 323]);
        s.gKD.Add(323);
        s.mP = new Vector3(0.1f, 1e-7f, 0f);
        s.mWP = new Vector3(-3.3333333f, 2.5f, 10f);
        s.mSD = new Vector2(0, -1.5f);
        s.vB.Add("Fire1");
        s.vA.Add(0.30000001f);
        var back = InputSequenceFormat.Read(InputSequenceFormat.Write(s));
        Assert.Equal(s.t, back.t);
        Assert.Equal(s.gK, back.gK);
        Assert.Equal(s.gKD, back.gKD);
        Assert.Equal(s.mP, back.mP);
        Assert.Equal(s.mWP, back.mWP);
        Assert.Equal(s.mSD, back.mSD);
        Assert.Equal(s.vB, back.vB);
        Assert.Equal(s.vA, back.vA);
        Assert.True(InputSequence.AnyChange(s, back)); // a scroll tick is an event: it is a change every time
        // With the scroll cleared on both sides nothing else differs, which shows that the scroll
        // alone caused the change above.
        s.mSD = back.mSD = Vector2.Zero;
        Assert.False(InputSequence.AnyChange(s, back));
        Assert.StartsWith("{\"t\":", InputSequenceFormat.Write(s));
    }

    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0.000005f, 0f, false)]   // below the 0.00001 tolerance
    [InlineData(0.0001f, 0f, true)]
    [InlineData(0f, 0.0001f, true)]      // the world position counts too
    public void Small_pointer_moves_below_the_tolerance_are_no_change(float dx, float dwx, bool changed)
    {
        var a = InputSequence.Cleared();
        var b = InputSequence.Cleared();
        a.mP = new Vector3(100, 100, 0);
        // Near 100 neighbouring floats are about 0.0000076 apart, so adding 0.000005 rounds up to
        // one such step. The difference is real but still below the tolerance.
        b.mP = new Vector3(100 + dx, 100, 0);
        b.mWP = new Vector3(dwx, 0, 0);
        b.gKD.Add(5); // down/up lists and time are not compared
        b.t = 9;
        Assert.Equal(changed, InputSequence.AnyChange(a, b));
    }

    /// <summary>
    /// Held keys, held buttons, axes and scroll decide whether a line is written; the pressed and
    /// released lists on their own do not.
    /// </summary>
    public static TheoryData<string, bool> Differences => new()
    {
        { "held key", true },
        { "held button", true },
        { "axis", true },
        { "scroll", true },
        { "pressed key only", false },
        { "pressed button only", false },
        { "released button only", false },
    };

    [Theory]
    [MemberData(nameof(Differences))]
    public void Which_differences_make_a_new_line(string difference, bool changed)
    {
        var a = InputSequence.Cleared();
        // Both sides start with the same held button and axis value, so each case below changes
        // one thing.
        a.vB.Add("Fire1");
        a.vA.Add(0.5f);
        var b = InputSequence.Cleared();
        b.vB.Add("Fire1");
        b.vA.Add(0.5f);
        switch (difference)
        {
            case "held key": b.gK.Add(32); break;
            // The list keeps its length and only the name differs, so comparing counts would miss
            // it.
            case "held button": b.vB[0] = "Jump"; break;
            case "axis": b.vA[0] = 0.25f; break;
            case "scroll": a.mSD = b.mSD = new Vector2(0, 1); break; // the same tick again is a new event
            case "pressed key only": b.gKD.Add(32); break;
            case "pressed button only": b.vBD.Add("Jump"); break;
            default: b.vBU.Add("Jump"); break;
        }
        Assert.Equal(changed, InputSequence.AnyChange(a, b));
    }

    [Fact]
    public void Buttons_are_sampled_into_their_held_down_and_up_lists()
    {
        using var game = new GameHarness();
        game.LoadScene("s", () => { });
        var s = InputSequence.Cleared();
        // Held, down and up, in that order, separated by bars.
        string Lists() => $"{string.Join(',', s.vB)}|{string.Join(',', s.vBD)}|{string.Join(',', s.vBU)}";
        // Left Control is a key behind the Fire1 button in this input setup.
        game.KeyDown(KeyCode.LeftControl);
        game.Step();
        InputSampler.Sample(ref s, 0f, [], ["Fire1"], null);
        Assert.Equal("Fire1|Fire1|", Lists());
        game.KeyUp(KeyCode.LeftControl);
        game.Step();
        // The same sequence is passed again, so the sampler has to empty the lists from the last
        // call; otherwise Fire1 would still show as held and down.
        InputSampler.Sample(ref s, 0f, [], ["Fire1"], null);
        Assert.Equal("||Fire1", Lists());
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_is_still_seen()
    {
        var up = InputSequence.Cleared();
        up.mP = new Vector3(100, 100, 0);
        var down = up;
        // The copy above still points at up's lists. Assigning a new list keeps the key out of up,
        // where Add would have put it in both.
        down.gK = [(int)KeyCode.Mouse0];
        up.t = 0.4f;
        up.mSD = new Vector2(0, 1); // a scroll tick belongs to the one frame its line comes due
        // The press at 0.501 and the release at 0.505 both fall between frame times 0.5 and 0.517.
        // A replay that took just the newest due line would skip the press.
        down.t = 0.501f;
        var release = InputSequence.Cleared();
        release.mP = up.mP;
        release.t = 0.505f; // both within one 1/60 s frame
        // A last line at 1 s, with the same input as the release, keeps the recording going well
        // after the tap.
        var end = release;
        end.t = 1f;
        File.WriteAllLines(file, new[] { up, down, release, end }.Select(l => InputSequenceFormat.Write(l)));

        using var game = new GameHarness();
        game.LoadScene("s", () => { });
        game.runtime.Input.overrideSource = ReplayInput.Load(file, out _);
        var downs = 0;
        var ups = 0;
        var scrolls = 0;
        for (var i = 0; i < 60; i++)
        {
            game.Step();
            // Counts frames, so a press lost or shown twice would both give a number other than
            // one.
            downs += Input.GetMouseButtonDown(0) ? 1 : 0;
            ups += Input.GetMouseButtonUp(0) ? 1 : 0;
            scrolls += Input.mouseScrollDelta != Vector2.Zero ? 1 : 0;
        }
        Assert.Equal((1, 1, 1), (downs, ups, scrolls));
    }

    [Fact]
    public void A_line_skips_keys_it_does_not_know_and_takes_the_last_of_a_repeated_key()
    {
        // The unknown object holds its own gK and t, which must not leak into the line's fields.
        // The second gK replaces the first instead of adding to it, and x and y may come in either
        // order.
        var s = InputSequenceFormat.Read("{\"t\": 1, \"later\": {\"gK\": [9], \"t\": [2]}, \"gK\": [4], \"mP\": {\"y\": 2, \"x\": 1, \"w\": 5}, \"gK\": [5, 6]}");
        Assert.Equal(1f, s.t);
        Assert.Equal([5, 6], s.gK);
        Assert.Equal(new Vector3(1, 2, 0), s.mP);
        // A list that the line leaves out comes back empty, not null.
        Assert.Empty(s.vB);
    }

    [Theory]
    [InlineData("{\"t\": 1} x", "not JSON")]
    [InlineData("{\"t\": 1} {\"t\": 2}", "not JSON")]
    [InlineData("[{\"t\": 1}]", "a line must be one JSON object")]
    [InlineData("{\"gK\": []}", "\"t\" is missing")]
    [InlineData("{\"t\": 1, \"mP\": {\"x\": 1}}", "\"y\" is missing")]
    [InlineData("{\"t\": 1, \"mSD\": [0, 1]}", "\"mSD\" is [0, 1], not an object")]
    [InlineData("{\"t\": 1, \"vB\": [\"Fire1\", 2]}", "\"vB\" holds 2, not a name")]
    [InlineData("{\"t\": 1, \"gK\": [\"space\"]}", "\"gK\" holds \"space\", not a key code")]
    [InlineData("{\"t\": 1, \"vA\": {\"x\": 1}}", "\"vA\" is {\"x\": 1}, not a list")]
    public void A_malformed_line_says_what_is_wrong(string line, string message)
    {
        // Assert.Throws wants exactly FormatException, so an exception of another type escaping
        // from the JSON parser would fail here.
        var ex = Assert.Throws<FormatException>(() => InputSequenceFormat.Read(line));
        Assert.StartsWith(message, ex.Message);
    }

    /// <summary>
    /// The bad line is third in the file, after one at 0.5 s. 1e39 is too large for a float and
    /// counts as not finite, while 3e38 still fits and is turned down by the time range instead. A
    /// time of 0.25 is valid alone but runs backwards from 0.5.
    /// </summary>
    [Theory]
    [InlineData("{\"t\": \"soon\"}", "\"t\" is \"soon\", not a finite number")]
    [InlineData("{\"t\": 1e39}", "not a finite number")]
    [InlineData("{\"t\": 3e38}", "is not a time from 0 to 86400 s")]
    [InlineData("{\"t\": 0.25}", "is before the previous line's 0.5")]
    [InlineData("{\"t\": 1, \"mP\": {\"x\": 1e39, \"y\": 0}}", "\"x\" is 1e39, not a finite number")]
    [InlineData("{\"t\": 1, \"gK\": [1e10]}", "")]
    [InlineData("{\"t\": 1, \"gK\": 5}", "")]
    [InlineData("not json", "not JSON")]
    public void A_malformed_line_is_named_and_the_replay_stops_before_it_with_the_input_released(string bad, string message)
    {
        var held = InputSequence.Cleared();
        held.gK.Add((int)KeyCode.Space);
        held.t = 0.5f;
        // The good line after the bad one must not be reached, so the replay may not simply skip
        // what it cannot read.
        File.WriteAllLines(file, [InputSequenceFormat.Write(InputSequence.Cleared()), InputSequenceFormat.Write(held), bad, InputSequenceFormat.Write(held)]);
        var replay = ReplayInput.Load(file, out var loadError);
        Assert.Null(loadError); // the file is read as it plays, not whole before

        using var game = new GameHarness();
        var errors = new List<string>();
        game.runtime.Logger.messageReceived += (m, _, t) =>
        {
            if (t == LogType.Error)
                errors.Add(m);
        };
        game.LoadScene("s", () => { });
        game.runtime.Input.overrideSource = replay;
        var heldFrames = 0;
        // Two seconds at most; the loop ends sooner, once the replay gives up.
        for (var i = 0; i < 120 && !replay.finished; i++)
        {
            game.Step();
            heldFrames += Input.GetKey(KeyCode.Space) ? 1 : 0;
        }
        Assert.True(replay.finished);
        game.Step(5); // said once, not once a frame
        Assert.Equal(0, heldFrames); // the bad line is read before the held one plays: it never plays
        // Two lines were read before the bad one, and the error counts lines from 1, hence the 3
        // below.
        Assert.Equal(2, replay.lineCount);
        Assert.StartsWith($"{file}:3: ", replay.error);
        Assert.Contains(message, replay.error);
        Assert.Equal([replay.error!], errors);
        // The replay reads from the file as it plays, so it is closed before the class's Dispose
        // deletes that file.
        replay.Dispose();
    }
}
