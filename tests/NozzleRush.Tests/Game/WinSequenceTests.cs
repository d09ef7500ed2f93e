using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Tests.Game;

public sealed class WinSequenceTests
{
    private static (PlayRig rig, MainScene main, GameObject winPart2, List<Gem> gems) Win(int collected, int ahead, int behind, bool reachable = true)
    {
        var rig = new PlayRig();
        GameObject winPart2 = null!;
        var gems = new List<Gem>();
        rig.Load(r =>
        {
            winPart2 = new GameObject("WinPart2");
            winPart2.SetActive(false);
        }, withMainScene: true);
        var main = EngineObject.FindObjectOfType<MainScene>()!;
        main.WinScreenPart2 = winPart2;
        rig.gm.level = new GameObject("Level").AddComponent<Level>();
        rig.gm.level.gems = collected;
        for (var i = 0; i < ahead + behind; i++)
        {
            var z = i < ahead ? 8f + i : -3f;
            var gem = PlayRig.Add<Gem>(new Vector3(i % 3 - 1, 0.5f, z), "Gem");
            gem.suckEnabled = reachable;
            gems.Add(gem);
        }
        rig.nozzle.isBlowing = true;
        rig.game.Step();
        Assert.Equal(GameManager.State.Win, rig.gm.currentState);
        return (rig, main, winPart2, gems);
    }

    [Fact]
    public void Gems_ahead_fly_out_and_back_into_the_nozzle_and_the_pick_up_ends_two_short()
    {
        var (rig, main, winPart2, gems) = Win(10, 5, 2);
        using (rig)
        {
            Assert.False(rig.nozzle.isBlowing);
            rig.game.StepSeconds(0.51f);
            Assert.Equal(15, main.GemsToCollect);
            Assert.True(rig.nozzle.forceSuck);
            Assert.All(gems.Take(5), g => Assert.True(g.IsFlying));
            Assert.All(gems.Skip(5), g => Assert.False(g.IsFlying));
            var g0 = gems[0];
            Assert.InRange(g0.FlightSpeed, 35f, 55f);
            var off = g0.FlightTarget - rig.SuckPoint;
            Assert.True(MathF.Abs(off.X) <= 3 && MathF.Abs(off.Y) <= 3 && MathF.Abs(off.Z - 25) < 1e-3f, $"turning point {off}");

            rig.game.StepUntil(() => main.HasCollected, 600, "pick-up ended");
            Assert.InRange(rig.gm.level!.gems, 13, 15);
            Assert.False(rig.nozzle.forceSuck);
            Assert.True(winPart2.activeSelf);
            Assert.False(rig.nozzle.canSuck);
        }
    }

    [Fact]
    public void Gems_that_never_arrive_end_the_pick_up_after_ten_seconds()
    {
        var (rig, main, winPart2, _) = Win(0, 6, 0, reachable: false);
        using (rig)
        {
            rig.game.StepSeconds(9.9f);
            Assert.False(main.HasCollected);
            rig.game.StepSeconds(0.3f);
            Assert.True(main.HasCollected);
            Assert.Equal(0, rig.gm.level!.gems);
            Assert.True(winPart2.activeSelf);
        }
    }

    [Fact]
    public void With_nothing_to_collect_the_win_screen_follows_the_half_second_delay()
    {
        var (rig, main, winPart2, _) = Win(0, 0, 0);
        using (rig)
        {
            rig.game.StepSeconds(0.45f);
            Assert.False(winPart2.activeSelf);
            rig.game.StepSeconds(0.1f);
            Assert.True(winPart2.activeSelf);
            Assert.Equal(0, main.GemsToCollect);
        }
    }
}
