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
        Assert.Equal(32, (int)KeyCode.Space);
        Assert.Equal(97, (int)KeyCode.A);
        Assert.Equal(323, (int)KeyCode.Mouse0);
    }

    [Fact]
    public void Held_left_button_is_touch_zero_through_its_phases()
    {
        using var game = new GameHarness();
        game.LoadScene("s", () => { });
        var phases = new List<TouchPhase>();
        void Record()
        {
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
        game.Step(60);
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
        game.KeyUp(KeyCode.D);
        game.KeyDown(KeyCode.LeftArrow);
        game.Step();
        Assert.InRange(Input.GetAxis("Horizontal"), -0.06f, -0.04f); // snapped to 0 first, then moved one frame

        Assert.Equal(0f, Input.GetAxis("Nope"));
        Assert.False(Input.GetButton("Nope"));
        Assert.Single(game.Errors, e => e.Contains("\"Nope\""));
    }
}
