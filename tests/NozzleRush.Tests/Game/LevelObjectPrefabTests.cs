/*
 * Spawns shipped prefabs on a small floor beside the running level, using the content and runtime
 * that Autopilot.StartGame sets up, and checks how they behave under physics. The wall must stand
 * still for four seconds without shedding dust. The door must stop rays on both sides of its
 * middle until its lock gives. No nozzle takes part, so the door test brings the lock to its spent
 * state itself.
 */
using System.Numerics;
using NozzleRush.Engine;
using NozzleRush.Engine.Testing;
using NozzleRush.Tests.Acceptance;

namespace NozzleRush.Tests.Game;

/// <summary>The shipped wall, door and pipe built from content on a floor of their own, away from the level.</summary>
public sealed class LevelObjectPrefabTests
{
    private static readonly Vector3 Aside = new(60, 0, 0);

    /// <summary>
    /// The floor's centre lies half its thickness down, so its top is at height 0, where the prefab
    /// is placed.
    /// </summary>
    private static GameObject Spawn(GameHarness game, string path)
    {
        var floor = new GameObject("Floor");
        floor.transform.position = Aside - new Vector3(0, 0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);
        return EngineObject.Instantiate(AssetDatabase.Of(game.runtime)!.Load<GameObject>(path)!, Aside, Quaternion.Identity);
    }

    [Fact]
    public void The_staggered_brick_wall_stands_untouched_with_its_top_row_in_the_counted_band()
    {
        using var game = Autopilot.StartGame();
        var wall = Spawn(game, "prefabs/objects/brick-wall");
        var t = wall.transform;
        // Filled before the next step, so these are the positions the bricks were spawned with, to
        // compare with after four seconds.
        var placed = new Vector3[t.childCount];
        var topRow = 0;
        for (var i = 0; i < t.childCount; i++)
        {
            placed[i] = t.GetChild(i).localPosition;
            Assert.NotNull(t.GetChild(i).GetComponent<Suckable>());
            if (MathF.Abs(placed[i].X) < BrickWall.MiddleHalfWidth && placed[i].Y > BrickWall.TopRowBottom && placed[i].Y < BrickWall.TopRowTop)
                topRow++;
        }
        Assert.True(topRow >= 2, $"{topRow} bricks in the counted band");
        var dust = wall.GetComponent<ParticleEffect>();
        Assert.NotNull(dust);
        Assert.Same(dust, wall.GetComponent<BrickWall>()!.crumbleFX);
        game.StepSeconds(4f);
        Assert.Equal(0, dust.particleCount);
        for (var i = 0; i < t.childCount; i++)
        {
            var moved = Vector3.Distance(placed[i], t.GetChild(i).localPosition);
            Assert.True(moved < 0.03f, $"{t.GetChild(i).gameObject.name} moved {moved} m");
        }
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_locked_door_blocks_the_way_until_its_lock_comes_loose_then_swings_open()
    {
        using var game = Autopilot.StartGame();
        var door = Spawn(game, "prefabs/objects/locked-door");
        game.Step(3);
        var lk = door.GetComponentInChildren<Lock>()!;
        var arrow = door.transform.Find("Closed/Arrow")!.gameObject;
        Assert.False(lk.GetComponent<Outline>()!.enabled);
        Assert.True(lk.suckResistanceTime > 0f);
        // The ray starts 3 in front of the door and is 4 long, so it ends 1 behind it. At height 1
        // it clears the floor, and X -1 and 1 probe either side of the middle.
        bool Blocked(float x) => Physics.Raycast(Aside + new Vector3(x, 1f, -3f), Vector3.UnitZ, 4f);
        Assert.True(Blocked(-1f) && Blocked(1f));
        game.StepSeconds(1f);
        Assert.True(Blocked(-1f) && Blocked(1f));

        lk.suckResistanceTime = 0f; // as the nozzle leaves it once the resistance is spent
        lk.OnSuck();
        game.StepSeconds(1.2f);
        Assert.False(Blocked(-1f) || Blocked(1f));
        // This is also false when a parent of the arrow is switched off and not the arrow itself.
        Assert.False(arrow.activeInHierarchy);
        Assert.False(lk.GetComponent<Outline>()!.enabled);
        Assert.Empty(game.Errors);
    }
}
