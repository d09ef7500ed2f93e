/*
 * Checks the polled input state frame by frame. A test changes keys or the pointer on a
 * GameHarness, calls Step to run one frame, then reads the static Input members to see what that
 * frame reported. A change must come before the Step that is to pick it up, so the order of calls
 * is part of what is tested. Frame packs the left button and its touch into a short string, so
 * that a run of frames can be compared as one list.
 */
using System.Numerics;
using NozzleRush.Engine.Testing;

namespace NozzleRush.Engine.Tests.Core;

public sealed class InputTests
{
    [Fact]
    public void Keys_report_down_held_and_up_on_the_right_frames()
    {
        using var game = new GameHarness();
        game.LoadScene("s", () => { });
        game.KeyDown(KeyCode.Space);
        game.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetButtonDown("Jump"));
        Assert.True(Input.anyKeyDown);
        game.Step();
        Assert.False(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetKey(KeyCode.Space));
        game.KeyUp(KeyCode.Space);
        game.Step();
        Assert.True(Input.GetKeyUp(KeyCode.Space));
        Assert.False(Input.GetKey(KeyCode.Space));
        // The numbers are pinned as well as the names, so renumbering the enum fails here; 32 and
        // 97 are the ASCII codes of space and lower-case a.
        Assert.Equal(32, (int)KeyCode.Space);
        Assert.Equal(97, (int)KeyCode.A);
        Assert.Equal(323, (int)KeyCode.Mouse0);
    }

    // Each step: the keys to set held ('+A' down, '-A' up, '*A' pressed and let go within the frame), then anyKey and anyKeyDown.
    [Theory]
    [InlineData("+A:HD", "", "H.", "-A:..")]
    [InlineData("+A:HD", "+B:HD", "-A:H.", "-B:..")]
    [InlineData("+A:HD", "-A +B:HD", ":H.")]
    [InlineData("*A:HD", ":..", "*A:HD")]
    [InlineData("+A:HD", "*B:HD", ":H.", "-A:..")]
    [InlineData("+A:HD", "*A:..", ":HD", ":..")]
    public void Any_key_is_held_while_one_is_and_down_in_each_frame_one_goes_down(params string[] steps)
    {
        using var game = new GameHarness();
        game.LoadScene("s", () => { });
        foreach (var step in steps)
        {
            // "-A +B:HD" splits into the changes and the expected flags. ":H." gives an empty
            // change list, so the frame runs with no key touched. "" gives a single empty part,
            // which is taken as the expectation.
            var parts = step.Split(':');
            var changes = parts.Length > 1 ? parts[0] : "";
            foreach (var change in changes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // Letters other than A map to B, so a row with a third key needs this line
                // extended.
                var key = change[1] == 'A' ? KeyCode.A : KeyCode.B;
                // On a key that is already held this ends the old hold first: "+A:HD", "*A:..",
                // ":HD", ":.." shows the release in one frame, the new press in the next, and
                // nothing in the one after.
                if (change[0] == '*')
                    game.input.PressAndRelease(key);
                else
                    game.input.SetKey(key, change[0] == '+');
            }
            // The step's changes are all made before the frame runs, so "-A +B" is seen in one
            // poll: a key is still held and a new one went down.
            game.Step();
            var expected = parts.Length > 1 ? parts[1] : parts[0];
            // An empty expectation stands for "H.": still held, with nothing new pressed.
            Assert.Equal(expected.Length == 0 ? "H." : expected, $"{(Input.anyKey ? "H" : ".")}{(Input.anyKeyDown ? "D" : ".")}");
        }
    }

    /// <summary>Each step's (held, down, up, touch phase) of the left button, one string per frame.</summary>
    private static string Frame(GameHarness game)
    {
        // Each call uses up a frame, so callers that list several calls rely on array elements
        // being evaluated from left to right.
        game.Step();
        // GetTouch(0) is read only when a touch exists; "-" marks a frame without one.
        var phase = Input.touchCount > 0 ? Input.GetTouch(0).phase.ToString() : "-";
        return $"{(Input.GetMouseButton(0) ? "H" : ".")}{(Input.GetMouseButtonDown(0) ? "D" : ".")}{(Input.GetMouseButtonUp(0) ? "U" : ".")} {phase}";
    }

    [Fact]
    public void A_click_shorter_than_a_frame_is_down_for_one_frame_and_up_in_the_next()
    {
        using var game = new GameHarness();
        game.LoadScene("s", () => { });
        game.QuickTap(new Vector2(10, 10));
        Assert.Equal(["HD. Began", "..U Ended", "... -"], new[] { Frame(game), Frame(game), Frame(game) });

        // Two such clicks on consecutive frames are two presses, not one long one.
        game.QuickTap(new Vector2(10, 10));
        // Runs the first frame before the second tap is made, so that the tap falls between the
        // two frames. The next frame still owes the first tap's release, and the second press
        // shows one frame later.
        var first = Frame(game);
        game.QuickTap(new Vector2(10, 10));
        Assert.Equal(["HD. Began", "..U Ended", "HD. Began", "..U Ended"], new[] { first, Frame(game), Frame(game), Frame(game) });
    }

    [Fact]
    public void A_release_and_new_press_between_two_frames_shows_the_release_first()
    {
        using var game = new GameHarness();
        game.LoadScene("s", () => { });
        game.PointerDown(new Vector2(10, 10));
        Assert.Equal("HD. Began", Frame(game));
        // Still held at the poll, but it was let go and pressed again since the last one.
        game.input.PressAndRelease(KeyCode.Mouse0);
        // Leaves the button held after the quick press, so the last frame must read as held and
        // not as another release.
        game.input.SetKey(KeyCode.Mouse0, true);
        Assert.Equal(["..U Ended", "HD. Began", "H.. Stationary"], new[] { Frame(game), Frame(game), Frame(game) });
    }

    [Fact]
    public void Held_left_button_is_touch_zero_through_its_phases()
    {
        using var game = new GameHarness();
        game.LoadScene("s", () => { });
        var phases = new List<TouchPhase>();
        void Record()
        {
            // Frames without a touch add nothing, so the five calls below leave four phases.
            game.Step();
            if (Input.touchCount > 0)
                phases.Add(Input.GetTouch(0).phase);
        }

        game.PointerDown(new Vector2(100, 200));
        Record();
        Assert.Equal(new Vector2(100, 200), Input.GetTouch(0).position);
        Record();
        game.PointerMove(new Vector2(110, 190));
        Record();
        // The move from (100, 200) to (110, 190) within one frame gives (10, -10).
        Assert.Equal(new Vector2(10, -10), Input.GetTouch(0).deltaPosition);
        game.PointerUp();
        Record();
        Record();
        Assert.Equal([TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended], phases);
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void Axes_are_smoothed_and_snap_on_reversal_and_unknown_names_log_once()
    {
        using var game = new GameHarness();
        game.LoadScene("s", () => { });
        game.KeyDown(KeyCode.D);
        game.Step(6); // sensitivity 3 per second: 0.3 after 0.1 s
        Assert.InRange(Input.GetAxis("Horizontal"), 0.29f, 0.31f);
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        // Sixty more frames would carry the value to about 3.3 at that rate, so an exact 1 shows
        // that it is clamped.
        game.Step(60);
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
        game.KeyUp(KeyCode.D);
        // Changed together with the release of D, so one frame sees the direction reverse.
        game.KeyDown(KeyCode.LeftArrow);
        game.Step();
        // One frame moves 3 / 60 = 0.05; without the snap the value would be near 0.95.
        Assert.InRange(Input.GetAxis("Horizontal"), -0.06f, -0.04f); // snapped to 0 first, then moved one frame

        Assert.Equal(0f, Input.GetAxis("Nope"));
        Assert.False(Input.GetButton("Nope"));
        // GetAxis and GetButton were both asked for the same unknown name, and one log entry
        // covers the two.
        Assert.Single(game.Errors, e => e.Contains("\"Nope\""));
    }
}
