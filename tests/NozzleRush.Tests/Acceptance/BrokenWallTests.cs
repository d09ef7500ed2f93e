using System.Numerics;
using NozzleRush.Engine;
using NozzleRush.Engine.Testing;

namespace NozzleRush.Tests.Acceptance;

/// <summary>
/// A shipped brick wall whose top row a player has pulled out gives way: the bricks left standing fall out of the
/// path, so the player walks through the gap instead of through the bricks (the view filled with brick for a second).
/// </summary>
public sealed class BrokenWallTests
{
    /// <summary>
    /// The room the eye needs: a brick closer than this (most of all ahead, where the body shoves it along) fills
    /// the view as surely as one the camera is inside.
    /// </summary>
    private static readonly Vector3 EyeRoom = new(0.15f, 0.15f, 0.8f);

    /// <summary>The height of a row of the shipped wall.</summary>
    private const float RowHeight = 0.8f;

    // Level 14's wall comes after runners that an idle player does not survive.
    [Theory]
    [InlineData(4, 1, false)]
    [InlineData(4, 2, true)]
    [InlineData(4, 3, true)]
    [InlineData(16, 1, true)]
    [InlineData(16, 2, false)]
    [InlineData(16, 3, true)]
    public void A_player_who_pulls_out_the_top_rows_walks_through_the_gap_with_a_clear_view(int level, int rows, bool touched)
    {
        using var game = Autopilot.StartGame(level: level);
        var gm = GameManager.Instance!;
        var wall = EngineObject.FindObjectOfType<BrickWall>()!;
        new Autopilot(game).Press("UI/MainUI/StartButton");
        var player = gm.player!;
        // What the nozzle takes when it is aimed over the wall: the top rows, before the player is near.
        var cut = BrickWall.TopRowBottom - (rows - 1) * RowHeight;
        var top = Enumerable.Range(0, wall.transform.childCount).Select(wall.transform.GetChild).Where(b => b.localPosition.Y > cut).ToList();
        foreach (var brick in top)
            EngineObject.Destroy(brick.gameObject);
        var bricks = wall.GetComponentsInChildren<Renderer>().Where(r => !top.Contains(r.transform)).ToList();
        // A brick the suction took hold of and let go leaves the wall (it comes loose from its parent) but stands on.
        if (touched)
        {
            foreach (var r in bricks)
                r.transform.SetParent(null, true);
        }
        var inside = new List<string>();
        var frames = (int)(30f / HeadlessHost.FrameTime);
        for (var f = 0; f < frames && player.transform.position.Z < wall.transform.position.Z + 3f && !player.isDead; f++)
        {
            game.Step();
            var eye = Camera.main!.transform.position;
            foreach (var r in bricks)
            {
                if (EngineObject.IsAlive(r) && new Bounds(r.bounds.center, r.bounds.extents + EyeRoom).Contains(eye))
                    inside.Add($"{r.gameObject.name} at z {eye.Z:0.0}");
            }
        }
        game.StepSeconds(0.5f);
        Assert.True(wall.isCollapsed);
        Assert.False(player.isDead, $"level {level}: the player died at {player.transform.position}");
        Assert.True(player.transform.position.Z > wall.transform.position.Z + 3f, $"level {level}: the player stopped at {player.transform.position}");
        Assert.True(inside.Count == 0, $"level {level}, {rows} rows out{(touched ? ", the rest touched" : "")}: a brick filled the view: {string.Join(", ", inside.Distinct())}");
        Assert.Empty(game.Errors);
    }
}
