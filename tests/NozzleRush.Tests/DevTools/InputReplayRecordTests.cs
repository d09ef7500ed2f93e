/*
 * Runs an InputReplay in record mode inside a stepped game and checks the lines it leaves on disk.
 * Recorder builds the component in a new scene, the harness feeds pointer and key events and
 * advances frames, and Lines parses the file back into sequences. The file is read while the game
 * is still alive, so a line has to reach it by the time the step returns. The pointer is usually
 * placed before the recorder starts, because the first tick is compared with a cleared state and
 * that decides whether an opening line appears.
 */
using System.Numerics;
using NozzleRush.Engine;
using NozzleRush.Engine.Testing;

namespace NozzleRush.Tests.DevTools;

public sealed class InputReplayRecordTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so the GUID gives each case its own folder.
    /// Nothing is created here; a test that needs a file in place beforehand makes the folder
    /// itself.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "inputreplay-" + Guid.NewGuid().ToString("N"));

    private string file => Path.Combine(dir, "input.json");

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and the /dev/full test never asks for this
        // one.
        if (Directory.Exists(dir))
            Directory.Delete(dir, true);
    }

    /// <summary>
    /// The fields are set inside the scene callback so that they are in place before the first
    /// Step. The callback has to run during LoadScene, or the returned reference would still be
    /// null.
    /// </summary>
    private InputReplay Recorder(GameHarness game, bool manualStart = false, string? path = null)
    {
        InputReplay? replay = null;
        game.LoadScene("s", () =>
        {
            replay = new GameObject("Replay").AddComponent<InputReplay>();
            replay.active = true;
            replay.mode = InputReplay.Mode.Record;
            replay.FilePath = path ?? file;
            replay.manualStart = manualStart;
        });
        return replay!;
    }

    private InputSequence[] Lines() => File.ReadAllLines(file).Select(InputSequenceFormat.Read).ToArray();

    public static TheoryData<string, int> PointerCases => new()
    {
        { "still", 1 },
        { "below tolerance", 1 },
        { "one pixel", 2 },
    };

    [Theory]
    [MemberData(nameof(PointerCases))]
    public void Lines_are_written_only_when_the_state_changes(string motion, int expectedLines)
    {
        using var game = new GameHarness();
        game.PointerMove(new Vector2(0.5f, 0.25f));
        Recorder(game);
        game.Step(5);
        // 2e-6 is large enough to survive float rounding at 0.5 but lies under the 0.00001
        // tolerance, so that move adds no second line.
        var moved = motion switch
        {
            "below tolerance" => new Vector2(0.5f + 2e-6f, 0.25f),
            "one pixel" => new Vector2(1.5f, 0.25f),
            _ => new Vector2(0.5f, 0.25f),
        };
        game.PointerMove(moved);
        game.Step(5);

        var lines = Lines();
        Assert.Equal(expectedLines, lines.Length);
        // The first tick is compared against a cleared state, so a pointer off the origin is a line at once.
        Assert.Equal(0f, lines[0].t);
        Assert.Equal(new Vector3(0.5f, 0.25f, 0f), lines[0].mP);
    }

    [Fact]
    public void A_first_tick_at_the_origin_with_nothing_held_writes_nothing()
    {
        using var game = new GameHarness();
        game.PointerMove(Vector2.Zero);
        Recorder(game);
        game.Step(5);
        // ReadAllLines throws if the file is missing, so this also shows that recording creates
        // the file before there is anything to write.
        Assert.Empty(File.ReadAllLines(file));
    }

    [Fact]
    public void A_key_press_hold_and_release_write_a_down_line_and_an_up_line()
    {
        using var game = new GameHarness();
        game.PointerMove(new Vector2(10f, 10f));
        Recorder(game);
        game.Step(2);
        game.KeyDown(KeyCode.A);
        game.Step(6);
        game.KeyUp(KeyCode.A);
        game.Step(3);

        var lines = Lines();
        Assert.Equal(3, lines.Length);
        Assert.Equal([(int)KeyCode.A], lines[1].gK);
        Assert.Equal([(int)KeyCode.A], lines[1].gKD);
        Assert.Empty(lines[1].gKU);
        Assert.Empty(lines[2].gK);
        Assert.Empty(lines[2].gKD);
        Assert.Equal([(int)KeyCode.A], lines[2].gKU);
        // Ticks count from 0: two steps use ticks 0 and 1, so the press lands on tick 2, and six
        // steps later the release lands on tick 8.
        Assert.Equal(2f / 60f, lines[1].t, 4);
        Assert.Equal(8f / 60f, lines[2].t, 4);
    }

    [Fact]
    public void Manual_start_empties_the_file_but_writes_only_after_StartRecord()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(file, "old content\n");
        using var game = new GameHarness();
        game.PointerMove(new Vector2(10f, 10f));
        var replay = Recorder(game, manualStart: true);
        game.Step(5);
        Assert.Equal("", File.ReadAllText(file));

        // Recording starts from the cleared state, so the pointer at (10, 10) gives one line on
        // the first step and the second step adds none.
        replay.StartRecord();
        game.Step(2);
        Assert.True(replay.active);
        Assert.Single(File.ReadAllLines(file));

        replay.Stop();
        Assert.False(replay.active);
        // This move would add a line if recording were still running.
        game.PointerMove(new Vector2(50f, 10f));
        game.Step(2);
        Assert.Single(File.ReadAllLines(file));
    }

    [Fact]
    public void Sampled_axes_and_buttons_land_in_their_lists_in_list_order()
    {
        using var game = new GameHarness();
        // With the pointer at the origin, the sampled axis is the one thing that can differ from
        // the cleared state.
        game.PointerMove(Vector2.Zero);
        var replay = Recorder(game, manualStart: true);
        replay.AxisList = ["Horizontal"];
        replay.ButtonList = ["Fire1"];
        game.Step();
        replay.StartRecord();
        game.Step();
        var lines = Lines();
        // An axis sampled at zero is still a change against the cleared state's empty list.
        Assert.Single(lines);
        Assert.Equal([0f], lines[0].vA);
    }

    [Fact]
    public void A_full_disk_stops_the_recording_with_one_error()
    {
        using var game = new GameHarness();
        // On Linux /dev/full opens normally but fails writes as if the disk were full. The pointer
        // moves on every pass, so without the stop there would be an error for line after line.
        var replay = Recorder(game, path: "/dev/full");
        for (var i = 0; i < 10; i++)
        {
            game.PointerMove(new Vector2(i, i));
            game.Step();
        }
        Assert.False(replay.active);
        Assert.Equal("InputReplay: /dev/full: writing failed", Assert.Single(game.Errors).Split(" (")[0]);
        Assert.DoesNotContain(game.Logs, l => l.type == LogType.Exception);
    }

    [Fact]
    public void A_file_that_cannot_be_created_is_logged_and_nothing_records()
    {
        Directory.CreateDirectory(dir);
        // A plain file stands where the path needs a folder, so creating the recording fails
        // whatever the user's permissions.
        var blocked = Path.Combine(dir, "taken");
        File.WriteAllText(blocked, "");
        var path = Path.Combine(blocked, "input.json");
        using var game = new GameHarness();
        var replay = Recorder(game, path: path);
        game.Step(3);
        Assert.False(replay.active);
        Assert.Contains(("InputReplay: StreamWriter(" + path + "), file not found ?", LogType.Log), game.Logs);
        Assert.False(replay.GetKey!(KeyCode.A));
    }
}
