/*
 * Checks what happens between winning a level and seeing the win screen: gems ahead are pulled in,
 * the pick-up ends, and WinScreenPart2 comes up at once or after an interstitial pause. Most tests
 * start from Win, which loads a rig with the main scene, gives it a bare level and stand-alone win
 * objects, and returns on the step that reached the Win state. The caller then owns the rig, must
 * dispose it, and steps time by hand from that moment. The last test instead loads in the Start
 * state, to check how the scene places and paints its level.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Tests.Game;

public sealed class WinSequenceTests
{
    /// <summary>
    /// collected is the level's count before the win; ahead and behind are the gems put in front of
    /// the nozzle and behind it. before runs ahead of the winning step, while settings on the
    /// manager can still affect the win.
    /// </summary>
    private static (PlayRig rig, MainScene main, GameObject winPart2, List<Gem> gems) Win(int collected, int ahead, int behind, bool reachable = true, Action<GameManager>? before = null)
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
        main.WinScrenConfetti = new GameObject("Confetti");
        before?.Invoke(rig.gm);
        // The level and its count must be in place before the winning step, because the expected
        // total is built on them: 10 collected and 5 ahead make GemsToCollect 15.
        rig.gm.level = new GameObject("Level").AddComponent<Level>();
        rig.gm.level.gems = collected;
        for (var i = 0; i < ahead + behind; i++)
        {
            // Gems ahead come first in the list, which callers rely on when they split it with
            // Take and Skip. With 5 ahead and 2 behind, the first five stand at z 8 to 12 and the
            // last two at z -3.
            var z = i < ahead ? 8f + i : -3f;
            var gem = PlayRig.Add<Gem>(new Vector3(i % 3 - 1, 0.5f, z), "Gem");
            // Gems with sucking off still count towards GemsToCollect but do not come in, which
            // leaves the level's count in the test's hands.
            gem.suckEnabled = reachable;
            gems.Add(gem);
        }
        // This helper stores nothing in the nozzle, so blowing finds it empty and the level is won
        // in one step.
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
            // Just past the half-second delay: the gems have been counted and sent off, and none
            // has landed yet.
            rig.game.StepSeconds(0.51f);
            Assert.Equal(15, main.GemsToCollect);
            Assert.True(rig.nozzle.forceSuck);
            Assert.All(gems.Take(5), g => Assert.True(g.IsFlying));
            Assert.All(gems.Skip(5), g => Assert.False(g.IsFlying));
            var g0 = gems[0];
            Assert.InRange(g0.FlightSpeed, 35f, 55f);
            // A gem first flies away from the nozzle, to a point 25 units beyond the suck point in
            // Z and at most 3 to either side in X and Y, before it turns back.
            var off = g0.FlightTarget - rig.SuckPoint;
            Assert.True(MathF.Abs(off.X) <= 3 && MathF.Abs(off.Y) <= 3 && MathF.Abs(off.Z - 25) < 1e-3f, $"turning point {off}");

            rig.game.StepUntil(() => main.HasCollected, 600, "pick-up ended");
            // The pick-up may end at 15 - 2 = 13, but more gems can land by the frame it is
            // noticed, hence a range up to 15.
            Assert.InRange(rig.gm.level!.gems, 13, 15);
            Assert.False(rig.nozzle.forceSuck);
            Assert.True(winPart2.activeSelf);
            Assert.False(rig.nozzle.canSuck);
            // The stragglers land after the pick-up: counted, not left hanging at the nozzle.
            rig.game.StepSeconds(1f);
            Assert.Equal(15, rig.gm.level.gems);
            Assert.Equal(2, gems.Count(g => g.gameObject.activeSelf)); // only the two behind the nozzle
        }
    }

    [Theory]
    [InlineData(12, false)]
    [InlineData(13, true)] // two short of the 15 expected ends it, long before the ten seconds
    public void The_pick_up_ends_the_frame_the_count_is_two_short(int arrived, bool ended)
    {
        var (rig, main, winPart2, _) = Win(10, 5, 0, reachable: false);
        using (rig)
        {
            rig.game.StepSeconds(0.51f);
            Assert.Equal(15, main.GemsToCollect);
            // About 1.5 s after the win the count is still 10 and the pick-up still open. The
            // ten-second limit is far off, so whatever ends it on the next step is the count set
            // below.
            rig.game.StepSeconds(1f);
            Assert.False(main.HasCollected);
            rig.gm.level!.gems = arrived;
            rig.game.Step();
            Assert.Equal(ended, main.HasCollected);
            Assert.Equal(ended, winPart2.activeSelf);
        }
    }

    [Fact]
    public void A_gem_still_flying_when_the_nozzle_stops_sucking_lands_counts_and_goes()
    {
        var (rig, _, _, gems) = Win(0, 1, 0);
        using (rig)
        {
            var gem = gems[0];
            rig.game.StepUntil(() => gem.IsFlying, 60, "the gem's flight");
            rig.nozzle.canSuck = false; // as after the win screen came up: no trigger takes it
            rig.game.Step(5);
            Assert.Equal(0, rig.gm.level!.gems); // still on its way
            // With canSuck off the gem still finishes its flight: coming within ArriveDistance of
            // the suck point is enough to count it and switch it off.
            rig.game.StepUntil(() => !gem.gameObject.activeSelf, 600, "the gem landing");
            Assert.Equal(1, rig.gm.level.gems);
            Assert.True(Vector3.Distance(gem.transform.position, rig.SuckPoint) < Gem.ArriveDistance);
            Assert.DoesNotContain(gem, rig.nozzle.ActiveTargets);
        }
    }

    [Fact]
    public void Gems_that_never_arrive_end_the_pick_up_after_ten_seconds()
    {
        // Six gems are expected, so a count of 4 would end the pick-up early. None can arrive and
        // the count stays 0, which leaves the time limit.
        var (rig, main, winPart2, _) = Win(0, 6, 0, reachable: false);
        using (rig)
        {
            // The limit falls between 9.9 and 10.2 s after the win, so the half-second delay
            // before the pick-up is not added on top of the ten seconds.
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

    [Theory]
    [InlineData(29, false)]
    [InlineData(30, true)]
    public void Confetti_needs_thirty_gems(int collected, bool confetti)
    {
        // With no gems ahead or behind, the count at the win is also the final one, and 29 and 30
        // sit on either side of the threshold.
        var (rig, main, winPart2, _) = Win(collected, 0, 0);
        using (rig)
        {
            rig.game.StepSeconds(0.55f);
            Assert.True(winPart2.activeSelf);
            Assert.Equal(confetti, main.WinScrenConfetti!.activeSelf);
        }
    }

    // levelIndex, ad playing → seconds after the pick-up until the win screen (-1: only when the ad closes).
    [Theory]
    [InlineData(0, false, 0f)]
    [InlineData(2, false, 2f)]
    [InlineData(2, true, -1f)]
    public void An_interstitial_pause_before_the_win_screen_waits_for_its_level_and_the_ad(int levelIndex, bool adPlaying, float pause)
    {
        var (rig, main, winPart2, _) = Win(0, 0, 0, before: gm =>
        {
            gm.InterstitialBeforeWin = true;
            gm.levelIndex = levelIndex - 1; // the win counts one more
            gm.adIsPlaying = adPlaying;
        });
        using (rig)
        {
            rig.game.StepUntil(() => main.HasCollected, 60, "pick-up ended");
            // StepUntil stops on the frame the pick-up ended, so the pause is measured from here.
            // Without a pause the win screen must already be up in this same frame.
            Assert.Equal(pause == 0f, winPart2.activeSelf);
            if (pause > 0f)
            {
                // Brackets the pause: for 2 s the screen is still hidden at 1.9 s and up at 2.1 s.
                rig.game.StepSeconds(pause - 0.1f);
                Assert.False(winPart2.activeSelf);
                rig.game.StepSeconds(0.2f);
                Assert.True(winPart2.activeSelf);
            }
            else if (pause < 0f)
            {
                // Three seconds outlast the 2 s pause of the case without an ad, so it is the ad
                // that holds the screen back. Closing the ad shows the screen within the call,
                // with no step in between.
                rig.game.StepSeconds(3f);
                Assert.False(winPart2.activeSelf);
                rig.gm.RaiseInterstitialClosed();
                Assert.True(winPart2.activeSelf);
            }
        }
    }

    [Fact]
    public void The_play_scene_builds_the_level_at_x_zero_and_paints_it_with_the_chosen_theme()
    {
        using var rig = new PlayRig();
        Material ownPrimary = new() { name = "OwnPrimary" }, ownSecondary = new() { name = "OwnSecondary" }, overridePrimary = new() { name = "OverridePrimary" };
        Renderer primary = null!, secondary = null!;
        rig.Load(r =>
        {
            var template = GameObject.CreateTemplate("Level1");
            // x 7 must become 0 in the built level, while y 2 and z 30 are kept.
            template.transform.position = new Vector3(7, 2, 30);
            var level = template.AddComponent<Level>();
            var own = GameObject.CreateTemplate("OwnTheme").AddComponent<LevelEnvironment>();
            own.PrimaryMaterial = ownPrimary;
            own.SecondaryMaterial = ownSecondary;
            level.Environment = own;
            var over = GameObject.CreateTemplate("OverrideTheme").AddComponent<LevelEnvironment>();
            over.Name = "OverrideTheme";
            over.PrimaryMaterial = overridePrimary;
            r.gm.LevelGroupA = new LevelGroup { levels = [level] };
            r.gm.overrideTheme = over;
            // The tag decides which of the theme's two materials a renderer gets.
            primary = new GameObject("Wall") { tag = "LevelPrimary" }.AddComponent<MeshRenderer>();
            secondary = new GameObject("Floor") { tag = "LevelSecondary" }.AddComponent<MeshRenderer>();
            // Starts with a material of its own, so that the null found later shows it was
            // overwritten and not merely left unset.
            secondary.sharedMaterial = new Material { name = "Authored" };
        }, withMainScene: true, state: GameManager.State.Start);
        Assert.Equal(new Vector3(0, 2, 30), rig.gm.level!.transform.position);
        // A single live theme: the level's own is not built beside the override, and the templates
        // themselves are not found by the search.
        Assert.Equal(["OverrideTheme"], EngineObject.FindObjectsOfType<LevelEnvironment>().Select(e => e.Name));
        Assert.Same(overridePrimary, primary.sharedMaterial);
        Assert.Null(secondary.sharedMaterial); // the override has no secondary material to give
        Assert.Contains(("MAINSCENE START", LogType.Log), rig.game.Logs);
    }
}
