/*
 * Checks when a BrickWall gives way and when it kills a player who has gone past it. Wall builds
 * one from bare brick positions, PutPlayer moves the player to a distance from it, and the game is
 * stepped so that the wall can react. Results are read from isCollapsed, the player's isDead and
 * the wall's log lines. A wall stands while at least two bricks are in its middle top row, which
 * these cases place strictly between -2 and 2 in x and between 3.25 and 4 in y, local to the wall.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Tests.Game;

public sealed class BrickWallTests
{
    /// <summary>
    /// Player positions are given relative to this: smaller z is in front of the wall, larger z is
    /// beyond it.
    /// </summary>
    private const float WallZ = 6f;

    /// <summary>A wall whose bricks are bare markers at the given local (x, y): the wall reads only their positions.</summary>
    private static BrickWall Wall(params float[] xy)
    {
        var go = new GameObject("Wall");
        go.transform.position = new Vector3(0, -2.4f, WallZ);
        var wall = go.AddComponent<BrickWall>();
        // The numbers are read in pairs, so { 0, 3.5, 1, 3.5 } makes two bricks. An odd count
        // would run past the end of the array.
        for (var i = 0; i < xy.Length; i += 2)
        {
            var brick = new GameObject("Brick", go.transform);
            brick.transform.localPosition = new Vector3(xy[i], xy[i + 1], 0);
        }
        return wall;
    }

    private static void PutPlayer(PlayRig rig, float z)
    {
        // Changes z alone and moves at once, without walking. The wall notices on the next step.
        var p = rig.player.transform.position;
        rig.player.transform.position = new Vector3(p.X, p.Y, z);
    }

    /// <summary>
    /// Counts from the start of the game, so a caller interested in a few frames takes the
    /// difference of two readings.
    /// </summary>
    private static int TopRowLogs(PlayRig rig) => rig.game.Logs.Count(l => l.message.StartsWith("TopRowBricks:", StringComparison.Ordinal));

    /// <summary>
    /// The values sit just inside and exactly on the edges: 3.26 and 3.99 count, 3.25 and 4 do not,
    /// nor does x at 2 or -2. The fourth case therefore has five bricks but one that counts, and
    /// the wall collapses.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 3.5f, 1f, 3.5f }, true)]
    [InlineData(new[] { -1.99f, 3.26f, 1.99f, 3.99f }, true)]
    [InlineData(new[] { 0f, 3.5f }, false)]
    [InlineData(new[] { 0f, 3.25f, 0f, 4f, 2f, 3.5f, -2f, 3.5f, 0f, 3.5f }, false)] // only the last is inside the band
    [InlineData(new[] { 0f, 1f, 0f, 2f, 0f, 3f }, false)]
    public void A_player_passing_a_wall_dies_only_while_two_top_row_bricks_stand(float[] bricks, bool dies)
    {
        using var rig = new PlayRig();
        BrickWall wall = null!;
        rig.Load(_ => wall = Wall(bricks));
        // Four in front is close enough for the wall to count its bricks, so a weak wall gives way
        // before the player passes.
        PutPlayer(rig, WallZ - 4f);
        rig.game.Step(2);
        Assert.Equal(!dies, wall.isCollapsed);
        PutPlayer(rig, WallZ + 1.6f);
        rig.game.StepSeconds(BrickWall.HitDelay + 0.2f);
        Assert.Equal(dies, rig.player.isDead);
        // True in both cases: a weak wall fell on approach, and a standing one comes down as it
        // hits.
        Assert.True(wall.isCollapsed);
    }

    [Theory]
    [InlineData(1.4f, false)]
    [InlineData(1.6f, true)]
    public void Only_a_player_more_than_a_metre_and_a_half_past_a_standing_wall_is_hit(float beyond, bool dies)
    {
        using var rig = new PlayRig();
        rig.Load(_ => Wall(0f, 3.5f, 1f, 3.5f));
        PutPlayer(rig, WallZ + beyond);
        rig.game.StepSeconds(0.4f);
        Assert.Equal(dies, rig.player.isDead);
    }

    [Theory]
    [InlineData(GameManager.State.Playing, 4f, 10)]
    [InlineData(GameManager.State.Playing, 5f, 0)]
    [InlineData(GameManager.State.Start, 4f, 0)]
    [InlineData(GameManager.State.Fail, 4f, 0)]
    public void A_standing_wall_counts_every_frame_of_play_once_the_player_is_near(GameManager.State state, float shortOf, int counts)
    {
        using var rig = new PlayRig();
        rig.Load(_ => Wall(0f, 3.5f, 1f, 3.5f, 0f, 2.5f));
        rig.gm.SetState(state);
        PutPlayer(rig, WallZ - shortOf);
        // The first frame after the move is left out, so the ten that follow give exactly one
        // count each.
        rig.game.Step();
        var before = TopRowLogs(rig);
        rig.game.Step(10);
        Assert.Equal(counts, TopRowLogs(rig) - before);
        if (counts > 0)
            Assert.Contains(rig.game.Logs, l => l.message == "TopRowBricks:2");
    }

    [Fact]
    public void The_wall_logs_each_middle_bricks_height_as_it_is_now()
    {
        using var rig = new PlayRig();
        BrickWall wall = null!;
        rig.Load(_ => wall = Wall(0f, 3.5f, 1f, 3.5f, 3f, 1f, 0f, 2.5f));
        PutPlayer(rig, WallZ - 4f);
        rig.game.Step();
        // Children keep the order in which Wall added them, so index 3 is the brick at (0, 2.5).
        var brick = wall.transform.GetChild(3);
        // -0 and 0 compare equal as floats but print differently, so a wall that kept old text
        // until the height compared unequal would log the wrong one here. These heights all stay
        // below the top row, and the count remains 2.
        foreach (var y in new[] { 2.5f, 2.75f, -0f, 0f, 2.5f })
        {
            brick.localPosition = new Vector3(0f, y, 0f);
            var before = rig.game.Logs.Count;
            rig.game.Step();
            var lines = rig.game.Logs.Skip(before).Select(l => l.message).ToList();
            // The three middle bricks in child order, then the count; the brick outside the band is not logged.
            Assert.Equal(["3.5", "3.5", y.ToString(System.Globalization.CultureInfo.InvariantCulture), "TopRowBricks:2"], lines);
        }
    }

    [Fact]
    public void Outside_play_a_standing_wall_does_not_hit_a_player_beyond_it()
    {
        using var rig = new PlayRig();
        BrickWall wall = null!;
        rig.Load(_ => wall = Wall(0f, 3.5f, 1f, 3.5f), state: GameManager.State.Start);
        PutPlayer(rig, WallZ + 3f);
        rig.game.StepSeconds(0.4f);
        Assert.False(rig.player.isDead);
        // The wall has its two bricks and the player is well past the hit distance, so the Start
        // state is what holds the hit back.
        Assert.False(wall.isCollapsed);
    }

    [Fact]
    public void Sucking_all_but_one_middle_top_brick_out_lets_the_player_through()
    {
        using var rig = new PlayRig();
        BrickWall wall = null!;
        Suckable loose = null!;
        rig.Load(_ =>
        {
            // At x = 1.9 it still counts towards the top row, so the wall begins with two bricks
            // and is left with this one.
            wall = Wall(1.9f, 3.5f); // far off the nozzle's cone
            loose = PlayRig.Add<Suckable>(Vector3.Zero, "Brick");
            loose.UnParentOnSuck = true;
            // Kinematic, so gravity does not pull the brick out of the row before the nozzle does.
            loose.GetComponent<Rigidbody>()!.isKinematic = true;
            loose.transform.SetParent(wall.transform, false);
            loose.transform.localPosition = new Vector3(0, 3.5f, 0);
            wall.crumbleFX = wall.gameObject.AddComponent<ParticleEffect>();
            // Without this the effect could start with the scene, and particles would not prove
            // that the collapse made them.
            wall.crumbleFX.playOnAwake = false;
        });
        PutPlayer(rig, WallZ - 4.5f);
        rig.game.Step(2);
        Assert.False(wall.isCollapsed);
        Assert.Equal(0, wall.crumbleFX!.particleCount);
        rig.Hold();
        rig.game.StepUntil(() => wall.isCollapsed, 180, "wall broken through");
        Assert.True(wall.crumbleFX.particleCount > 0, "dust as the wall gives way");
        // Being sucked in detached the brick from the wall, which is how the count fell from two
        // to one.
        Assert.Null(loose.transform.parent);
        Assert.Contains(rig.game.Logs, l => l.message == "TopRowBricks:1");
        rig.Release();
        PutPlayer(rig, WallZ + 3f);
        rig.game.StepSeconds(0.4f);
        Assert.False(rig.player.isDead);
    }
}
